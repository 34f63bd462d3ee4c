using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;
using PhysicsQueries = OffroadStunts.Platform.Physics.Physics;

namespace OffroadStunts.Tests.Physics;

/// <summary>
/// Ground from a height field must be the ground a mesh collider makes of the same grid, to the bit: the same
/// triangles, contacts and ray hits, so the levels' times still hold; and it must be one entry in the broad phase.
/// </summary>
public class HeightFieldTests
{
    // Slopes, a ridge along x = 3 and a ripple: faces, shared edges at many angles, and corners.
    private static float Hills(float x, float z) => MathF.Abs(x - 3f) * 0.35f + 0.8f * MathF.Sin(z * 0.45f) + 0.2f * MathF.Cos(x * 1.7f + z);

    private const int Cells = 12;
    private const float CellSize = 1.5f;

    /// <summary>Two pieces side by side, each centred on its object like the game's ground pieces; the second one turned a little.</summary>
    private static void Pieces(bool asField)
    {
        for (int i = 0; i < 2; i++)
        {
            var piece = new GameObject("Piece " + i);
            float shift = (i - 0.5f) * Cells * CellSize;
            piece.Transform.Position = new Vector3(shift, i * 0.25f, 0.5f);
            if (i == 1)
            {
                piece.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.02f, 0.01f, -0.015f);
            }
            Func<float, float, float> height = (x, z) => Hills(x + shift, z);
            if (asField)
            {
                var origin = new Vector2(-Cells * CellSize / 2, -Cells * CellSize / 2);
                var field = HeightField.Sample(Cells, Cells, CellSize, origin, height);
                piece.AddComponent<HeightFieldCollider>(c => { c.Field = field; c.Surface = SurfaceKind.Sand; });
            }
            else
            {
                var mesh = MeshFactory.Heightmap(Cells, Cells, CellSize, CellSize, height);
                piece.AddComponent<MeshCollider>(c => { c.Mesh = mesh; c.Surface = SurfaceKind.Sand; });
            }
        }
    }

    [Fact]
    public void Field_has_the_triangles_of_the_mesh_of_the_same_grid()
    {
        var center = new Vector3(0.25f, -1f, 0.5f);
        var scale = new Vector3(1f, 2f, 0.5f);
        var origin = new Vector2(-Cells * CellSize / 2, -Cells * CellSize / 2);
        var field = HeightField.Sample(Cells, Cells, CellSize, origin, Hills);
        var geometry = new HeightFieldGeometry(field, center, scale);
        var mesh = MeshFactory.Heightmap(Cells, Cells, CellSize, CellSize, Hills);
        var vertices = mesh.Vertices.Select(v => ((v + center) * scale).ToJ()).ToArray();
        var triangles = new TriangleMesh(vertices, mesh.Indices, ignoreDegenerated: true);
        Assert.Equal(triangles.Indices.Length, geometry.TriangleCount);
        for (int k = 0; k < geometry.TriangleCount; k++)
        {
            var t = triangles.Indices[k];
            geometry.Corners(k, out int a, out int b, out int c);
            Assert.Equal(Bits(triangles.Vertices[t.IndexA]), Bits(geometry.Vertices[a]));
            Assert.Equal(Bits(triangles.Vertices[t.IndexB]), Bits(geometry.Vertices[b]));
            Assert.Equal(Bits(triangles.Vertices[t.IndexC]), Bits(geometry.Vertices[c]));
            Assert.Equal(Bits(t.Normal), Bits(geometry.Normals[k]));
            geometry.Neighbours(k, out int na, out int nb, out int nc);
            Assert.Equal((t.NeighborA, t.NeighborB, t.NeighborC), (na, nb, nc));
        }
    }

    private static (int, int, int) Bits(JVector v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    private static (int, int, int, int, int, int, int) Bits(Transform t) =>
        (BitConverter.SingleToInt32Bits(t.Position.X), BitConverter.SingleToInt32Bits(t.Position.Y), BitConverter.SingleToInt32Bits(t.Position.Z),
         BitConverter.SingleToInt32Bits(t.Rotation.X), BitConverter.SingleToInt32Bits(t.Rotation.Y), BitConverter.SingleToInt32Bits(t.Rotation.Z), BitConverter.SingleToInt32Bits(t.Rotation.W));

    /// <summary>Bodies of every kind the game drops on its ground, thrown across both pieces, their seam and the ridge.</summary>
    private static void Bodies()
    {
        for (int i = 0; i < 10; i++)
        {
            var body = new GameObject("Body " + i);
            body.Transform.Position = new Vector3(-7f + i * 1.6f, 4f + (i % 3) * 1.2f, -4f + (i % 4) * 2.5f);
            body.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.9f, i * 0.4f, i * 0.25f);
            switch (i % 4)
            {
                case 0:
                    body.AddComponent<SphereCollider>(c => c.Radius = 0.45f);
                    break;
                case 1:
                    body.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.8f, 0.7f, 3.2f));
                    break;
                case 2:
                    body.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.6f; });
                    break;
                default:
                    // A box off its object's centre, as the truck's body sits.
                    body.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.2f, 0.6f, 1.2f); c.Center = new Vector3(0.1f, 0.3f, -0.2f); });
                    break;
            }
            float sideways = i % 2 == 0 ? 6f : -5f;
            body.AddComponent<Rigidbody>(b => { b.Mass = 1f + i; b.Velocity = new Vector3(sideways, -2f, (i % 3 - 1) * 3f); b.AngularVelocity = new Vector3(i % 3, 1, -1); });
        }
    }

    private sealed record Run(List<(int, int, int, int, int, int, int)[]> Frames, List<(bool, int, int, int, int, SurfaceKind)> Rays, Vector3[] Rest);

    private static Run Simulate(bool asField)
    {
        using var host = TestHost.WithScene(_ =>
        {
            Pieces(asField);
            Bodies();
        });
        var names = Enumerable.Range(0, 10).Select(i => GameObject.Find("Body " + i)!.Transform).ToArray();
        var frames = new List<(int, int, int, int, int, int, int)[]>();
        for (int f = 0; f < 240; f++)
        {
            host.Frame();
            frames.Add(names.Select(Bits).ToArray());
        }
        var rays = new List<(bool, int, int, int, int, SurfaceKind)>();
        var random = new Random(5);
        float R(float size) => (float)(random.NextDouble() * 2 - 1) * size;
        for (int i = 0; i < 3000; i++)
        {
            // Straight down (on grid lines and corners too), slanted like a wheel on a slope, and low along the ground.
            var origin = i % 5 == 0 ? new Vector3(MathF.Round(R(12) / CellSize) * CellSize, 6f, MathF.Round(R(9) / CellSize) * CellSize + 0.5f) : new Vector3(R(20), 1f + R(5), R(11));
            var direction = (i % 5) switch
            {
                0 or 1 => -Vector3.UnitY,
                2 => Vector3.Normalize(new Vector3(R(0.3f), -1f, R(0.3f))),
                3 => Vector3.Normalize(new Vector3(R(1f), -0.05f, R(1f))),
                _ => Vector3.Normalize(new Vector3(R(1f), R(1f), R(1f)) + new Vector3(0f, 0f, 1e-3f)),
            };
            bool hit = PhysicsQueries.Raycast(origin, direction, i % 7 == 0 ? float.PositiveInfinity : 30f, out var h);
            rays.Add(hit ? (true, BitConverter.SingleToInt32Bits(h.Distance), BitConverter.SingleToInt32Bits(h.Normal.X), BitConverter.SingleToInt32Bits(h.Normal.Y), BitConverter.SingleToInt32Bits(h.Normal.Z), h.Collider.Surface) : default);
        }
        return new Run(frames, rays, names.Select(t => t.Position).ToArray());
    }

    [Fact]
    public void Bodies_and_rays_meet_the_field_to_the_bit_as_they_meet_the_mesh()
    {
        var mesh = Simulate(asField: false);
        var field = Simulate(asField: true);
        for (int f = 0; f < mesh.Frames.Count; f++)
        {
            for (int i = 0; i < mesh.Frames[f].Length; i++)
            {
                Assert.True(mesh.Frames[f][i] == field.Frames[f][i], $"body {i} parts from its run on the mesh at frame {f}");
            }
        }
        int hits = 0;
        for (int i = 0; i < mesh.Rays.Count; i++)
        {
            Assert.True(mesh.Rays[i] == field.Rays[i], $"ray {i}: {field.Rays[i]} on the field against {mesh.Rays[i]} on the mesh");
            hits += mesh.Rays[i].Item1 ? 1 : 0;
        }
        // Most rays start above the ground and meet it; some leave the pieces or start under them.
        Assert.InRange(hits, 600, 2900);
        foreach (var p in field.Rest)
        {
            // On the ground at the end, not fallen through it (the pieces lie 0 to 0.25 above the hills, one turned a little).
            Assert.InRange(p.Y - Hills(p.X, p.Z), -0.5f, 2.5f);
        }
    }

    private static GameObject Slope(float rise, Vector3 at)
    {
        var ground = new GameObject("Slope");
        ground.Transform.Position = at;
        var field = HeightField.Sample(16, 16, 2f, new Vector2(-16f, -16f), (x, _) => rise * x);
        ground.AddComponent<HeightFieldCollider>(c => { c.Field = field; c.Surface = SurfaceKind.Grass; });
        return ground;
    }

    [Fact]
    public void A_ball_and_a_box_come_to_rest_on_a_sloped_field_a_half_size_off_its_face()
    {
        const float Rise = 0.25f;
        var at = new Vector3(100f, -3f, 40f);
        using var host = TestHost.WithScene(_ =>
        {
            Slope(Rise, at);
            var ball = new GameObject("Ball");
            ball.Transform.Position = at + new Vector3(-4f, 3f, 2f);
            ball.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
            // Damped hard so it stops rolling down the slope.
            ball.AddComponent<Rigidbody>(b => { b.AngularDrag = 40f; b.Drag = 2f; });
            var box = new GameObject("Box");
            box.Transform.Position = at + new Vector3(5f, 4f, -3f);
            box.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 1f));
            box.AddComponent<Rigidbody>(b => b.Mass = 3f);
        });
        host.Frames(300);
        var up = Vector3.Normalize(new Vector3(-Rise, 1f, 0f));
        foreach (var name in new[] { "Ball", "Box" })
        {
            var t = GameObject.Find(name)!.Transform;
            var local = t.Position - at;
            // Distance from the slope's plane y = rise * x, along its normal.
            float off = Vector3.Dot(local - new Vector3(local.X, Rise * local.X, local.Z), up);
            Assert.InRange(off, 0.47f, 0.52f);
            Assert.InRange(local.X, -8f, 8f);
            if (name == "Box")
            {
                // Flat on the face: one of its axes along the slope's normal.
                float along = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }.Max(a => MathF.Abs(Vector3.Dot(Vector3.Transform(a, t.Rotation), up)));
                Assert.True(along > 0.999f, $"box tilted off the face: {along}");
            }
        }
        // The whole field is one entry in the broad phase, beside the ball's and the box's.
        Assert.Equal(3, Engine.Current.Physics.BroadPhaseProxyCount);
    }

    // A slope with every grid point raised by its own step, so each triangle has a normal of its own.
    private static float Bumpy(int x, int z) => 0.5f * x + 0.3f * ((x * 7 + z * 3) % 5);

    private static GameObject BumpyField(Vector3 at)
    {
        var ground = new GameObject("Bumpy");
        ground.Transform.Position = at;
        var heights = new float[17 * 17];
        for (int z = 0; z <= 16; z++)
        {
            for (int x = 0; x <= 16; x++)
            {
                heights[z * 17 + x] = Bumpy(x, z);
            }
        }
        ground.AddComponent<HeightFieldCollider>(c => { c.Field = new HeightField(16, 16, 2f, new Vector2(-16f, -16f), heights); c.Surface = SurfaceKind.Mud; });
        return ground;
    }

    /// <summary>The triangles of the bumpy field that touch local point (x, z): corners (counter-clockwise from above) of each.</summary>
    private static List<Vector3[]> TrianglesAt(float x, float z)
    {
        var found = new List<Vector3[]>();
        Vector3 P(int i, int j) => new(-16f + 2f * i, Bumpy(i, j), -16f + 2f * j);
        for (int j = 0; j < 16; j++)
        {
            for (int i = 0; i < 16; i++)
            {
                foreach (var t in new[] { new[] { P(i, j), P(i, j + 1), P(i + 1, j) }, new[] { P(i + 1, j), P(i, j + 1), P(i + 1, j + 1) } })
                {
                    // Inside or on the edge of the triangle seen from above.
                    static float Side(Vector3 a, Vector3 b, float px, float pz) => (b.X - a.X) * (pz - a.Z) - (b.Z - a.Z) * (px - a.X);
                    float s0 = Side(t[0], t[1], x, z), s1 = Side(t[1], t[2], x, z), s2 = Side(t[2], t[0], x, z);
                    if ((s0 <= 1e-3f && s1 <= 1e-3f && s2 <= 1e-3f) || (s0 >= -1e-3f && s1 >= -1e-3f && s2 >= -1e-3f))
                    {
                        found.Add(t);
                    }
                }
            }
        }
        return found;
    }

    public static TheoryData<float, float, float, int> RayCases => new()
    {
        // x, z in the field's frame, slant of the ray along x, how many triangles meet where it lands (0: a miss)
        { 3.3f, 5.1f, 0f, 1 },
        { 3.99f, 5.1f, 0f, 1 },   // a hair before a grid line along z
        { 4.01f, 5.1f, 0f, 1 },   // and a hair after it
        { 4f, 5.1f, 0f, 2 },      // on the line: either cell's triangle
        { 4.9f, 4.95f, 0f, 1 },   // short of a cell's diagonal
        { 4.9f, 5.15f, 0f, 1 },   // past it: the cell's second triangle
        { 4f, 6f, 0f, 6 },        // on a corner, where six triangles meet
        { 5f, 5f, 0.3f, 1 },      // slanted
        { -16.5f, 3f, 0f, 0 },    // beside the field
        { 3f, 17f, 0f, 0 },       // beyond its far edge
        { 30f, 3f, -0.8f, 0 },    // from outside, down past its near edge
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Rays_hit_the_triangle_under_them_with_its_normal_and_surface_and_miss_off_the_field(float x, float z, float slant, int meeting)
    {
        var at = new Vector3(10f, 1f, -20f);
        using var host = TestHost.WithScene(_ => BumpyField(at));
        var origin = at + new Vector3(x, 25f, z);
        var direction = Vector3.Normalize(new Vector3(slant, -1f, 0f));
        bool hit = PhysicsQueries.Raycast(origin, direction, 60f, out var h);
        Assert.Equal(meeting > 0, hit);
        if (!hit)
        {
            return;
        }
        var local = h.Point - at;
        var under = TrianglesAt(local.X, local.Z);
        if (slant == 0f)
        {
            Assert.Equal(meeting, under.Count);
        }
        // The hit lies on one of the triangles there, and carries that triangle's normal.
        Assert.Contains(under, t =>
        {
            var n = Vector3.Normalize(Vector3.Cross(t[1] - t[0], t[2] - t[0]));
            return Vector3.Dot(n, h.Normal) > 0.99999f && MathF.Abs(Vector3.Dot(local - t[0], n)) < 1e-3f;
        });
        Assert.Equal(SurfaceKind.Mud, h.Collider.Surface);
        Assert.Equal((h.Point - origin).Length(), h.Distance, 3);
        // From beneath, the field's faces turn their backs on the ray, as a mesh's do.
        Assert.False(PhysicsQueries.Raycast(at + new Vector3(x, -20f, z), Vector3.UnitY, 40f, out _));
    }

    [Fact]
    public void A_ray_hits_the_nearest_triangle_the_triangle_test_finds_anywhere_on_the_field()
    {
        // Rough heights and a field far from the origin (where rounding is coarse), scaled unevenly like a piece.
        var random = new Random(3);
        var heights = new float[13 * 13];
        for (int i = 0; i < heights.Length; i++)
        {
            heights[i] = (float)random.NextDouble() * 3f;
        }
        var field = new HeightFieldShape(new HeightFieldGeometry(new HeightField(12, 12, 1.7f, new Vector2(300f, -250f), heights), new Vector3(0.4f, -2f, 0f), new Vector3(1.2f, 0.9f, 1.1f)));
        var g = field.Geometry;
        int triangles = 2 * 12 * 12, hits = 0, nearDiagonal = 0;
        for (int i = 0; i < 20000; i++)
        {
            // Mostly wheels' rays, nearly straight down, many aimed a hair off a cell's diagonal; some slanted long ones.
            int cell = random.Next(144);
            g.Corners(2 * cell, out _, out int ib, out int ic);
            float along = (float)random.NextDouble();
            var onDiagonal = g.Vertices[ic] + along * (g.Vertices[ib] - g.Vertices[ic]);
            float off = i % 3 == 0 ? (float)(random.NextDouble() - 0.5) * 0.02f : (float)(random.NextDouble() - 0.5) * 2f;
            var origin = new JVector(onDiagonal.X + off, 6f + (float)random.NextDouble() * 2f, onDiagonal.Z - off * 0.7f);
            var direction = i % 5 == 0
                ? JVector.Normalize(new JVector((float)random.NextDouble() - 0.5f, -0.4f, (float)random.NextDouble() - 0.5f))
                : JVector.Normalize(new JVector(((float)random.NextDouble() - 0.5f) * 0.1f, -1f, ((float)random.NextDouble() - 0.5f) * 0.1f));
            if (MathF.Abs(off) < 0.01f)
            {
                nearDiagonal++;
            }
            float best = float.MaxValue, second = float.MaxValue;
            var bestNormal = JVector.Zero;
            for (int k = 0; k < triangles; k++)
            {
                if (field.TriangleRay(k, in origin, in direction, out var n, out float l))
                {
                    if (l < best)
                    {
                        (second, best, bestNormal) = (best, l, n);
                    }
                    else
                    {
                        second = MathF.Min(second, l);
                    }
                }
            }
            bool hit = field.LocalRayCast(in origin, in direction, out var normal, out float lambda);
            Assert.Equal(best < float.MaxValue, hit);
            // Two triangles met at one distance (a ray through their shared edge): either may answer.
            if (!hit || second - best < 1e-5f)
            {
                continue;
            }
            hits++;
            Assert.True(BitConverter.SingleToInt32Bits(lambda) == BitConverter.SingleToInt32Bits(best) && normal.Equals(bestNormal),
                $"ray {i} from {origin} along {direction}: {lambda} {normal} against {best} {bestNormal}");
        }
        Assert.True(hits > 15000 && nearDiagonal > 5000, $"{hits} hits, {nearDiagonal} near a diagonal");
    }

    public static TheoryData<int, int, float, int, string> BadGrids => new()
    {
        { 0, 4, 1f, 25, "1 to 4096 cells each way, not 0 x 4" },
        { 4, 5000, 1f, 5 * 5001, "1 to 4096 cells each way, not 4 x 5000" },
        { 4, 4, 0f, 25, "at least 0.001 across, not 0" },
        { 4, 4, float.NaN, 25, "at least 0.001 across, not NaN" },
        { 4, 4, 1f, 24, "needs 25 heights, not 24" },
        { 4, 4, 1f, -1, "height 7 (x 2, z 1) of a height field is NaN" },
    };

    [Theory]
    [MemberData(nameof(BadGrids))]
    public void A_bad_grid_is_refused_with_what_is_wrong(int cellsX, int cellsZ, float cellSize, int heights, string message)
    {
        float[] values = heights >= 0 ? new float[heights] : Enumerable.Range(0, 25).Select(i => i == 7 ? float.NaN : 0f).ToArray();
        var e = Assert.Throws<ArgumentException>(() => new HeightField(cellsX, cellsZ, cellSize, Vector2.Zero, values));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_field_on_a_moving_body_is_refused_and_collides_with_nothing()
    {
        using var host = TestHost.WithScene(_ =>
        {
            var go = new GameObject("Raft");
            go.AddComponent<HeightFieldCollider>(c => c.Field = HeightField.Sample(4, 4, 1f, new Vector2(-2f, -2f), static (_, _) => 0f));
            go.AddComponent<Rigidbody>(b => b.UseGravity = false);
        });
        host.Frame();
        Assert.Contains(host.LogLines, l => l.Contains("HeightFieldCollider on Raft sits on a moving body", StringComparison.Ordinal));
        Assert.False(PhysicsQueries.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out _));
    }
}
