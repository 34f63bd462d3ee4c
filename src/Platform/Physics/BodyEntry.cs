using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Physics;

/// <summary>One scene object's body in the physics world: its colliders' shapes and, if it has one, its Rigidbody.</summary>
internal sealed class BodyEntry : ITransformWatcher
{
    private readonly List<BodyEntry> _moved;

    public BodyEntry(GameObject owner, RigidBody body, long order, List<BodyEntry> moved)
    {
        Owner = owner;
        Body = body;
        Order = order;
        _moved = moved;
        body.Tag = this;
    }

    /// <summary>Place in the world's list of bodies (creation order), the order moved bodies are read back in.</summary>
    public long Order { get; set; }

    /// <summary>The world scale a body kept aside until its object is switched on had its shapes built for.</summary>
    public Vector3 DormantScale;

    /// <summary>Still one of the world's bodies (false once removed).</summary>
    public bool Live { get; set; } = true;

    /// <summary>Waiting in the world's list of bodies whose objects may have been moved by code.</summary>
    public bool MaybeMoved { get; set; }

    /// <summary>The world writing this body's own pose back to its object: that is no move by code.</summary>
    public bool Writing;

    /// <summary>The body pose last written to the object, while nothing else has touched the object since.</summary>
    public bool Written;

    public Vector3 WrittenPosition;

    public Quaternion WrittenRotation;

    void ITransformWatcher.PlacementChanged()
    {
        if (Writing)
        {
            return;
        }
        Written = false;
        if (!MaybeMoved)
        {
            MaybeMoved = true;
            _moved.Add(this);
        }
    }

    public GameObject Owner { get; }

    public RigidBody Body { get; }

    public Rigidbody? Rigidbody { get; set; }

    public List<Collider> Colliders { get; } = new();

    public List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>The transform as the physics world last left it; a difference means someone moved the object.</summary>
    public Vector3 LastPosition;

    public Quaternion LastRotation;

    public bool IsDynamic => Rigidbody is { IsKinematic: false };

    /// <summary>The collider a contact with this body is reported as.</summary>
    public Collider? FirstCollider => Colliders.Count > 0 ? Colliders[0] : null;

    /// <summary>Motion type, allowed axes, gravity, damping and mass from the Rigidbody's settings.</summary>
    public void ApplyMotion()
    {
        var rb = Rigidbody;
        if (rb is null)
        {
            if (Body.MotionType != MotionType.Static)
            {
                Body.MotionType = MotionType.Static;
            }
            return;
        }
        if (rb.IsKinematic)
        {
            Body.MotionType = MotionType.Kinematic;
            Body.Velocity = default;
            Body.AngularVelocity = default;
        }
        else
        {
            if (Body.MotionType != MotionType.Dynamic)
            {
                Body.MotionType = MotionType.Dynamic;
            }
            Body.SetMassInertia(rb.Mass);
        }
        Body.AllowedMotion = ToAxes(rb.Constraints);
        Body.AffectedByGravity = rb.UseGravity;
        float dt = TimeState.FixedStep;
        Body.Damping = (Math.Clamp(rb.Drag * dt, 0.0005f, 1f), Math.Clamp(rb.AngularDrag * dt, 0.0005f, 1f));
    }

    private static MotionAxes ToAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
