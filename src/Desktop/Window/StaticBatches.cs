using System.Numerics;
using System.Runtime.InteropServices;
using OffroadStunts.Platform.Rendering;
using PColor = OffroadStunts.Platform.Rendering.Color;
using PMesh = OffroadStunts.Platform.Rendering.Mesh;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// The static scenery regrouped for drawing, once a level has loaded and its light is baked: small pieces
/// merged into a few large meshes per material, each over one stretch of ground (a software rasteriser pays far
/// more for each draw than for each triangle, and a level is a thousand small rocks and trees), and big meshes
/// (the terrain) cut into tiles, so the part behind the camera can be left out. The new meshes are in world
/// space and drawn in place of their members, but only while every member is still drawn as it was when
/// regrouped (same mesh, material and place, still active and opaque); otherwise that group's members are drawn
/// one by one, so a piece that moves, hides or changes afterwards is drawn as it is.
/// </summary>
internal sealed class StaticBatches
{
    // Raylib indexes with 16 bits.
    private const int MaxChunkVertices = ushort.MaxValue;
    // Pieces up to this size are merged; bigger ones are cut into tiles.
    private const int MaxMemberVertices = 8192;
    // A chunk or tile no wider than this, so what lies behind the camera can be left out whole.
    private const float MaxChunkExtent = 160f;

    private readonly List<Chunk> _chunks = new();
    private readonly List<Group> _groups = new();
    private readonly Dictionary<MeshRenderer, int> _members = new(ReferenceEqualityComparer.Instance);
    private readonly List<Member> _memberList = new();
    private int[] _groupOf = new int[256];
    // What the last frame's match found at each place in the queue: the queue keeps its order from frame to frame,
    // so the same renderer at the same place takes its member from here, not from the lookup.
    private MeshRenderer?[] _matchedRenderer = new MeshRenderer?[256];
    private int[] _matchedMember = new int[256];

    /// <summary>One mesh drawn in place of static pieces (or of a part of one big piece).</summary>
    public sealed record Chunk(PMesh Mesh, Material Material, Vector3 Min, Vector3 Max);

    /// <summary>Chunks that stand in for the same members: all of them are drawn, or none.</summary>
    public sealed class Group
    {
        public int FirstChunk { get; init; }
        public int Chunks { get; init; }
        public int Members { get; init; }
        public int Seen { get; set; }
    }

    private readonly record struct Member(int Group, PMesh Mesh, int Version, Material Material, Matrix4x4 World);

    public IReadOnlyList<Chunk> Chunks => _chunks;

    public IReadOnlyList<Group> Groups => _groups;

    /// <summary>Renderers drawn by the chunks.</summary>
    public int Merged => _members.Count;

    public void Clear()
    {
        _chunks.Clear();
        _groups.Clear();
        _members.Clear();
        _memberList.Clear();
        Array.Clear(_matchedRenderer);
    }

    /// <summary>Whether an item can be regrouped: static and opaque, not water (its depth is its own).</summary>
    public static bool Regroupable(in RenderItem item) =>
        item.Material.Color.A >= 0.999f && !item.Material.Water && item.Mesh.Indices.Length > 0 && LightBaker.IsStatic(item.Renderer);

