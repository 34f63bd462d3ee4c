using System.Numerics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using static OffroadStunts.Tests.Effects.EffectsFixture;

namespace OffroadStunts.Tests.Effects;

public class MeshDeformerTests
{
    private static (float Radius, float StepRadius, float Strength, float StepStrength) Constants(string driver) => driver switch
    {
        nameof(IcosphereBehaviour) => (IcosphereBehaviour.Radius, IcosphereBehaviour.StepRadius, IcosphereBehaviour.Strength, IcosphereBehaviour.StepStrength),
        nameof(MouseBehaviour) => (MouseBehaviour.Radius, MouseBehaviour.StepRadius, MouseBehaviour.Strength, MouseBehaviour.StepStrength),
        nameof(SphereBehaviour) => (SphereBehaviour.Radius, SphereBehaviour.StepRadius, SphereBehaviour.Strength, SphereBehaviour.StepStrength),
        _ => throw new ArgumentException(driver),
    };

    private static GameObject Deformable(Mesh mesh, Action<MeshDeformer>? init = null)
    {
        var go = new GameObject("Mud") { Tag = "DeformableMesh" };
        go.AddComponent<MeshRenderer>(r => r.Mesh = mesh);
        go.AddComponent(init);
        return go;
    }

    // Distances on ring edges use the edges as the rings add them up in single precision: the seventh edge of the
    // 0.05-wide rings comes out at 0.35000002, above the float 0.35, so a vertex at 0.35 is still in ring 7; the
    // ninth lands at 0.45000005, just above the float 0.45.
    [Theory]
    [InlineData(nameof(IcosphereBehaviour), 0f, -0.09f)]
    [InlineData(nameof(IcosphereBehaviour), 0.03f, -0.09f)]
    [InlineData(nameof(IcosphereBehaviour), 0.05f, -0.08f)] // on the first edge: the next ring
    [InlineData(nameof(IcosphereBehaviour), 0.25f, -0.04f)]
    [InlineData(nameof(IcosphereBehaviour), 0.32f, -0.03f)]
    [InlineData(nameof(IcosphereBehaviour), 0.35f, -0.03f)]
    [InlineData(nameof(IcosphereBehaviour), 0.449f, -0.01f)]
    [InlineData(nameof(IcosphereBehaviour), 0.4500001f, 0f)]
    [InlineData(nameof(IcosphereBehaviour), 0.46f, 0f)]
    [InlineData(nameof(IcosphereBehaviour), 0.6f, 0f)]
    [InlineData(nameof(MouseBehaviour), 0f, -0.9f)]
    [InlineData(nameof(MouseBehaviour), 0.1f, -0.8f)]
    [InlineData(nameof(MouseBehaviour), 0.55f, -0.4f)]
    [InlineData(nameof(MouseBehaviour), 0.7f, -0.3f)] // the seventh edge adds up to 0.70000005, above the float 0.7
    [InlineData(nameof(MouseBehaviour), 0.75f, -0.2f)]
    [InlineData(nameof(MouseBehaviour), 0.89f, -0.1f)]
    [InlineData(nameof(MouseBehaviour), 0.9000002f, 0f)]
    [InlineData(nameof(MouseBehaviour), 0.95f, 0f)]
    [InlineData(nameof(SphereBehaviour), 0f, -0.45f)]
    [InlineData(nameof(SphereBehaviour), 0.12f, -0.35f)]
    [InlineData(nameof(SphereBehaviour), 0.35f, -0.15f)]
    [InlineData(nameof(SphereBehaviour), 0.44f, -0.05f)]
    [InlineData(nameof(SphereBehaviour), 0.47f, 0f)]
    public void A_vertex_moves_by_its_rings_displacement(string driver, float distance, float expected)
    {
        var (radius, stepRadius, strength, stepStrength) = Constants(driver);
        using var host = WithObject(() => Deformable(Points(new Vector3(distance, 0, 0))), out var go);
        var deformer = go.GetComponent<MeshDeformer>()!;

        deformer.Deform(Vector3.Zero, radius, stepRadius, strength, stepStrength, Vector3.UnitY);

        var moved = deformer.mesh!.Vertices[0];
        Assert.Equal(distance, moved.X);
        Assert.Equal(expected, moved.Y, 5e-6f);
        Assert.Equal(0f, moved.Z);
    }

