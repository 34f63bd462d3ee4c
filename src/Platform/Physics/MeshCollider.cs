using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Platform.Physics;

/// <summary>
/// Static triangles taken from a mesh (terrain, ramps). Each triangle is its own entry in the broad phase, so a
/// body only ever tests the few triangles under it; big terrain is still best split into several objects.
/// Setting <see cref="Mesh"/> (even to the same mesh) rebuilds the triangles from its current vertices.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            Changed();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        if (_mesh is null)
        {
            return;
        }
        if (_mesh.TriangleCount == 0)
        {
            Log.Error($"MeshCollider on {Name}: mesh {_mesh.Name} has no triangles; it collides with nothing");
            return;
        }
        if (AttachedRigidbody is { IsKinematic: false })
        {
            Log.Error($"MeshCollider on {Name} sits on a moving body; triangle meshes only work as static or kinematic scenery");
        }
        var source = _mesh.Vertices;
        var vertices = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            vertices[i] = ((source[i] + Center) * scale).ToJ();
        }
        try
        {
            var triangles = new TriangleMesh(vertices, _mesh.Indices, ignoreDegenerated: true);
            foreach (var shape in TriangleShape.CreateAllShapes(triangles))
            {
                into.Add(shape);
            }
        }
#pragma warning disable CA1031 // the library rejects a bad mesh with several exception types; any of them leaves it without collision
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"MeshCollider on {Name}: mesh {_mesh.Name} cannot be used ({e.Message}); it collides with nothing");
        }
    }
}
