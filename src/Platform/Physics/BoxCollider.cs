/*
 * Adds one box shape to the body, its size and centre multiplied by the world scale; changing the
 * size marks the body for rebuilding.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full extents, local units) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            Changed();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var size = Vector3.Abs(_size * scale);
        if (!JitterMath.IsFinite(size) || size.X <= 0 || size.Y <= 0 || size.Z <= 0)
        {
            Log.Error($"BoxCollider on {Name} has size {size}; using 0.01 for the flat sides");
            // A side under 0.01 is raised to it, so (2, 0, 3) becomes (2, 0.01, 3); a non-finite
            // size becomes a unit cube.
            size = Vector3.Max(JitterMath.IsFinite(size) ? size : Vector3.One, new Vector3(0.01f));
        }
        into.Add(Offset(new BoxShape(size.ToJ()), Center * scale));
    }
}
