using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Effects;

/// <summary>
/// Owns an editable copy of its object's mesh and dents it: vertices near a point move along a direction in
/// concentric rings whose displacement shrinks ring by ring. Dents add up over calls.
/// </summary>
public sealed class MeshDeformer : Behaviour
{
    public bool recalculateNormals;
    public bool collisionDetection;
    public Mesh? mesh;
    public MeshCollider? meshCollider;
    public List<Vector3> vertices = new();

    // Two arrays taken in turn: the mesh keeps the one it was given, the other receives the next write-back.
    private Vector3[] _bufferA = [];
    private Vector3[] _bufferB = [];
    private readonly char[] _line = new char[160];
    private string _linePrefix = "";
    private bool _reportedBadStep;
    // The normals were worked out from the mesh's vertices as they stand: a press that moves nothing leaves the
    // mesh, its normals and its collider as they are (a wheel on mud presses every physics step, mostly on nothing).
    private bool _normalsCurrent;

    // A press reaches a few dozen of a patch's thousands of vertices, and a wheel presses at every physics step:
    // each vertex's world position is kept (worked out as the search would, for the same placement) and filed in
    // a grid of world (x, z) cells, so a press tests only the vertices of the cells its reach overlaps. Built
    // afresh when the object's placement or the vertex count changes, or when a moved vertex leaves its cell.
    private Vector3[] _world = [];
    private Matrix4x4 _worldFrom;
    private bool _indexed;
    private float _gridX, _gridZ, _cell;
    private int _cellsX, _cellsZ;
    private int[] _cellStart = [];
    private int[] _cellItems = [];
    private int[] _candidates = [];

    // A press changes the normals of the triangles round the vertices moved since the normals were last worked
    // out: those vertices' normals are summed again from their own triangles, in the order the whole mesh's
    // recount takes them, so every normal keeps the bits a full recount gives. The first recount is a full one.
    private int[] _trianglesStart = [];
    private int[] _triangles = [];
    private readonly List<int> _movedSince = new();
    private bool[] _isMovedSince = [];
    private int[] _touched = [];
    private int _touch;
    private Vector3[]? _normalsOf;

