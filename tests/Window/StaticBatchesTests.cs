/*
 * Checks how StaticBatches regroups static scenery for drawing, and how Frustum decides which
 * boxes are in view. The batch tests build a small scene on a headless host, collect its
 * RenderQueue and pass the items to Build, which yields the merged or tiled Chunks. Match then
 * compares a queue with what was built, and GroupOf gives the group of the item at that queue
 * index, with -1 meaning the item is drawn by itself. GroupOf therefore reads the result of the
 * latest Match, which itself needs an earlier Build. The view test needs no host and works on
 * plain boxes.
 */
using System.Numerics;
using OffroadStunts.Desktop.Window;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Window;

/// <summary>Static scenery regrouped for drawing: merged pieces, a big mesh cut into tiles, and what happens when a piece changes.</summary>
public sealed class StaticBatchesTests
{
    /// <summary>
    /// One shared instance, because the merge test checks the chunk's material by reference.
    /// </summary>
    private static readonly Material Stone = new("Stone", Color.Gray);

    /// <summary>Three stones of one material, the last one turned and mirrored; and, if asked, a big ground.</summary>
    private static (HeadlessHost Host, GameObject[] Stones) Yard(bool ground = false)
    {
        // The scene callback fills this array and the tests index it as soon as Yard returns, so
        // the scene has to be built before WithScene hands back the host.
        var stones = new GameObject[3];
        var host = TestHost.WithScene(_ =>
        {
            for (int i = 0; i < stones.Length; i++)
            {
                var go = new GameObject("Stone " + i);
                go.Transform.Position = new Vector3(i * 5, 0.5f, 2);
                go.AddComponent<MeshRenderer>(r => { r.Mesh = MeshFactory.Box(1, 1, 2); r.Material = Stone; });
                stones[i] = go;
            }
            stones[2].Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
            // A scale of -1 on one axis gives the world matrix a negative determinant, the case
            // where winding and normals are easiest to get wrong.
            stones[2].Transform.LocalScale = new Vector3(-1, 1, 1);
            if (ground)
            {
                // 101 x 101 vertices: too big to merge, cut into tiles.
                new GameObject("Ground").AddComponent<MeshRenderer>(r =>
                {
                    r.Mesh = MeshFactory.Plane(600, 300, 100, 100);
                    r.Material = new Material("Grass", new Color(0.3f, 0.5f, 0.2f));
                });
            }
        });
        return (host, stones);
    }

    /// <summary>
    /// A queue shows the scene as it was when collected, so call this again after changing an
    /// object.
    /// </summary>
    private static RenderQueue Collect(HeadlessHost host)
    {
        var queue = new RenderQueue();
        queue.Collect(host.Engine.World);
        return queue;
    }

