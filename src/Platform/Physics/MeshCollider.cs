using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Platform.Physics;

/// <summary>
/// Static triangles taken from a mesh (terrain, ramps). Each triangle is its own entry in the broad phase, so a
/// body only ever tests the few triangles under it; big terrain is still best split into several objects, and ground
/// on a regular grid is cheaper still as a <see cref="HeightFieldCollider"/>.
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

    // The library's triangle mesh (the triangles and their neighbours) depends only on the vertices, indices,
    // offset and scale; the ground's pieces are the same meshes at every load of a scene, so it is kept with the
    // mesh and used again while all four are unchanged. The shapes made from it are new each time.
    private static readonly ConditionalWeakTable<Mesh, Built> Cache = new();

    private sealed record Built(Vector3[] Vertices, int[] Indices, Vector3 Center, Vector3 Scale, TriangleMesh Triangles);

    private static TriangleMesh Triangles(Mesh mesh, Vector3 center, Vector3 scale)
    {
        var source = mesh.Vertices;
        lock (Cache)
        {
            if (Cache.TryGetValue(mesh, out var built) && ReferenceEquals(built.Indices, mesh.Indices) && built.Center == center
                && built.Scale == scale && built.Vertices.AsSpan().SequenceEqual(source))
            {
                return built.Triangles;
            }
        }
        var vertices = new JVector[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            vertices[i] = ((source[i] + center) * scale).ToJ();
        }
        var triangles = new TriangleMesh(vertices, mesh.Indices, ignoreDegenerated: true);
        lock (Cache)
        {
            Cache.AddOrUpdate(mesh, new Built((Vector3[])source.Clone(), mesh.Indices, center, scale, triangles));
        }
        return triangles;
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
        try
        {
            var triangles = Triangles(_mesh, Center, scale);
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
