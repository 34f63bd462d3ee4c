using System.Numerics;
using Jitter2.Collision.Shapes;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Physics;

/// <summary>
/// A collision shape on a scene object. Without a <see cref="Rigidbody"/> on the same object it is static
/// scenery. A trigger volume (<see cref="IsTrigger"/>) lets bodies pass and reports who is inside.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = 0.6f;

    /// <summary>Bodies pass through a trigger; the behaviours on both sides hear trigger-enter and trigger-stay.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value; // read at every contact test, so no rebuild is needed
    }

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            Changed();
        }
    }

    /// <summary>Surface friction (0 = ice, about 1 = rubber on tarmac). Vehicles read it as the ground's grip.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) && value >= 0 ? value : 0.6f;
            Changed();
        }
    }

    /// <summary>What the ground is made of, for the tyres that stand on it; read at each wheel contact, so no rebuild.</summary>
    public SurfaceKind Surface { get; set; }

    /// <summary>Set to false to take the collider out of the world without removing it.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled != value)
            {
                _enabled = value;
                Changed();
            }
        }
    }

    private bool _enabled = true;

    /// <summary>The body this collider moves with, or null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody => IsDestroyed ? null : GameObject.GetComponent<Rigidbody>();

    /// <summary>Builds the physics shapes for the current size and the object's world scale; none when the shape is unusable.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale);

    internal static RigidBodyShape Offset(RigidBodyShape shape, Vector3 offset) =>
        offset == Vector3.Zero ? shape : new TransformedShape(shape, offset.ToJ());

    /// <summary>The shape changed: the object's body is rebuilt before the next step.</summary>
    protected void Changed()
    {
        if (!IsDestroyed && Engine.HasCurrent)
        {
            PhysicsWorld.Current.MarkDirty(GameObject);
        }
    }

    protected internal override void OnAttached() => PhysicsWorld.Current.MarkDirty(GameObject);

    protected internal override void OnRemoved() => PhysicsWorld.Current.MarkDirty(GameObject);

    protected internal override void OnActiveChanged(bool active) => PhysicsWorld.Current.MarkDirty(GameObject);
}