    [Fact]
    public void Dents_add_up_and_only_the_objects_own_copy_changes()
    {
        var shared = Points(Vector3.Zero, new Vector3(0.2f, 0, 0), new Vector3(2, 0, 0));
        GameObject? plain = null;
        using var host = WithObject(() =>
        {
            plain = new GameObject("Other");
            plain.AddComponent<MeshRenderer>(r => r.Mesh = shared);
            return Deformable(shared);
        }, out var go);
        var deformer = go.GetComponent<MeshDeformer>()!;

        // Three frames of a held button on one spot: each ray hits the surface where the last dent left it.
        for (int frame = 0; frame < 3; frame++)
        {
            deformer.Deform(deformer.mesh!.Vertices[0], 0.5f, 0.05f, -0.1f, -0.01f, Vector3.UnitY);
        }

        var v = deformer.mesh!.Vertices;
        Assert.Equal(-0.27f, v[0].Y, 1e-5f);
        Assert.True(v[1].Y < -0.1f, $"the neighbour was pressed each time too ({v[1].Y})");
        Assert.Equal(0f, v[2].Y);
        Assert.Equal(v, deformer.vertices);
        Assert.Same(deformer.mesh, go.GetComponent<MeshRenderer>()!.Mesh);
        Assert.All(shared.Vertices, p => Assert.Equal(0f, p.Y));
        Assert.Same(shared, plain!.GetComponent<MeshRenderer>()!.Mesh);

        // From a fixed point the centre drops out of the first ring: each call starts from the last call's shape.
        deformer.Deform(Vector3.Zero, 0.5f, 0.05f, -0.1f, -0.01f, Vector3.UnitY);
        Assert.Equal(-0.27f - 0.04f, deformer.mesh.Vertices[0].Y, 1e-5f); // 0.27 away: ring 6
    }

