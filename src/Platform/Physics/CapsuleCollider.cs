/*
 * Adds one capsule or sphere to the body from radius, height and world scale; changing either
 * dimension marks the body for rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.Physics;

/// <summary>A capsule along the object's Y axis: <see cref="Height"/> is the full length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            Changed();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            Changed();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        // The cross-section must stay round, so the larger sideways scale wins: scale (1, 1, 3)
        // turns 0.5 into 1.5.
        float r = _radius * MathF.Max(s.X, s.Z);
        float h = _height * s.Y;
        if (!float.IsFinite(r) || r <= 0 || !float.IsFinite(h))
        {
            Log.Error($"CapsuleCollider on {Name} has radius {r} and height {h}; using a 0.01 sphere");
            into.Add(Offset(new SphereShape(0.01f), Center * scale));
            return;
        }
        // The capsule shape takes the straight part without its caps: height 2 and radius 0.5
        // leave 1. At height 1 or less nothing remains, so a sphere of the full radius stands in.
        float length = h - 2 * r;
        RigidBodyShape shape = length > 1e-4f ? new CapsuleShape(r, length) : new SphereShape(r);
        into.Add(Offset(shape, Center * scale));
    }
}
