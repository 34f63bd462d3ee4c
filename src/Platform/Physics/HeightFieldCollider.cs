using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.Physics;

/// <summary>
/// Static ground from a <see cref="HeightField"/>. Collides and answers rays like a mesh collider built from the
/// same grid, triangle for triangle, but stands in the broad phase as one box: loading it costs no tree of
/// thousands of triangles, and the moving bodies' tree updates and rays stay shallow. Static or kinematic only.
/// </summary>
public sealed class HeightFieldCollider : Collider
{
    private HeightField? _field;

    public HeightField? Field
    {
        get => _field;
        set
        {
            _field = value;
            Changed();
        }
    }

    // The triangles' corners and normals depend only on the field, offset and scale: kept with the field for the
    // next load of the same scene.
    private static readonly ConditionalWeakTable<HeightField, HeightFieldGeometry> Cache = new();

    private static HeightFieldGeometry Geometry(HeightField field, Vector3 center, Vector3 scale)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(field, out var built) && built.Center == center && built.Scale == scale)
            {
                return built;
            }
        }
        var geometry = new HeightFieldGeometry(field, center, scale);
        lock (Cache)
        {
            Cache.AddOrUpdate(field, geometry);
        }
        return geometry;
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        if (_field is null)
        {
            return;
        }
        if (AttachedRigidbody is { IsKinematic: false })
        {
            Log.Error($"HeightFieldCollider on {Name} sits on a moving body; a height field is static or kinematic scenery, so it collides with nothing");
            return;
        }
        if (!(scale.X > 0) || !(scale.Y > 0) || !(scale.Z > 0) || !JitterMath.IsFinite(scale))
        {
            Log.Error($"HeightFieldCollider on {Name} has scale {scale}; a height field needs a positive scale on every axis, so it collides with nothing");
            return;
        }
        var shape = new HeightFieldShape(Geometry(_field, Center, scale));
        // Triangle k goes by the field's number + k: the numbers after the field's own are kept from anything else.
        if (shape.Geometry.TriangleCount > 1)
        {
            World.RequestId(shape.Geometry.TriangleCount - 1);
        }
        into.Add(shape);
    }
}