    /// <summary>Regroups the static items of <paramref name="items"/> (a frame's queue, after the bake).</summary>
    public void Build(List<RenderItem> items)
    {
        Clear();
        var byMaterial = new Dictionary<Material, List<int>>(ReferenceEqualityComparer.Instance);
        var order = new List<Material>();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!Regroupable(item))
            {
                continue;
            }
            if (item.Mesh.Vertices.Length > MaxMemberVertices)
            {
                Tile(item);
                continue;
            }
            if (!byMaterial.TryGetValue(item.Material, out var list))
            {
                list = new List<int>();
                byMaterial[item.Material] = list;
                order.Add(item.Material);
            }
            list.Add(i);
        }
        foreach (var material in order)
        {
            Split(items, byMaterial[material], material);
        }
    }

    /// <summary>
    /// Matches this frame's items against the regrouped ones: afterwards <see cref="GroupOf"/> tells, for each
    /// item, the group that draws it, or -1 when it is drawn by itself. A group draws only when all its members
    /// are there unchanged.
    /// </summary>
    public void Match(List<RenderItem> items)
    {
        if (_groupOf.Length < items.Count)
        {
            int size = Math.Max(items.Count, _groupOf.Length * 2);
            _groupOf = new int[size];
            Array.Resize(ref _matchedRenderer, size);
            Array.Resize(ref _matchedMember, size);
        }
        for (int g = 0; g < _groups.Count; g++)
        {
            _groups[g].Seen = 0;
        }
        if (_members.Count == 0)
        {
            // Nothing regrouped (the first frame of a scene, or a menu): every item draws by itself.
            Array.Fill(_groupOf, -1, 0, items.Count);
            return;
        }
        var all = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < all.Length; i++)
        {
            ref readonly var item = ref all[i];
            _groupOf[i] = -1;
            int found;
            if (ReferenceEquals(_matchedRenderer[i], item.Renderer))
            {
                found = _matchedMember[i];
            }
            else
            {
                found = _members.TryGetValue(item.Renderer, out int looked) ? looked : -1;
                _matchedRenderer[i] = item.Renderer;
                _matchedMember[i] = found;
            }
            if (found < 0)
            {
                continue;
            }
            var m = _memberList[found];
            if (ReferenceEquals(m.Mesh, item.Mesh) && m.Version == item.Mesh.Version
                && ReferenceEquals(m.Material, item.Material) && m.World == item.World && item.Material.Color.A >= 0.999f)
            {
                _groupOf[i] = m.Group;
                _groups[m.Group].Seen++;
            }
        }
        for (int i = 0; i < items.Count; i++)
        {
            int g = _groupOf[i];
            if (g >= 0 && _groups[g].Seen != _groups[g].Members)
            {
                _groupOf[i] = -1;
            }
        }
    }

    private void AddMember(MeshRenderer renderer, Member member)
    {
        if (_members.TryGetValue(renderer, out int at))
        {
            _memberList[at] = member;
            return;
        }
        _members[renderer] = _memberList.Count;
        _memberList.Add(member);
    }

    /// <summary>The group that draws item <paramref name="i"/> of the last matched frame, or -1.</summary>
    public int GroupOf(int i) => _groupOf[i];

    // Halves a material's items along the longer side of where they stand until each half fits one chunk.
    private void Split(List<RenderItem> items, List<int> members, Material material)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        int vertices = 0;
        foreach (int i in members)
        {
            var c = Centre(items[i]);
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
            vertices += items[i].Mesh.Vertices.Length;
        }
        var size = max - min;
        if (members.Count > 1 && (vertices > MaxChunkVertices || MathF.Max(size.X, size.Z) > MaxChunkExtent))
        {
            bool alongX = size.X >= size.Z;
            members.Sort((a, b) =>
            {
                var ca = Centre(items[a]);
                var cb = Centre(items[b]);
                int byAxis = alongX ? ca.X.CompareTo(cb.X) : ca.Z.CompareTo(cb.Z);
                return byAxis != 0 ? byAxis : a.CompareTo(b);
            });
            int half = members.Count / 2;
            Split(items, members.GetRange(0, half), material);
            Split(items, members.GetRange(half, members.Count - half), material);
            return;
        }
        if (members.Count < 2)
        {
            // One small piece gains nothing by merging: it is drawn as it is.
            return;
        }
        Merge(items, members, material);
    }

    private static Vector3 Centre(in RenderItem item) => Vector3.Transform((item.Mesh.BoundsMin + item.Mesh.BoundsMax) * 0.5f, item.World);

    private void Merge(List<RenderItem> items, List<int> members, Material material)
    {
        int vertexCount = 0, indexCount = 0;
        foreach (int i in members)
        {
            vertexCount += items[i].Mesh.Vertices.Length;
            indexCount += items[i].Mesh.Indices.Length;
        }
        var vertices = new Vector3[vertexCount];
        var normals = new Vector3[vertexCount];
        var uvs = new Vector2[vertexCount];
        var colors = new PColor[vertexCount];
        var indices = new int[indexCount];
        int v0 = 0, i0 = 0;
        int group = _groups.Count;
        foreach (int i in members)
        {
            var item = items[i];
            var mesh = item.Mesh;
            var normalMatrix = NormalMatrix(item.World);
            for (int k = 0; k < mesh.Vertices.Length; k++)
            {
                Place(mesh, k, item.World, normalMatrix, vertices, normals, uvs, colors, v0 + k);
            }
            // The winding is kept as it is: a mirrored piece faces the screen the same way merged or placed.
            for (int k = 0; k < mesh.Indices.Length; k++)
            {
                indices[i0 + k] = mesh.Indices[k] + v0;
            }
            v0 += mesh.Vertices.Length;
            i0 += mesh.Indices.Length;
            AddMember(item.Renderer, new Member(group, mesh, mesh.Version, material, item.World));
        }
        var merged = new PMesh($"{material.Name} merged {group}", vertices, normals, uvs, indices);
        merged.SetColors(colors);
        _groups.Add(new Group { FirstChunk = _chunks.Count, Chunks = 1, Members = members.Count });
        _chunks.Add(new Chunk(merged, material, merged.BoundsMin, merged.BoundsMax));
    }

    // Cuts one big piece into square tiles by where its triangles lie on the ground.
    private void Tile(in RenderItem item)
    {
        var mesh = item.Mesh;
        var world = item.World;
        var source = mesh.Indices;
        var placed = new Vector3[mesh.Vertices.Length];
        for (int k = 0; k < placed.Length; k++)
        {
            placed[k] = Vector3.Transform(mesh.Vertices[k], world);
        }
        var min = new Vector3(float.MaxValue);
        foreach (var p in placed)
        {
            min = Vector3.Min(min, p);
        }
        // Triangles by tile, each tile's in the mesh's own order.
        var tiles = new SortedDictionary<(int, int), List<int>>();
        for (int t = 0; t < source.Length; t += 3)
        {
            var c = (placed[source[t]] + placed[source[t + 1]] + placed[source[t + 2]]) / 3f;
            var key = ((int)MathF.Floor((c.X - min.X) / MaxChunkExtent), (int)MathF.Floor((c.Z - min.Z) / MaxChunkExtent));
            if (!tiles.TryGetValue(key, out var list))
            {
                list = new List<int>();
                tiles[key] = list;
            }
            list.Add(t);
        }
        var normalMatrix = NormalMatrix(world);
        var remap = new int[placed.Length];
        int group = _groups.Count;
        int first = _chunks.Count;
        foreach (var triangles in tiles.Values)
        {
            // A tile's vertices; a tile with more than 16-bit indices reach goes on in another mesh.
            int start = 0;
            while (start < triangles.Count)
            {
                Array.Fill(remap, -1);
                var used = new List<int>();
                int end = start;
                while (end < triangles.Count && used.Count + 3 <= MaxChunkVertices)
                {
                    for (int k = 0; k < 3; k++)
                    {
                        int v = source[triangles[end] + k];
                        if (remap[v] < 0)
                        {
                            remap[v] = used.Count;
                            used.Add(v);
                        }
                    }
                    end++;
                }
                var vertices = new Vector3[used.Count];
                var normals = new Vector3[used.Count];
                var uvs = new Vector2[used.Count];
                var colors = new PColor[used.Count];
                for (int k = 0; k < used.Count; k++)
                {
                    Place(mesh, used[k], world, normalMatrix, vertices, normals, uvs, colors, k);
                }
                var indices = new int[(end - start) * 3];
                for (int t = start; t < end; t++)
                {
                    for (int k = 0; k < 3; k++)
                    {
                        indices[(t - start) * 3 + k] = remap[source[triangles[t] + k]];
                    }
                }
                var tile = new PMesh($"{mesh.Name} tile {_chunks.Count - first}", vertices, normals, uvs, indices);
                tile.SetColors(colors);
                _chunks.Add(new Chunk(tile, item.Material, tile.BoundsMin, tile.BoundsMax));
                start = end;
            }
        }
        _groups.Add(new Group { FirstChunk = first, Chunks = _chunks.Count - first, Members = 1 });
        AddMember(item.Renderer, new Member(group, mesh, mesh.Version, item.Material, world));
    }

    // Normals go through the inverse transpose, as the window's shader does with a placed mesh.
    private static Matrix4x4 NormalMatrix(in Matrix4x4 world) =>
        Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;

    private static void Place(PMesh mesh, int k, in Matrix4x4 world, in Matrix4x4 normalMatrix,
        Vector3[] vertices, Vector3[] normals, Vector2[] uvs, PColor[] colors, int at)
    {
        vertices[at] = Vector3.Transform(mesh.Vertices[k], world);
        var n = Vector3.TransformNormal(mesh.Normals[k], normalMatrix);
        normals[at] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        uvs[at] = mesh.Uvs[k];
        // Unbaked vertices are fully lit, as the window draws a mesh without colours.
        colors[at] = mesh.Colors is { } c ? c[k] : PColor.White;
    }
}
