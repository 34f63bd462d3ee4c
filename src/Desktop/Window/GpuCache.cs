/*
 * Keeps one GPU copy for each mesh and texture object it is asked for, so drawing code can ask
 * again in every frame. A lookup has three outcomes: a first upload, an update when the source's
 * version differs from the stored one, or the stored copy as it is. BeginFrame advances the
 * counter that lookups stamp on entries, and every 120th frame it unloads what has gone unused too
 * long. The handles still belong to the cache, so ask for them afresh instead of keeping them
 * across frames. Uploads and unloads need the GL context current on the calling thread.
 */
using System.Numerics;
using Raylib_cs;
using PMesh = OffroadStunts.Platform.Rendering.Mesh;
using PColor = OffroadStunts.Platform.Rendering.Color;
using PTexture = OffroadStunts.Platform.Rendering.Texture2D;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// Meshes and textures on the GPU: uploaded on first use, updated when their <c>Version</c> changes, and
/// dropped once no frame has used them for a while (a scene load leaves the old ones behind).
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// With 65,535 vertices the highest index is 65,534, which still fits 16 bits; with one vertex
    /// more the mesh is expanded.
    /// </summary>
    private const int MaxIndexedVertices = ushort.MaxValue;
    /// <summary>
    /// Checked only on multiples of 120, so an entry can live longer than this: last used in frame
    /// 100, it stays at 240 (140 frames) and goes at 360 (260 frames).
    /// </summary>
    private const long EvictAfterFrames = 180;

    /// <summary>
    /// Keyed by object identity: two meshes with equal contents get an entry each.
    /// </summary>
    private readonly Dictionary<PMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private long _frame;

    public int MeshUploads { get; private set; }

    public int TextureUploads { get; private set; }

    /// <summary>
    /// Raylib's own default texture, which has no entry here and so is never unloaded by the cache.
    /// </summary>
    public static Texture2D WhiteTexture => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 == 0)
        {
            Evict();
        }
    }

    public Mesh GetMesh(PMesh mesh)
    {
        if (!_meshes.TryGetValue(mesh, out var entry))
        {
            entry = new MeshEntry { Gpu = Upload(mesh), Version = mesh.Version };
            _meshes[mesh] = entry;
            MeshUploads++;
        }
        else if (entry.Version != mesh.Version && (mesh.Colors is null) != (entry.Gpu.Colors == null))
        {
            // Baked light added or taken away: the buffers change shape, so upload anew.
            Raylib.UnloadMesh(entry.Gpu);
            entry.Gpu = Upload(mesh);
            entry.Version = mesh.Version;
            MeshUploads++;
        }
        else if (entry.Version != mesh.Version)
        {
            Refresh(mesh, ref entry.Gpu);
            entry.Version = mesh.Version;
        }
        entry.LastUsed = _frame;
        return entry.Gpu;
    }

    /// <summary>Whether every texel of <paramref name="texture"/> (uploaded, or none: white) has alpha 1.</summary>
    public bool IsOpaque(PTexture? texture)
    {
        if (texture is null)
        {
            return true;
        }
        // The lookup comes first: it creates a missing entry and recomputes the flag after a
        // version change, so the read below finds the key and a current answer.
        GetTexture(texture);
        return _textures[texture].Opaque;
    }

    public Texture2D GetTexture(PTexture? texture)
    {
        if (texture is null)
        {
            return WhiteTexture;
        }
        if (!_textures.TryGetValue(texture, out var entry))
        {
            entry = new TextureEntry { Gpu = UploadTexture(texture, out bool opaque), Version = texture.Version, Opaque = opaque };
            _textures[texture] = entry;
            TextureUploads++;
        }
        else if (entry.Version != texture.Version)
        {
            // Rewritten in place: UpdateTexture reads as many bytes as the stored width and height
            // call for, so a texture must keep its size between versions.
            var pixels = ToBytes(texture, split: false, out bool opaque);
            fixed (byte* p = pixels)
            {
                Raylib.UpdateTexture(entry.Gpu, p);
            }
            entry.Version = texture.Version;
            entry.Opaque = opaque;
        }
        entry.LastUsed = _frame;
        return entry.Gpu;
    }

    private static Mesh Upload(PMesh source)
    {
        // Raylib indexes with 16 bits: bigger meshes (the terrain) go up as plain triangles.
        bool expand = source.Vertices.Length > MaxIndexedVertices;
        // Expanded, each index becomes a vertex of its own: 70,000 vertices with 300,000 indices
        // go up as 300,000 vertices.
        int count = expand ? source.Indices.Length : source.Vertices.Length;
        // The arrays come from raylib's allocator because UnloadMesh frees them with it; they stay
        // allocated for Refresh to refill.
        var mesh = new Mesh
        {
            VertexCount = count,
            TriangleCount = source.TriangleCount,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = source.Colors is null ? null : (byte*)Raylib.MemAlloc((uint)(count * 4)),
        };
        Fill(source, ref mesh, expand, withUvs: true);
        if (!expand)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(source.Indices.Length * sizeof(ushort)));
            for (int i = 0; i < source.Indices.Length; i++)
            {
                mesh.Indices[i] = (ushort)source.Indices[i];
            }
        }
        Raylib.UploadMesh(ref mesh, true);
        return mesh;
    }

    private static void Refresh(PMesh source, ref Mesh mesh)
    {
        // Upload leaves Indices null just when it expanded, so the layout is read back from that.
        // The buffers keep their first size, so the source must keep its vertex count (its index
        // count if expanded); texture coordinates and the index buffer are not sent again.
        bool expand = mesh.Indices == null;
        Fill(source, ref mesh, expand, withUvs: false);
        // Buffers 0, 2 and 3 are raylib's slots for positions, normals and colours.
        Raylib.UpdateMeshBuffer(mesh, 0, mesh.Vertices, mesh.VertexCount * 3 * sizeof(float), 0);
        Raylib.UpdateMeshBuffer(mesh, 2, mesh.Normals, mesh.VertexCount * 3 * sizeof(float), 0);
        if (mesh.Colors != null)
        {
            Raylib.UpdateMeshBuffer(mesh, 3, mesh.Colors, mesh.VertexCount * 4, 0);
        }
    }

    private static void Fill(PMesh source, ref Mesh mesh, bool expand, bool withUvs)
    {
        var v = source.Vertices;
        var n = source.Normals;
        var uv = source.Uvs;
        var colors = source.Colors;
        int count = mesh.VertexCount;
        for (int i = 0; i < count; i++)
        {
            // Vertex i of an expanded mesh is a copy of the vertex its index names: with indices
            // 5, 9, 5, outputs 0 and 2 both copy vertex 5.
            int k = expand ? source.Indices[i] : i;
            Vector3 p = v[k], q = n[k];
            mesh.Vertices[i * 3] = p.X;
            mesh.Vertices[i * 3 + 1] = p.Y;
            mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = q.X;
            mesh.Normals[i * 3 + 1] = q.Y;
            mesh.Normals[i * 3 + 2] = q.Z;
            if (colors is not null && mesh.Colors != null)
            {
                var c = colors[k];
                mesh.Colors[i * 4] = ToByte(c.R);
                mesh.Colors[i * 4 + 1] = ToByte(c.G);
                mesh.Colors[i * 4 + 2] = ToByte(c.B);
                mesh.Colors[i * 4 + 3] = ToByte(c.A);
            }
            if (withUvs)
            {
                mesh.TexCoords[i * 2] = uv[k].X;
                mesh.TexCoords[i * 2 + 1] = uv[k].Y;
            }
        }
    }

    private static Texture2D UploadTexture(PTexture texture, out bool opaque)
    {
        var bytes = ToBytes(texture, split: true, out opaque);
        // UnloadImage frees the pixels with raylib's allocator, so they are copied out of the
        // managed array first.
        var data = (byte*)Raylib.MemAlloc((uint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(data, bytes.Length));
        var image = new Image { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var gpu = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }

    // A level's baked ground picture goes up in its first frame, which the player waits for: a big picture is
    // turned into bytes in stretches side by side when it first goes up.
    private const int BytesStretch = 1 << 14;

    private static byte[] ToBytes(PTexture texture, bool split, out bool opaque)
    {
        var px = texture.Pixels;
        var bytes = new byte[px.Length * 4];
        // Rounded up, so the last stretch may be short: 40,000 pixels make 3 stretches, the last
        // from 32,768 to 39,999.
        int stretches = (px.Length + BytesStretch - 1) / BytesStretch;
        if (!split || stretches <= 1)
        {
            opaque = ToBytes(px, bytes, 0, px.Length);
            return bytes;
        }
        int translucent = 0;
        // Each stretch writes its own part of the array, and the flag only goes from 0 to 1, so
        // the order of the workers does not matter. Parallel.For returns when all are done, so the
        // plain read after it is final.
        Parallel.For(0, stretches, s =>
        {
            if (!ToBytes(px, bytes, s * BytesStretch, Math.Min(px.Length, (s + 1) * BytesStretch)))
            {
                Interlocked.Exchange(ref translucent, 1);
            }
        });
        opaque = translucent == 0;
        return bytes;
    }

    /// <summary>Pixels <paramref name="from"/> to <paramref name="to"/> (exclusive) as bytes; whether each has alpha 1.</summary>
    private static bool ToBytes(PColor[] px, byte[] bytes, int from, int to)
    {
        bool opaque = true;
        for (int i = from; i < to; i++)
        {
            bytes[i * 4] = ToByte(px[i].R);
            bytes[i * 4 + 1] = ToByte(px[i].G);
            bytes[i * 4 + 2] = ToByte(px[i].B);
            byte a = ToByte(px[i].A);
            bytes[i * 4 + 3] = a;
            // Judged on the rounded byte, as the GPU gets it: alpha 0.999 becomes 255 and counts
            // as opaque.
            opaque &= a == 255;
        }
        return opaque;
    }

    /// <summary>
    /// Rounds to the nearest step, then clamps: 0.5 gives 127.5 and so 128, 1.2 gives 306 and so
    /// 255, and a negative value gives 0.
    /// </summary>
    internal static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private void Evict()
    {
        // Removing while going through a dictionary is allowed and needs no list of what to drop: a load's worth
        // of meshes going at once (the pieces merged for drawing, an old scene's) allocates nothing.
        foreach (var (mesh, entry) in _meshes)
        {
            if (_frame - entry.LastUsed > EvictAfterFrames)
            {
                _meshes.Remove(mesh);
                Raylib.UnloadMesh(entry.Gpu);
            }
        }
        foreach (var (texture, entry) in _textures)
        {
            if (_frame - entry.LastUsed > EvictAfterFrames)
            {
                _textures.Remove(texture);
                Raylib.UnloadTexture(entry.Gpu);
            }
        }
    }

    public void Dispose()
    {
        foreach (var e in _meshes.Values)
        {
            Raylib.UnloadMesh(e.Gpu);
        }
        foreach (var e in _textures.Values)
        {
            Raylib.UnloadTexture(e.Gpu);
        }
        _meshes.Clear();
        _textures.Clear();
    }

    /// <summary>
    /// A class, so that lookups can change an entry in place and hand its mesh on by reference
    /// without storing it back.
    /// </summary>
    private sealed class MeshEntry
    {
        public Mesh Gpu;
        public int Version;
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public Texture2D Gpu;
        public int Version;
        public bool Opaque;
        public long LastUsed;
    }
}
