using System.Numerics;
using Jitter2.Collision.Shapes;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>, scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Changed();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float r = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        if (!float.IsFinite(r) || r <= 0)
        {
            Log.Error($"SphereCollider on {Name} has radius {r}; using 0.01");
            r = 0.01f;
        }
        into.Add(Offset(new SphereShape(r), Center * scale));
    }
}