    [Fact]
    public void Pieces_of_one_material_become_one_mesh_in_world_space_with_every_triangle_and_its_winding()
    {
        var (host, _) = Yard();
        using (host)
        {
            var queue = Collect(host);
            var batches = new StaticBatches();
            batches.Build(queue.Items);
            var chunk = Assert.Single(batches.Chunks);
            Assert.Same(Stone, chunk.Material);
            Assert.Equal(3, batches.Merged);
            var merged = chunk.Mesh;
            // Where the current piece starts in the merged mesh. With V vertices a box, the pieces
            // start at 0, V and 2V, which holds only while Build keeps the queue's order.
            int v0 = 0, i0 = 0;
            foreach (var item in queue.Items)
            {
                var mesh = item.Mesh;
                // Normals go through the inverse transpose, which keeps them perpendicular to
                // their faces under mirroring. The stones' scales are 1 or -1, so the inverse
                // exists.
                Matrix4x4.Invert(item.World, out var inverse);
                for (int k = 0; k < mesh.Vertices.Length; k++)
                {
                    Assert.True(Vector3.Distance(Vector3.Transform(mesh.Vertices[k], item.World), merged.Vertices[v0 + k]) < 1e-4f);
                    var normal = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[k], Matrix4x4.Transpose(inverse)));
                    Assert.True(Vector3.Distance(normal, merged.Normals[v0 + k]) < 1e-4f, $"normal {k} of {item.Renderer.GameObject.Name}");
                    // Stone is gray but the merged vertices are white: the tint stays with the
                    // chunk's material and is not baked in.
                    Assert.Equal(Color.White, merged.Colors![v0 + k]);
                }
                // Same order of corners, mirrored or not: the screen sees each triangle face the same way.
                for (int k = 0; k < mesh.Indices.Length; k++)
                {
                    Assert.Equal(mesh.Indices[k] + v0, merged.Indices[i0 + k]);
                }
                v0 += mesh.Vertices.Length;
                i0 += mesh.Indices.Length;
            }
            // The loop checks only the ranges of the known pieces; the totals rule out extra
            // vertices or indices after them.
            Assert.Equal(v0, merged.Vertices.Length);
            Assert.Equal(i0, merged.Indices.Length);
        }
    }

    /// <summary>
    /// Each action is applied to the middle stone after the merge. The last one leaves the same
    /// mesh object in place and only marks it, so comparing references would not notice it.
    /// </summary>
    public static TheoryData<string, Action<GameObject>> Changes => new()
    {
        { "moved", go => go.Transform.Position += new Vector3(0, 1, 0) },
        { "hidden", go => go.SetActive(false) },
        { "given another material", go => go.GetComponent<MeshRenderer>()!.Material = new Material("Moss", Color.Green) },
        { "made see-through", go => go.GetComponent<MeshRenderer>()!.Material = new Material("Glass", new Color(1, 1, 1, 0.5f)) },
        { "dented", go => go.GetComponent<MeshRenderer>()!.Mesh!.MarkChanged() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_piece_that_changes_after_the_merge_has_its_group_drawn_piece_by_piece(string change, Action<GameObject> apply)
    {
        var (host, stones) = Yard();
        using (host)
        {
            var batches = new StaticBatches();
            batches.Build(Collect(host).Items);
            var queue = Collect(host);
            batches.Match(queue.Items);
            // A second queue of the untouched scene still matches: every stone belongs to group 0.
            Assert.All(Enumerable.Range(0, queue.Items.Count), i => Assert.Equal(0, batches.GroupOf(i)));

            apply(stones[1]);
            queue = Collect(host);
            batches.Match(queue.Items);
            // The two untouched stones fall to -1 as well, since one merged mesh cannot leave out
            // a single piece.
            Assert.True(Enumerable.Range(0, queue.Items.Count).All(i => batches.GroupOf(i) == -1), $"{change}: the merged mesh would still draw the old piece");
        }
    }

    [Fact]
    public void A_group_draws_again_once_its_hidden_piece_is_back_but_not_for_a_twin_made_in_a_gone_piece_s_place()
    {
        var (host, stones) = Yard();
        using (host)
        {
            var batches = new StaticBatches();
            batches.Build(Collect(host).Items);
            // Collects afresh but matches against the same batches, with no new Build. The array
            // has one entry for each item in the queue, so a hidden stone shortens it.
            int[] Groups()
            {
                var queue = Collect(host);
                batches.Match(queue.Items);
                return Enumerable.Range(0, queue.Items.Count).Select(batches.GroupOf).ToArray();
            }

            Assert.Equal([0, 0, 0], Groups());
            // Asked twice with nothing changed, to show that Match does not use up what Build
            // stored.
            Assert.Equal([0, 0, 0], Groups());
            stones[1].SetActive(false);
            Assert.Equal([-1, -1], Groups());
            stones[1].SetActive(true);
            Assert.Equal([0, 0, 0], Groups());
            // The last stone gone and a twin made in its place (same mesh, material and place): the twin takes the
            // gone stone's place in the queue, but it was never merged, so the group may not draw in its stead.
            var gone = stones[2];
            var mesh = gone.GetComponent<MeshRenderer>()!.Mesh;
            GameObject.Destroy(gone);
            // After this frame the destroyed stone is out of the queue, so the last check sees
            // three entries with the twin among them.
            host.Frame();
            var twin = new GameObject("Twin");
            twin.Transform.Position = gone.Transform.Position;
            twin.Transform.LocalRotation = gone.Transform.LocalRotation;
            twin.Transform.LocalScale = gone.Transform.LocalScale;
            twin.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = Stone; });
            Assert.Equal([-1, -1, -1], Groups());
        }
    }

    [Fact]
    public void A_big_mesh_is_cut_into_tiles_that_hold_each_of_its_triangles_once()
    {
        var (host, _) = Yard(ground: true);
        using (host)
        {
            var queue = Collect(host);
            var batches = new StaticBatches();
            batches.Build(queue.Items);
            var ground = queue.Items.Single(i => i.Renderer.GameObject.Name == "Ground");
            var tiles = batches.Chunks.Where(c => c.Material == ground.Material).ToList();
            // With tiles at most 170 wide, as checked below, covering 600 along X takes at least
            // four, since 3 x 170 is only 510.
            Assert.True(tiles.Count >= 4, $"only {tiles.Count} tiles of a 600 m ground");

            // Here t is a position in Indices, not a triangle number: triangle 2 is passed as 6
            // and reads indices 6, 7 and 8.
            static (Vector3, Vector3, Vector3) Corners(Mesh m, int t, Matrix4x4 world) =>
                (Vector3.Transform(m.Vertices[m.Indices[t]], world), Vector3.Transform(m.Vertices[m.Indices[t + 1]], world), Vector3.Transform(m.Vertices[m.Indices[t + 2]], world));
            // Three decimals absorb float rounding. The corners keep their order, so a flipped
            // triangle gets a different key.
            static string Key((Vector3 A, Vector3 B, Vector3 C) t) => FormattableString.Invariant($"{t.A:F3}{t.B:F3}{t.C:F3}");
            var expected = Enumerable.Range(0, ground.Mesh.TriangleCount).Select(t => Key(Corners(ground.Mesh, t * 3, ground.World))).ToList();
            // Tile vertices are already in world space, hence the identity matrix.
            var actual = tiles.SelectMany(c => Enumerable.Range(0, c.Mesh.TriangleCount).Select(t => Key(Corners(c.Mesh, t * 3, Matrix4x4.Identity)))).ToList();
            // Sorting lets tiles hold triangles in any order, while a lost or doubled one still
            // makes the lists differ.
            Assert.Equal(expected.Order(StringComparer.Ordinal), actual.Order(StringComparer.Ordinal));
            Assert.All(tiles, t => Assert.True(t.Max.X - t.Min.X <= 170 && t.Max.Z - t.Min.Z <= 170, $"a tile of {t.Max - t.Min}"));

            // The ground's tiles and the merged stones are drawn in its place while it stands as it was.
            batches.Match(queue.Items);
            Assert.All(Enumerable.Range(0, queue.Items.Count), i => Assert.NotEqual(-1, batches.GroupOf(i)));
        }
    }

    [Fact]
    public void The_view_leaves_out_only_what_lies_wholly_outside_it()
    {
        // Looking down -Z from the origin, 60 degrees high, 16:9, 0.1 to 500 m.
        var view = new Frustum(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 60, 16f / 9f, 0.1f, 500);
        Assert.True(view.Sees(new Vector3(-1, -1, -11), new Vector3(1, 1, -9)), "straight ahead");
        Assert.False(view.Sees(new Vector3(-1, -1, 9), new Vector3(1, 1, 11)), "behind");
        // No corner of this box is in view: at z -1 the view reaches only about 1.03 to each side.
        // A test of corners alone would wrongly drop it.
        Assert.True(view.Sees(new Vector3(-50, -1, -1), new Vector3(50, 1, 1)), "a wall across, reaching into view");
        Assert.False(view.Sees(new Vector3(-1, -1, -700), new Vector3(1, 1, -600)), "past the far plane");
        // At 11 ahead the view is about 11.3 wide to each side, well short of 30.
        Assert.False(view.Sees(new Vector3(30, -1, -11), new Vector3(32, 1, -9)), "far to the right");
        // A long box ahead of the eye, placed turned half round about Y, lies behind it.
        var box = (Min: new Vector3(-0.5f, -0.5f, -40), Max: new Vector3(0.5f, 0.5f, -20));
        Frustum.Place(box.Min, box.Max, Matrix4x4.Identity, out var min, out var max);
        Assert.True(view.Sees(min, max), $"unturned box {min}..{max}");
        // The turn applies first, then the shift: z -40..-20 becomes 20..40, then 25..45. The old
        // far end becomes the new maximum, so Place has to sort the ends again.
        Frustum.Place(box.Min, box.Max, Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(0, 0, 5), out min, out max);
        Assert.False(view.Sees(min, max), $"turned box {min}..{max}");
        // The limits leave room for rounding around 25..45, yet catch a swapped order, which would
        // give 15..35.
        Assert.True(min.Z > 20 && max.Z < 46, $"turned box {min}..{max}");
    }
}