    [Fact]
    public void Normals_refresh_before_the_write_back_so_they_trail_one_call_behind()
    {
        // A 5×5 flat grid, 1 unit wide: the centre vertex is the one a dent moves.
        var grid = MeshFactory.Plane(1f, 1f, 4, 4);
        using var host = WithObject(() => Deformable(grid, d => d.recalculateNormals = true), out var go);
        var deformer = go.GetComponent<MeshDeformer>()!;
        var mesh = deformer.mesh!;
        int version = mesh.Version;

        deformer.Deform(Vector3.Zero, 0.5f, 0.05f, -0.1f, -0.01f, Vector3.UnitY);
        Assert.Contains(mesh.Vertices, p => p.Y < -0.05f);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Y, 1e-5f)); // computed from the still-flat grid

        var before = mesh.Vertices.ToArray();
        deformer.Deform(Vector3.Zero, 0f, 0.05f, -0.1f, -0.01f, Vector3.UnitY); // radius 0: nothing moves
        Assert.Equal(before, mesh.Vertices);
        Assert.True(mesh.Version > version + 1, "radius 0 still writes the vertices back");
        Assert.Contains(mesh.Normals, n => n.Y < 0.999f); // now they follow the dent
    }

    // A wheel on mud presses every physics step, mostly where no vertex is in reach: such a press leaves the mesh
    // as it is once its normals have caught up, and a press that moves something still writes back as before.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_that_moves_nothing_leaves_the_mesh_alone_once_its_normals_caught_up(bool normals)
    {
        var grid = MeshFactory.Plane(1f, 1f, 4, 4);
        using var host = WithObject(() => Deformable(grid, d => d.recalculateNormals = normals), out var go);
        var deformer = go.GetComponent<MeshDeformer>()!;
        var mesh = deformer.mesh!;
        var far = new Vector3(5, 0, 5);

        deformer.Deform(Vector3.Zero, 0.5f, 0.05f, -0.1f, -0.01f, Vector3.UnitY);
        deformer.Deform(far, 0.5f, 0.05f, -0.1f, -0.01f, Vector3.UnitY); // normals catch up with the dent (when kept)
        int version = mesh.Version;
        var vertices = mesh.Vertices;
        var shape = mesh.Normals.ToArray();
        for (int i = 0; i < 3; i++)
        {
            deformer.Deform(far, 0.5f, 0.05f, -0.1f, -0.01f, Vector3.UnitY);
        }
        Assert.Equal(version, mesh.Version);
        Assert.Same(vertices, mesh.Vertices);
        Assert.Equal(shape, mesh.Normals);

        deformer.Deform(Vector3.Zero, 0.5f, 0.05f, -0.1f, -0.01f, Vector3.UnitY);
        Assert.True(mesh.Version > version, "a press that moves vertices writes them back");
        Assert.NotSame(vertices, mesh.Vertices);
    }

    [Fact]
    public void A_placed_object_moves_its_vertices_along_the_world_direction()
    {
        using var host = WithObject(() =>
        {
            var go = Deformable(Points(new Vector3(0.5f, 0, 0)));
            go.Transform.Position = new Vector3(10, 2, -3);
            go.Transform.Rotation = EulerMath.FromEuler(0, 90, 0);
            go.Transform.LocalScale = new Vector3(2, 2, 2);
            return go;
        }, out var placed);
        var deformer = placed.GetComponent<MeshDeformer>()!;
        var world = placed.Transform.TransformPoint(new Vector3(0.5f, 0, 0));

        deformer.Deform(world, 0.5f, 0.05f, -0.1f, -0.01f, Vector3.UnitY);

        var local = deformer.mesh!.Vertices[0];
        var movedWorld = placed.Transform.TransformPoint(local);
        Assert.Equal(world.X, movedWorld.X, 1e-4f);
        Assert.Equal(world.Y - 0.09f, movedWorld.Y, 1e-4f);
        Assert.Equal(world.Z, movedWorld.Z, 1e-4f);
        Assert.Equal(-0.045f, local.Y, 1e-5f); // half of it in the object's doubled scale
    }

    [Fact]
    public void Each_moved_vertex_writes_its_new_local_position_to_the_log()
    {
        using var host = WithObject(() => Deformable(Points(Vector3.Zero, new Vector3(0.1f, 0, 0), new Vector3(3, 0, 0))), out var go);
        int from = Log.Count;

        go.GetComponent<MeshDeformer>()!.Deform(Vector3.Zero, 0.5f, 0.05f, -0.1f, -0.01f, Vector3.UnitY);

        var lines = Log.LinesFrom(from);
        Assert.Equal(["MeshDeformer Mud: vertex 0 -> (0.0000, -0.0900, 0.0000)", "MeshDeformer Mud: vertex 1 -> (0.1000, -0.0700, 0.0000)"], lines);
    }

    [Fact]
    public void Bad_input_does_nothing_and_says_so_once()
    {
        using var host = WithObject(() =>
        {
            var bare = new GameObject("Bare") { Tag = "DeformableMesh" };
            bare.AddComponent<MeshDeformer>();
            return Deformable(Points(Vector3.Zero));
        }, out var good);
        var bare = GameObject.Find("Bare")!.GetComponent<MeshDeformer>()!;
        Assert.Equal(1, Log.Lines.Count(l => l.Contains("MeshDeformer on Bare: the object has no mesh", StringComparison.Ordinal)));

        bare.Deform(Vector3.Zero, 0.5f, 0.05f, -0.1f, -0.01f, Vector3.UnitY);
        Assert.Null(bare.mesh);

        // A ring width of 0 would never reach the radius: nothing moves, one line, and the call returns.
        var deformer = good.GetComponent<MeshDeformer>()!;
        deformer.Deform(Vector3.Zero, 0.5f, 0f, -0.1f, -0.01f, Vector3.UnitY);
        deformer.Deform(Vector3.Zero, 0.5f, -1f, -0.1f, -0.01f, Vector3.UnitY);
        Assert.Equal(0f, deformer.mesh!.Vertices[0].Y);
        Assert.Equal(1, Log.Lines.Count(l => l.Contains("ring width", StringComparison.Ordinal)));
    }

    // Presses look only at the vertices near them: every vertex within reach must still be found, in index order,
    // far from the origin, on a turned and scaled object, once pushed sideways across the ground, and at and
    // beyond the patch's edges.
    [Fact]
    public void Every_press_moves_exactly_the_vertices_in_its_reach_in_index_order()
    {
        using var host = WithObject(() =>
        {
            var go = Deformable(MeshFactory.Heightmap(30, 24, 0.2f, 0.25f, static (x, z) => 0.1f * MathF.Sin(x + z), "grid"));
            go.Transform.Position = new Vector3(1000, 2, -3000);
            go.Transform.Rotation = EulerMath.FromEuler(0, 33, 0);
            go.Transform.LocalScale = new Vector3(1.5f, 1, 0.8f);
            return go;
        }, out var placed);
        var deformer = placed.GetComponent<MeshDeformer>()!;
        var toWorld = placed.Transform.LocalToWorld;
        var centre = placed.Transform.Position;
        var rng = new Random(5);
        for (int press = 0; press < 300; press++)
        {
            float radius = press % 50 == 49 ? 40f : 0.2f + 0.5f * rng.NextSingle();
            var point = centre + new Vector3(rng.NextSingle() * 12 - 6, 0, rng.NextSingle() * 12 - 6);
            var direction = press % 3 == 0 ? Vector3.Normalize(new Vector3(1, 0.2f, -0.7f)) : Vector3.UnitY;
            var before = deformer.vertices.Select(v => Vector3.Transform(v, toWorld)).ToArray();
            int from = Log.Count;

            // Sideways a long way (more than a cell's width); down a little.
            deformer.Deform(point, radius, 0.05f, press % 3 == 0 ? -0.8f : -0.05f, 0f, direction);

            var moved = Enumerable.Range(0, before.Length).Where(i => Vector3.Transform(deformer.vertices[i], toWorld) != before[i]).ToList();
            foreach (int i in Enumerable.Range(0, before.Length))
            {
                float d = Vector3.Distance(point, before[i]);
                if (d < radius - 0.06f)
                {
                    Assert.Contains(i, moved);
                }
                else if (d > radius * 1.001f)
                {
                    Assert.DoesNotContain(i, moved);
                }
            }
            var logged = Log.LinesFrom(from).Select(l => int.Parse(l.Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            Assert.Equal(moved, logged);
        }
    }

    // The normals are summed again only round what moved: after every press they must be, to the bit, what a
    // full recount of the vertices before it gives, dents and presses on nothing alike.
    [Fact]
    public void Normals_after_each_press_match_a_full_recount()
    {
        using var host = WithObject(() => Deformable(MeshFactory.Heightmap(16, 12, 0.25f, 0.25f, static (x, z) => 0.2f * MathF.Sin(2 * x) * MathF.Cos(z), "bumps"),
            d => d.recalculateNormals = true), out var go);
        var deformer = go.GetComponent<MeshDeformer>()!;
        var mesh = deformer.mesh!;
        var rng = new Random(11);
        for (int press = 0; press < 60; press++)
        {
            var before = (Vector3[])mesh.Vertices.Clone();
            // Now and then a press far off the patch, which moves nothing.
            var point = press % 7 == 3 ? new Vector3(50, 0, 50) : new Vector3(rng.NextSingle() * 4, 0, rng.NextSingle() * 3);
            var direction = press % 4 == 0 ? Vector3.Normalize(new Vector3(0.6f, 1, 0.3f)) : Vector3.UnitY;

            deformer.Deform(point, 0.3f + 0.4f * rng.NextSingle(), 0.05f, -0.04f, -0.002f, direction);

            var reference = mesh.Clone();
            reference.SetVertices(before);
            reference.RecalculateNormals();
            Assert.Equal(reference.Normals, mesh.Normals);
        }
    }
}