    public override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.Mesh is null)
        {
            Log.Error($"MeshDeformer on {Name}: the object has no mesh to deform");
            return;
        }
        // The object's own copy: other objects drawing the same mesh keep their shape.
        mesh = renderer.Mesh.Clone(renderer.Mesh.Name + " (" + Name + ")");
        renderer.Mesh = mesh;
        meshCollider = GetComponent<MeshCollider>();
        vertices = new List<Vector3>(mesh.Vertices);
        _bufferA = mesh.Vertices;
        _bufferB = new Vector3[_bufferA.Length];
        _linePrefix = "MeshDeformer " + Name + ": vertex ";
        // Made here, so the first press of a drive allocates nothing.
        Index(CollectionsMarshal.AsSpan(vertices), Transform.LocalToWorld);
        Adjacency(mesh.Vertices.Length, mesh.Indices);
    }

    /// <summary>
    /// Moves every vertex within <paramref name="radius"/> of <paramref name="point"/> (world space) along
    /// <paramref name="direction"/> (world space): ring k (from k−1 to k × <paramref name="stepRadius"/>) moves by
    /// <paramref name="strength"/> − k × <paramref name="stepStrength"/>.
    /// </summary>
    public void Deform(Vector3 point, float radius, float stepRadius, float strength, float stepStrength, Vector3 direction)
    {
        if (mesh is null)
        {
            return;
        }
        if (radius > 0f && !(stepRadius > 0f))
        {
            // The rings would never grow and the search would never end.
            if (!_reportedBadStep)
            {
                _reportedBadStep = true;
                Log.Error($"MeshDeformer on {Name}: ring width {stepRadius} is not positive; nothing dented");
            }
            radius = 0f;
        }

        var toWorld = Transform.LocalToWorld;
        // Inverted at the first vertex moved: most presses of a wheel on a patch move none.
        Matrix4x4 toLocal = default;
        bool inverted = false;
        var span = CollectionsMarshal.AsSpan(vertices);
        int movedCount = 0;
        float reachSquared = radius * radius * 1.001f;
        var near = radius > 0f ? Near(span, toWorld, point, reachSquared) : default;
        bool regrid = false;
        for (int k = 0; k < near.Length; k++)
        {
            int i = near[k];
            var w = _world[i];
            float squared = Vector3.DistanceSquared(point, w);
            if (squared > reachSquared)
            {
                // Every ring edge tested lies below radius, so a vertex at or beyond it never moves; the margin
                // keeps vertices near the edge for the exact test below.
                continue;
            }
            float d = MathF.Sqrt(squared);
            float s = 0f;
            float f = strength;
            do
            {
                if (d < s)
                {
                    var moved = w + direction * f;
                    if (!inverted)
                    {
                        Matrix4x4.Invert(toWorld, out toLocal);
                        inverted = true;
                    }
                    span[i] = Vector3.Transform(moved, toLocal);
                    var now = Vector3.Transform(span[i], toWorld);
                    regrid |= CellOf(now) != CellOf(w);
                    _world[i] = now;
                    movedCount++;
                    LogVertex(i, span[i]);
                    break;
                }
                float next = s + stepRadius;
                if (next <= s)
                {
                    // The ring width vanishes against the radius reached so far: no further ring can start.
                    break;
                }
                s = next;
                f -= stepStrength;
            }
            while (s < radius);
        }
        if (regrid)
        {
            // Same placement, same grid: only the filing changes.
            File();
        }

        if (movedCount == 0 && (_normalsCurrent || !recalculateNormals))
        {
            // The vertices written back would be the ones the mesh holds, the normals those it has, and the
            // collider would be built again from the same triangles.
            return;
        }
        if (recalculateNormals)
        {
            // From the vertices the mesh holds before this press is written back: they trail it by one press.
            RecalculateNormals(mesh);
        }
        _normalsCurrent = movedCount == 0;
        if (collisionDetection && meshCollider is not null)
        {
            // Dropping the mesh and giving it back marks the collider for a rebuild; the physics world rebuilds
            // it before its next step or ray cast.
            meshCollider.Mesh = null;
            meshCollider.Mesh = mesh;
        }
        var target = ReferenceEquals(mesh.Vertices, _bufferA) ? _bufferB : _bufferA;
        span.CopyTo(target);
        NoteMoved(span);
        mesh.SetVertices(target);
    }

    /// <summary>
    /// In increasing order, the vertices that can lie within reach of <paramref name="point"/>: those filed in the
    /// cells its reach overlaps (grown a little past what rounding could bring in). A vertex of any other cell is
    /// that far off on x or z alone, so its squared distance is beyond reach, as a test of every vertex finds.
    /// </summary>
    private ReadOnlySpan<int> Near(ReadOnlySpan<Vector3> local, Matrix4x4 toWorld, Vector3 point, float reachSquared)
    {
        if (!_indexed || _world.Length != local.Length || !Same(toWorld, _worldFrom))
        {
            Index(local, toWorld);
        }
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Z) || float.IsNaN(reachSquared))
        {
            // Beyond reach of every vertex (or a reach of no size): nothing moves.
            return default;
        }
        float reach = MathF.Sqrt(reachSquared) * 1.0001f + 1e-5f * (1f + MathF.Abs(point.X) + MathF.Abs(point.Z));
        if (!(reach < float.MaxValue))
        {
            return All(local.Length);
        }
        int x0 = Clamp((point.X - reach - _gridX) / _cell, _cellsX), x1 = Clamp((point.X + reach - _gridX) / _cell, _cellsX);
        int z0 = Clamp((point.Z - reach - _gridZ) / _cell, _cellsZ), z1 = Clamp((point.Z + reach - _gridZ) / _cell, _cellsZ);
        int count = 0;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * _cellsX + x;
                int from = _cellStart[cell], to = _cellStart[cell + 1];
                _cellItems.AsSpan(from, to - from).CopyTo(_candidates.AsSpan(count));
                count += to - from;
            }
        }
        var near = _candidates.AsSpan(0, count);
        if (x1 > x0 || z1 > z0)
        {
            // Each cell lists its vertices in order already; several cells are put in order together.
            near.Sort();
        }
        return near;
    }

    private ReadOnlySpan<int> All(int count)
    {
        for (int i = 0; i < count; i++)
        {
            _candidates[i] = i;
        }
        return _candidates.AsSpan(0, count);
    }

    // The very bits: a placement that differs anywhere gives other world positions.
    private static bool Same(Matrix4x4 a, Matrix4x4 b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in b)));

    // A cell on one axis, from a position in cells from the grid's corner: monotone, and clamped to the grid's
    // edge cells (a NaN to the first), so a vertex and a reach are placed by the very same steps.
    private static int Clamp(float cells, int count) => cells >= count ? count - 1 : cells > 0f ? (int)cells : 0;

    private int CellOf(Vector3 w) => Clamp((w.Z - _gridZ) / _cell, _cellsZ) * _cellsX + Clamp((w.X - _gridX) / _cell, _cellsX);

    // Every vertex's world position for this placement, and a grid over their (x, z) range to file them in.
    private void Index(ReadOnlySpan<Vector3> local, Matrix4x4 toWorld)
    {
        int n = local.Length;
        if (_world.Length != n)
        {
            // At most one cell a vertex, so these never grow for a mesh of the same size.
            _world = new Vector3[n];
            _cellItems = new int[n];
            _candidates = new int[n];
            _cellStart = new int[n + 2];
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var w = Vector3.Transform(local[i], toWorld);
            _world[i] = w;
            if (float.IsFinite(w.X) && float.IsFinite(w.Z))
            {
                minX = MathF.Min(minX, w.X);
                maxX = MathF.Max(maxX, w.X);
                minZ = MathF.Min(minZ, w.Z);
                maxZ = MathF.Max(maxZ, w.Z);
            }
        }
        if (minX > maxX)
        {
            minX = maxX = minZ = maxZ = 0f;
        }
        // About eight vertices a cell. Vertices off the range (not finite) go to edge cells, where the exact test
        // still sorts them out.
        float width = MathF.Max(maxX - minX, 1e-3f), depth = MathF.Max(maxZ - minZ, 1e-3f);
        _cell = MathF.Sqrt(width * depth * 8f / Math.Max(1, n));
        while (true)
        {
            _cellsX = (int)MathF.Min(width / _cell + 1f, 1 << 20);
            _cellsZ = (int)MathF.Min(depth / _cell + 1f, 1 << 20);
            if ((long)_cellsX * _cellsZ <= Math.Max(1, n))
            {
                break;
            }
            _cell *= 2f;
        }
        _gridX = minX;
        _gridZ = minZ;
        _worldFrom = toWorld;
        File();
    }

    // Files every vertex in its cell, in index order, so each cell lists its vertices in increasing order.
    private void File()
    {
        int cells = _cellsX * _cellsZ;
        var start = _cellStart.AsSpan(0, cells + 1);
        start.Clear();
        for (int i = 0; i < _world.Length; i++)
        {
            start[CellOf(_world[i]) + 1]++;
        }
        for (int c = 0; c < cells; c++)
        {
            start[c + 1] += start[c];
        }
        // Each start moves on as its cell fills, ending where the next cell starts; then they are put back.
        for (int i = 0; i < _world.Length; i++)
        {
            _cellItems[start[CellOf(_world[i])]++] = i;
        }
        for (int c = cells; c > 0; c--)
        {
            start[c] = start[c - 1];
        }
        start[0] = 0;
        _indexed = true;
    }

    // Which vertices the write-back changes from what the mesh held: those whose normals' triangles change.
    private void NoteMoved(ReadOnlySpan<Vector3> written)
    {
        var held = mesh!.Vertices;
        if (_isMovedSince.Length != held.Length || written.Length != held.Length)
        {
            _normalsOf = null;
            return;
        }
        // In blocks: a press moves a few dozen vertices of thousands, and equal blocks compare in vector steps.
        const int Block = 64;
        for (int from = 0; from < written.Length; from += Block)
        {
            int count = Math.Min(Block, written.Length - from);
            if (MemoryMarshal.AsBytes(written.Slice(from, count)).SequenceEqual(MemoryMarshal.AsBytes(held.AsSpan(from, count))))
            {
                continue;
            }
            for (int i = from; i < from + count; i++)
            {
                if (!_isMovedSince[i] && !BitEqual(written[i], held[i]))
                {
                    _isMovedSince[i] = true;
                    _movedSince.Add(i);
                }
            }
        }
    }

    private static bool BitEqual(Vector3 a, Vector3 b) =>
        BitConverter.SingleToUInt32Bits(a.X) == BitConverter.SingleToUInt32Bits(b.X) &&
        BitConverter.SingleToUInt32Bits(a.Y) == BitConverter.SingleToUInt32Bits(b.Y) &&
        BitConverter.SingleToUInt32Bits(a.Z) == BitConverter.SingleToUInt32Bits(b.Z);

    private void RecalculateNormals(Mesh m)
    {
        var v = m.Vertices;
        var indices = m.Indices;
        if (_normalsOf is null || !ReferenceEquals(m.Normals, _normalsOf) || _normalsOf.Length != v.Length || _isMovedSince.Length != v.Length)
        {
            m.RecalculateNormals();
            if (_isMovedSince.Length != v.Length)
            {
                Adjacency(v.Length, indices);
            }
            for (int k = 0; k < _movedSince.Count; k++)
            {
                _isMovedSince[_movedSince[k]] = false;
            }
            _movedSince.Clear();
            _normalsOf = m.Normals.Length == v.Length ? m.Normals : null;
            return;
        }
        var normals = _normalsOf;
        // Every vertex of a triangle that holds a moved vertex, once each.
        _touch++;
        int affected = 0;
        for (int k = 0; k < _movedSince.Count; k++)
        {
            int moved = _movedSince[k];
            _isMovedSince[moved] = false;
            for (int j = _trianglesStart[moved]; j < _trianglesStart[moved + 1]; j++)
            {
                int t = _triangles[j];
                for (int corner = 0; corner < 3; corner++)
                {
                    int vertex = indices[t + corner];
                    if (_touched[vertex] != _touch)
                    {
                        _touched[vertex] = _touch;
                        _candidates[affected++] = vertex;
                    }
                }
            }
        }
        _movedSince.Clear();
        for (int k = 0; k < affected; k++)
        {
            int i = _candidates[k];
            var sum = Vector3.Zero;
            for (int j = _trianglesStart[i]; j < _trianglesStart[i + 1]; j++)
            {
                int t = _triangles[j];
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                sum += Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            }
            normals[i] = sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : Vector3.UnitY;
        }
        m.MarkChanged();
    }

    // For each vertex, the triangles (their first index) that hold it, in the order of the index list.
    private void Adjacency(int count, int[] indices)
    {
        int triangles = indices.Length / 3;
        _trianglesStart = new int[count + 1];
        _triangles = new int[triangles * 3];
        _isMovedSince = new bool[count];
        _touched = new int[count];
        _movedSince.Clear();
        _movedSince.Capacity = Math.Max(_movedSince.Capacity, count);
        for (int t = 0; t < triangles * 3; t++)
        {
            if ((uint)indices[t] < (uint)count)
            {
                _trianglesStart[indices[t] + 1]++;
            }
        }
        for (int i = 0; i < count; i++)
        {
            _trianglesStart[i + 1] += _trianglesStart[i];
        }
        var fill = _touched;
        for (int t = 0; t < triangles * 3; t += 3)
        {
            for (int corner = 0; corner < 3; corner++)
            {
                int vertex = indices[t + corner];
                if ((uint)vertex < (uint)count)
                {
                    _triangles[_trianglesStart[vertex] + fill[vertex]++] = t;
                }
            }
        }
        Array.Clear(_touched);
        _touch = 0;
    }

    /// <summary>Writes "MeshDeformer NAME: vertex I -> (x, y, z)" through one reusable buffer, without allocating.</summary>
    private void LogVertex(int index, Vector3 local)
    {
        var buffer = _line.AsSpan();
        int n = 0;
        Append(buffer, ref n, _linePrefix);
        n += Fmt(buffer[n..], index);
        Append(buffer, ref n, " -> (");
        n += Fmt(buffer[n..], local.X);
        Append(buffer, ref n, ", ");
        n += Fmt(buffer[n..], local.Y);
        Append(buffer, ref n, ", ");
        n += Fmt(buffer[n..], local.Z);
        Append(buffer, ref n, ")");
        Log.Info(buffer[..n]);
    }

    private static void Append(Span<char> buffer, ref int n, string text)
    {
        int count = Math.Min(text.Length, buffer.Length - n);
        text.AsSpan(0, count).CopyTo(buffer[n..]);
        n += count;
    }

    private static int Fmt(Span<char> into, float value) =>
        value.TryFormat(into, out int written, "F4", CultureInfo.InvariantCulture) ? written : 0;

    private static int Fmt(Span<char> into, int value) =>
        value.TryFormat(into, out int written, default, CultureInfo.InvariantCulture) ? written : 0;
}
