using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Rendering;

/// <summary>
/// Bakes the light of what never moves, once, when a level has loaded: how much sun each vertex of the static
/// scenery sees (soft shadows) and how much sky (ambient occlusion), and how deep each point of a water surface
/// lies over the ground. Seen from the sun and from a ring of sky directions, the static triangles are drawn into
/// small depth pictures on the CPU; a point is shadowed from a direction when something nearer lies in front of it.
/// Nothing of this runs per frame.
/// </summary>
public static class LightBaker
{
    /// <summary>The sky directions whose visibility makes the ambient occlusion: the zenith and a ring below it.</summary>
    private const int RingDirections = 8;
    private const float RingElevation = 0.62f; // about 35 degrees above the horizon
    // Texel sizes of the depth pictures, and the limits on their size: a small showroom needs few texels, a
    // kilometre of forest many.
    private const float SunTexel = 0.4f;
    private const float SkyTexel = 1.2f;
    private const int MaxSunResolution = 2048;
    private const int MaxSkyResolution = 768;
    private const float MaxWaterDepth = 4f;

    /// <summary>
    /// Whether the depth pictures are drawn and read eight texels at a time where the machine can (the same results
    /// to the bit as one at a time, which the tests check by switching this off).
    /// </summary>
    internal static bool Wide { get; set; } = Vector256.IsHardwareAccelerated;

    /// <summary>What a bake did, for the log and the benchmark.</summary>
    public readonly record struct Report(int Renderers, int Vertices, int Texels, int WaterSurfaces, int Occluders);

    /// <summary>
    /// Whether <paramref name="renderer"/> draws static scenery: nothing on its object or above it moves it (no
    /// behaviour, no dynamic body) and it is not a mesh that dents.
    /// </summary>
    public static bool IsStatic(MeshRenderer renderer)
    {
        if (renderer.GameObject.CompareTag("DeformableMesh"))
        {
            return false;
        }
        for (var t = renderer.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour or Rigidbody { IsDynamic: true } or BlobShadow)
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>
    /// Bakes every active static renderer of <paramref name="world"/>. Renderers get their own copy of their mesh
    /// (shared meshes stand in many places, each lit differently); ground materials marked
    /// <see cref="Material.BakeIntoTexture"/> get their own copy of their texture. Returns what it baked.
    /// </summary>
    public static Report Bake(World world, Vector3 sunDirection, Color ambient, Color sun)
    {
        var queue = new RenderQueue();
        queue.Collect(world);
        return Bake(queue.Items, sunDirection, ambient, sun);
    }

    /// <summary>
    /// Bakes the static ones of <paramref name="items"/>, collected from a world beforehand; see the other overload.
    /// <paramref name="meshesLit"/>, when given, gets the renderers' lit copies of their meshes as soon as they are
    /// made, before the rest of the bake ends and before any renderer has them, so that they can go on the GPU
    /// meanwhile; it is called on a worker.
    /// </summary>
    public static Report Bake(IReadOnlyList<RenderItem> items, Vector3 sunDirection, Color ambient, Color sun, Action<IReadOnlyList<Mesh>>? meshesLit = null)
    {
        var receivers = new List<RenderItem>();
        var water = new List<RenderItem>();
        var occluders = new List<RenderItem>();
        foreach (var item in items)
        {
            GiveGrain(item);
            if (!IsStatic(item.Renderer))
            {
                continue;
            }
            var m = item.Material;
            if (m.Water)
            {
                water.Add(item);
                continue;
            }
            if (m.Unlit || m.Color.A < 0.999f)
            {
                continue;
            }
            receivers.Add(item);
            if (item.Renderer.CastsShadow || m.BakeIntoTexture)
            {
                occluders.Add(item);
            }
        }
        if (receivers.Count == 0 && water.Count == 0)
        {
            return default;
        }

        var toSun = -Vector3.Normalize(sunDirection);
        var triangles = Triangles(occluders, out var min, out var max);
        var views = new DepthView[RingDirections + 2];
        float extent = MathF.Max(max.X - min.X, MathF.Max(max.Y - min.Y, max.Z - min.Z));
        int sunSize = Math.Clamp((int)(extent / SunTexel), 512, MaxSunResolution);
        int skySize = Math.Clamp((int)(extent / SkyTexel), 256, MaxSkyResolution);
        try
        {
            views[0] = new DepthView(toSun, min, max, sunSize);
            views[1] = new DepthView(Vector3.UnitY, min, max, skySize);
            for (int i = 0; i < RingDirections; i++)
            {
                float a = (i + 0.5f) / RingDirections * MathF.Tau;
                float c = MathF.Cos(RingElevation);
                views[i + 2] = new DepthView(new Vector3(MathF.Cos(a) * c, MathF.Sin(RingElevation), MathF.Sin(a) * c), min, max, skySize);
            }
            // Each picture, and each band of rows of one, is independent of the others, so they are drawn side by
            // side: the big sun picture in bands about the size of a sky picture. The result is the same in any order.
            var bands = new List<(DepthView View, int From, int To)>();
            foreach (var view in views)
            {
                int rows = Math.Max(64, skySize * skySize / view.Size);
                for (int from = 0; from < view.Size; from += rows)
                {
                    bands.Add((view, from, Math.Min(view.Size, from + rows)));
                }
            }
            Parallel.For(0, bands.Count, i => bands[i].View.Draw(triangles, bands[i].From, bands[i].To));
            return Finish(receivers, water, occluders, views, ambient, sun, toSun, meshesLit);
        }
        finally
        {
            // The pictures are large and live only through the bake: given back at once, not left to a collection.
            foreach (var view in views)
            {
                view?.Dispose();
            }
        }
    }

    private static Report Finish(List<RenderItem> receivers, List<RenderItem> water, List<RenderItem> occluders, DepthView[] views, Color ambient, Color sun, Vector3 toSun, Action<IReadOnlyList<Mesh>>? meshesLit)
    {
        var lighting = new Lighting(views, ambient, sun, toSun);
        int vertices = 0, texels = 0;
        // The ground pictures, the renderers' vertices and the water surfaces each depend on the depth pictures
        // alone, so all three are worked out at once (the vertices side by side, each in its own copy of the mesh)
        // and put in place afterwards, in order. A picture shared by several renderers is baked for the first.
        var pictures = new List<(int Receiver, Texture2D Texture)>();
        var pictureOf = new Dictionary<(Material, Texture2D), int>();
        for (int i = 0; i < receivers.Count; i++)
        {
            var item = receivers[i];
            if (item.Material.BakeIntoTexture && item.Material.MainTexture is { } texture && pictureOf.TryAdd((item.Material, texture), pictures.Count))
            {
                pictures.Add((i, texture));
            }
        }
        var copies = new Material[pictures.Count];
        var lit = new Mesh[receivers.Count];
        var surfaces = new Mesh[water.Count];
        Parallel.Invoke(
            () =>
            {
                for (int p = 0; p < pictures.Count; p++)
                {
                    copies[p] = BakeTexture(receivers[pictures[p].Receiver], pictures[p].Texture, lighting);
                }
            },
            () =>
            {
                Parallel.For(0, receivers.Count, i =>
                {
                    var item = receivers[i];
                    if (!(item.Material.BakeIntoTexture && item.Material.MainTexture is not null))
                    {
                        var mesh = item.Mesh.Clone(item.Mesh.Name);
                        mesh.SetColors(BakeVertices(item.Mesh, item.World, lighting));
                        lit[i] = mesh;
                    }
                });
                // The ground pictures take longer than the vertices.
                meshesLit?.Invoke(Array.FindAll(lit, m => m is not null));
            },
            () => Parallel.For(0, water.Count, w => surfaces[w] = WaterSurface(water[w], views[1])));
        foreach (var (_, texture) in pictures)
        {
            texels += texture.Width * texture.Height;
        }
        for (int i = 0; i < receivers.Count; i++)
        {
            var item = receivers[i];
            if (item.Material.BakeIntoTexture && item.Material.MainTexture is { } texture)
            {
                item.Renderer.Material = copies[pictureOf[(item.Material, texture)]];
                continue;
            }
            var mesh = lit[i];
            item.Renderer.Mesh = mesh;
            vertices += mesh.Vertices.Length;
        }
        for (int w = 0; w < water.Count; w++)
        {
            water[w].Renderer.Mesh = surfaces[w];
        }
        return new Report(receivers.Count, vertices, texels, water.Count, occluders.Count);
    }

    /// <summary>
    /// Ground that says what it is made of (its collider's surface kind), or a patch that ruts (mud, snow),
    /// shows that kind's grain, unless its material already has a grain of its own.
    /// </summary>
    public static void GiveGrain(RenderItem item)
    {
        var m = item.Material;
        if (m.DetailTexture is not null || m.Water || m.Unlit)
        {
            return;
        }
        var kind = SurfaceKind.Default;
        var colliders = item.Renderer.GameObject.Components;
        for (int i = 0; i < colliders.Count; i++)
        {
            if (colliders[i] is Collider { IsTrigger: false } c && c.Surface != SurfaceKind.Default)
            {
                kind = c.Surface;
                break;
            }
        }
        if (kind == SurfaceKind.Default && item.Renderer.GameObject.CompareTag("DeformableMesh"))
        {
            kind = SurfaceDetail.KindForColor(m.Color);
        }
        var mask = SurfaceDetail.MaskFor(kind);
        if (mask.R + mask.G + mask.B + mask.A <= 0)
        {
            return;
        }
        m.DetailTexture = SurfaceDetail.Texture;
        m.DetailMask = mask;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color[] BakeVertices(Mesh mesh, Matrix4x4 world, Lighting lighting)
    {
        var colors = new Color[mesh.Vertices.Length];
        for (int i = 0; i < colors.Length; i++)
        {
            var n = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], world));
            var p = Vector3.Transform(mesh.Vertices[i], world);
            lighting.At(p, n, out float sun, out float sky);
            colors[i] = new Color(sun, sky, 1f);
        }
        return colors;
    }

    /// <summary>
    /// A copy of the ground's material and picture with the shadow and occlusion multiplied in: each texel's
    /// place on the ground is found by drawing the mesh's triangles in texture space. The alpha becomes the
    /// ground-grain selector of the texel's painted colour.
    /// </summary>
    private static Material BakeTexture(RenderItem item, Texture2D source, Lighting lighting)
    {
        var copy = new Texture2D(source.Name + "_Baked", source.Width, source.Height);
        Array.Copy(source.Pixels, copy.Pixels, source.Pixels.Length);
        var mesh = item.Mesh;
        var scale = item.Material.MainTextureScale;
        int w = source.Width, h = source.Height;
        var done = new bool[w * h];
        var idx = mesh.Indices;
        // Bands of rows side by side: a texel lies in one band, and within it the triangles still come in their
        // order, so the first triangle over a texel lights it, as in one pass. Each triangle's place in the
        // picture is worked out once, and each band gets the list of the triangles that reach it.
        const int BandRows = 16;
        int bandCount = (h + BandRows - 1) / BandRows;
        int triangles = idx.Length / 3;
        var uvs = new Vector2[idx.Length];
        var rows = new (int Y0, int Y1)[triangles];
        var perBand = new int[bandCount + 1];
        for (int t = 0; t < triangles; t++)
        {
            Vector2 ua = mesh.Uvs[idx[3 * t]] * scale * new Vector2(w, h), ub = mesh.Uvs[idx[3 * t + 1]] * scale * new Vector2(w, h), uc = mesh.Uvs[idx[3 * t + 2]] * scale * new Vector2(w, h);
            uvs[3 * t] = ua;
            uvs[3 * t + 1] = ub;
            uvs[3 * t + 2] = uc;
            int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ua.Y, MathF.Min(ub.Y, uc.Y))));
            int y1 = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(ua.Y, MathF.Max(ub.Y, uc.Y))));
            if (MathF.Abs(Edge(ua, ub, uc)) < 1e-9f || y0 > y1)
            {
                rows[t] = (0, -1);
                continue;
            }
            rows[t] = (y0, y1);
            for (int b = y0 / BandRows; b <= y1 / BandRows; b++)
            {
                perBand[b + 1]++;
            }
        }
        for (int b = 0; b < bandCount; b++)
        {
            perBand[b + 1] += perBand[b];
        }
        var order = new int[perBand[bandCount]];
        var fill = (int[])perBand.Clone();
        for (int t = 0; t < triangles; t++)
        {
            var (y0, y1) = rows[t];
            for (int b = y0 / BandRows; y0 <= y1 && b <= y1 / BandRows; b++)
            {
                order[fill[b]++] = t;
            }
        }
        Parallel.For(0, bandCount, band => BakeBand(band, band * BandRows, Math.Min(h, (band + 1) * BandRows) - 1));
        for (int k = 0; k < done.Length; k++)
        {
            if (!done[k])
            {
                var src = source.Pixels[k];
                copy.Pixels[k] = src with { A = SurfaceDetail.SelectorFor(src) };
            }
        }
        copy.MarkChanged();
        var m = item.Material;
        return new Material(m.Name + "_Baked", m.Color, copy)
        {
            MainTextureScale = m.MainTextureScale,
            Emission = m.Emission,
            DetailTexture = m.DetailTexture ?? SurfaceDetail.Texture,
            DetailMask = m.DetailMask,
            DetailSize = m.DetailSize,
            // The shadow is in the picture now; drawing it again must not bake it twice.
            BakeIntoTexture = false,
        };

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void BakeBand(int band, int top, int bottom)
        {
            for (int o = perBand[band]; o < perBand[band + 1]; o++)
            {
                int t = order[o];
                int a = idx[3 * t], b = idx[3 * t + 1], c = idx[3 * t + 2];
                Vector2 ua = uvs[3 * t], ub = uvs[3 * t + 1], uc = uvs[3 * t + 2];
                float area = Edge(ua, ub, uc);
                int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ua.X, MathF.Min(ub.X, uc.X))));
                int x1 = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(ua.X, MathF.Max(ub.X, uc.X))));
                int y0 = Math.Max(top, rows[t].Y0);
                int y1 = Math.Min(bottom, rows[t].Y1);
                Vector3 pa = Vector3.Transform(mesh.Vertices[a], item.World), pb = Vector3.Transform(mesh.Vertices[b], item.World), pc = Vector3.Transform(mesh.Vertices[c], item.World);
                Vector3 na = Vector3.TransformNormal(mesh.Normals[a], item.World), nb = Vector3.TransformNormal(mesh.Normals[b], item.World), nc = Vector3.TransformNormal(mesh.Normals[c], item.World);
                for (int y = y0; y <= y1; y++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int k = y * w + x;
                        if (done[k])
                        {
                            continue;
                        }
                        var q = new Vector2(x + 0.5f, y + 0.5f);
                        float wa = Edge(ub, uc, q) / area, wb = Edge(uc, ua, q) / area, wc = 1 - wa - wb;
                        if (wa < -1e-4f || wb < -1e-4f || wc < -1e-4f)
                        {
                            continue;
                        }
                        done[k] = true;
                        var p = pa * wa + pb * wb + pc * wc;
                        var n = Vector3.Normalize(na * wa + nb * wb + nc * wc);
                        lighting.At(p, n, out float sun, out float sky);
                        var src = source.Pixels[k];
                        float f = lighting.GroundFactor(n, sun, sky);
                        copy.Pixels[k] = new Color(src.R * f, src.G * f, src.B * f, SurfaceDetail.SelectorFor(src));
                    }
                }
            }
        }
    }

    /// <summary>
    /// A fine grid over the top of a water body (its mesh's upper face), each vertex holding how deep the ground
    /// lies beneath it (R, 0 at the shore to 1 at <see cref="MaxWaterDepth"/> or more), as the water shader wants.
    /// </summary>
    private static Mesh WaterSurface(RenderItem item, DepthView above)
    {
        var m = item.Mesh;
        var min = m.BoundsMin;
        var max = m.BoundsMax;
        var size = Vector3.Transform(max, item.World) - Vector3.Transform(min, item.World);
        float span = MathF.Max(MathF.Abs(size.X), MathF.Abs(size.Z));
        // Fine enough for the shore to read, coarse enough that eight pools cost little to draw.
        int cells = Math.Clamp((int)(span / 2.5f), 16, 32);
        int cols = cells + 1;
        var v = new Vector3[cols * cols];
        var n = new Vector3[v.Length];
        var uv = new Vector2[v.Length];
        var c = new Color[v.Length];
        var inside = new bool[v.Length];
        for (int j = 0; j < cols; j++)
        {
            for (int i = 0; i < cols; i++)
            {
                float u = i / (float)cells, w = j / (float)cells;
                var local = new Vector3(min.X + (max.X - min.X) * u, max.Y, min.Z + (max.Z - min.Z) * w);
                int k = j * cols + i;
                v[k] = local;
                n[k] = Vector3.UnitY;
                uv[k] = new Vector2(u, w);
                inside[k] = i > 0 && j > 0 && i < cells && j < cells && OverTop(m, local);
            }
        }
        // Water laid over flat ground has no depth to measure, so the distance from its shore stands in for
        // depth too: shallow and foamy at the edge, deep in the middle, whichever is deeper.
        var shore = ShoreDistance(inside, cols);
        float cell = span / cells;
        for (int k = 0; k < v.Length; k++)
        {
            var p = Vector3.Transform(v[k], item.World);
            float ground = above.SurfaceHeight(p);
            float measured = float.IsNaN(ground) ? 0 : p.Y - ground;
            float depth = Math.Clamp(MathF.Max(measured, shore[k] * cell * 0.35f), 0, MaxWaterDepth);
            c[k] = new Color(depth / MaxWaterDepth, 1f, 1f);
        }
        // Only the cells wholly over the body's own top face: a round lake stays round.
        var over = new bool[v.Length];
        for (int k = 0; k < v.Length; k++)
        {
            over[k] = OverTop(m, v[k]);
        }
        var idx = new List<int>(cells * cells * 6);
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                int a = j * cols + i, b = a + 1, d = a + cols, e = d + 1;
                if (!(over[a] && over[b] && over[d] && over[e]))
                {
                    continue;
                }
                idx.AddRange([a, d, b, b, d, e]);
            }
        }
        var mesh = new Mesh(m.Name + "_Surface", v, n, uv, idx.ToArray());
        mesh.SetColors(c);
        return mesh;
    }

    /// <summary>Grid steps from each point to the nearest point outside (a two-pass chamfer distance).</summary>
    private static float[] ShoreDistance(bool[] inside, int cols)
    {
        var d = new float[inside.Length];
        for (int k = 0; k < d.Length; k++)
        {
            d[k] = inside[k] ? float.MaxValue : 0;
        }
        const float Diagonal = 1.4142f;
        for (int j = 0; j < cols; j++)
        {
            for (int i = 0; i < cols; i++)
            {
                int k = j * cols + i;
                if (i > 0) d[k] = MathF.Min(d[k], d[k - 1] + 1);
                if (j > 0) d[k] = MathF.Min(d[k], d[k - cols] + 1);
                if (i > 0 && j > 0) d[k] = MathF.Min(d[k], d[k - cols - 1] + Diagonal);
                if (i < cols - 1 && j > 0) d[k] = MathF.Min(d[k], d[k - cols + 1] + Diagonal);
            }
        }
        for (int j = cols - 1; j >= 0; j--)
        {
            for (int i = cols - 1; i >= 0; i--)
            {
                int k = j * cols + i;
                if (i < cols - 1) d[k] = MathF.Min(d[k], d[k + 1] + 1);
                if (j < cols - 1) d[k] = MathF.Min(d[k], d[k + cols] + 1);
                if (i < cols - 1 && j < cols - 1) d[k] = MathF.Min(d[k], d[k + cols + 1] + Diagonal);
                if (i > 0 && j < cols - 1) d[k] = MathF.Min(d[k], d[k + cols - 1] + Diagonal);
            }
        }
        return d;
    }

    /// <summary>Whether a point lies, seen from above, over one of the mesh's upward faces.</summary>
    private static bool OverTop(Mesh m, Vector3 p)
    {
        var q = new Vector2(p.X, p.Z);
        var idx = m.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = m.Vertices[idx[t]], b = m.Vertices[idx[t + 1]], c = m.Vertices[idx[t + 2]];
            if (Vector3.Cross(b - a, c - a).Y <= 0)
            {
                continue;
            }
            Vector2 a2 = new(a.X, a.Z), b2 = new(b.X, b.Z), c2 = new(c.X, c.Z);
            float e0 = Edge(a2, b2, q), e1 = Edge(b2, c2, q), e2 = Edge(c2, a2, q);
            if ((e0 >= 0 && e1 >= 0 && e2 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0))
            {
                return true;
            }
        }
        return false;
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector3[] Triangles(List<RenderItem> items, out Vector3 min, out Vector3 max)
    {
        var starts = new int[items.Count + 1];
        for (int n = 0; n < items.Count; n++)
        {
            starts[n + 1] = starts[n] + items[n].Mesh.Indices.Length;
        }
        int count = starts[^1];
        var tris = new Vector3[count];
        // Each item's points go to their own stretch of the array; the bounds are put together in item order.
        var lows = new Vector3[items.Count];
        var highs = new Vector3[items.Count];
        Parallel.For(0, items.Count, n => Place(items[n], tris, starts[n], out lows[n], out highs[n]));
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int n = 0; n < items.Count; n++)
        {
            min = Vector3.Min(min, lows[n]);
            max = Vector3.Max(max, highs[n]);
        }
        if (count == 0)
        {
            min = max = Vector3.Zero;
        }
        return tris;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Place(RenderItem item, Vector3[] tris, int at, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var v = item.Mesh.Vertices;
        var world = item.World;
        foreach (int i in item.Mesh.Indices)
        {
            var p = Vector3.Transform(v[i], world);
            tris[at++] = p;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
    }

    /// <summary>Visibility of a point from the sun and the sky, from the depth pictures.</summary>
    private sealed class Lighting(DepthView[] views, Color ambient, Color sun, Vector3 toSun)
    {
        private readonly float _ambient = Luma(ambient);
        private readonly float _sun = Luma(sun);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void At(Vector3 p, Vector3 n, out float sunSeen, out float skySeen)
        {
            // Lifted off its own surface a little, so a face does not shadow itself.
            var q = p + n * 0.12f;
            sunSeen = Vector3.Dot(n, toSun) <= 0 ? 1f : views[0].Visibility(q, soft: 2);
            float seen = 0, total = 0;
            for (int i = 1; i < views.Length; i++)
            {
                float w = MathF.Max(Vector3.Dot(n, views[i].Direction), 0) + 0.15f;
                seen += w * views[i].Visibility(q, soft: 1);
                total += w;
            }
            // Open ground reads 1; a corner that sees half the sky about 0.55, never black.
            skySeen = 0.35f + 0.65f * (total > 0 ? seen / total : 1f);
        }

        /// <summary>How much darker a ground texel draws for its shadow and occlusion, given that the shader still adds the sun's direct light.</summary>
        public float GroundFactor(Vector3 n, float sunSeen, float skySeen)
        {
            float direct = _sun * MathF.Max(Vector3.Dot(n, toSun), 0);
            float full = _ambient + direct;
            if (full <= 1e-4f)
            {
                return skySeen;
            }
            return (_ambient * skySeen + direct * sunSeen) / full;
        }

        private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
    }

    /// <summary>
    /// An orthographic depth picture of the static triangles seen along <see cref="Direction"/> (looking from
    /// far out towards the scene): each texel keeps the nearest distance towards the light.
    /// </summary>
    internal sealed unsafe class DepthView : IDisposable
    {
        private readonly Vector3 _right, _up;
        private readonly float _originX, _originY, _texel;
        private readonly int _size;
        // Outside the managed heap: tens of megabytes for one bake, given back by Dispose.
        private float* _height;
        private static readonly Vector256<int> Lanes = Vector256.Create(0, 1, 2, 3, 4, 5, 6, 7);

        public DepthView(Vector3 direction, Vector3 min, Vector3 max, int size)
        {
            Direction = Vector3.Normalize(direction);
            var helper = MathF.Abs(Direction.Y) > 0.95f ? Vector3.UnitZ : Vector3.UnitY;
            _right = Vector3.Normalize(Vector3.Cross(helper, Direction));
            _up = Vector3.Cross(Direction, _right);
            _size = size;
            // The picture covers the bounds' corners as seen from this direction.
            float lx = float.MaxValue, ly = float.MaxValue, hx = float.MinValue, hy = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                float x = Vector3.Dot(c, _right), y = Vector3.Dot(c, _up);
                lx = MathF.Min(lx, x);
                ly = MathF.Min(ly, y);
                hx = MathF.Max(hx, x);
                hy = MathF.Max(hy, y);
            }
            _texel = MathF.Max(MathF.Max(hx - lx, hy - ly) / size, 1e-3f);
            _originX = lx;
            _originY = ly;
            _height = (float*)NativeMemory.Alloc((nuint)size * (nuint)size, sizeof(float));
        }

        public Vector3 Direction { get; }

        public int Size => _size;

        /// <summary>The depth kept at texel (<paramref name="x"/>, <paramref name="y"/>).</summary>
        public float this[int x, int y] => _height[(long)y * _size + x];

        public void Dispose()
        {
            NativeMemory.Free(_height);
            _height = null;
        }

        /// <summary>
        /// Draws every triangle (three points each) into rows <paramref name="rowFrom"/> to <paramref name="rowTo"/>
        /// (exclusive), keeping per texel the point furthest towards the light.
        /// </summary>
        // The bake's inner loops run once a load, too few calls for tiered compilation to ever recompile their
        // precompiled code: compiled fully optimised for this machine at their first call instead.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Draw(Vector3[] tris, int rowFrom, int rowTo)
        {
            new Span<float>(_height + (long)rowFrom * _size, (rowTo - rowFrom) * _size).Fill(float.NegativeInfinity);
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                Project(tris[t], out float ax, out float ay, out float ad);
                Project(tris[t + 1], out float bx, out float by, out float bd);
                Project(tris[t + 2], out float cx, out float cy, out float cd);
                float area = (bx - ax) * (cy - ay) - (by - ay) * (cx - ax);
                if (MathF.Abs(area) < 1e-6f)
                {
                    continue;
                }
                int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(ax, MathF.Min(bx, cx))));
                int x1 = Math.Min(_size - 1, (int)MathF.Ceiling(MathF.Max(ax, MathF.Max(bx, cx))));
                int y0 = Math.Max(rowFrom, (int)MathF.Floor(MathF.Min(ay, MathF.Min(by, cy))));
                int y1 = Math.Min(rowTo - 1, (int)MathF.Ceiling(MathF.Max(ay, MathF.Max(by, cy))));
                float inv = 1f / area;
                for (int y = y0; y <= y1; y++)
                {
                    float py = y + 0.5f;
                    int x = x0;
                    if (Wide)
                    {
                        // Eight texels of the row at once, with the same arithmetic in the same order as one at
                        // a time, so the picture is the same to the bit. A block never reaches past the row's
                        // end, where another band's row begins; the rest goes one at a time.
                        var pyCy = Vector256.Create(cy - py);
                        var pyBy = Vector256.Create(by - py);
                        var pyAy = Vector256.Create(ay - py);
                        float* row = _height + (long)y * _size;
                        for (; x <= x1 && x + Vector256<float>.Count <= _size; x += Vector256<float>.Count)
                        {
                            var px = Vector256.ConvertToSingle(Vector256.Create(x) + Lanes) + Vector256.Create(0.5f);
                            var wa = ((Vector256.Create(bx) - px) * pyCy - pyBy * (Vector256.Create(cx) - px)) * Vector256.Create(inv);
                            var wb = ((Vector256.Create(cx) - px) * pyAy - pyCy * (Vector256.Create(ax) - px)) * Vector256.Create(inv);
                            var wc = Vector256.Create(1f) - wa - wb;
                            var d = wa * Vector256.Create(ad) + wb * Vector256.Create(bd) + wc * Vector256.Create(cd);
                            var old = Vector256.Load(row + x);
                            var outside = Vector256.LessThan(wa, Vector256<float>.Zero) | Vector256.LessThan(wb, Vector256<float>.Zero) | Vector256.LessThan(wc, Vector256<float>.Zero)
                                | Vector256.GreaterThan(Vector256.Create(x) + Lanes, Vector256.Create(x1)).AsSingle();
                            var nearer = Vector256.AndNot(Vector256.GreaterThan(d, old), outside);
                            Vector256.ConditionalSelect(nearer, d, old).Store(row + x);
                        }
                    }
                    for (; x <= x1; x++)
                    {
                        float px = x + 0.5f;
                        float wa = ((bx - px) * (cy - py) - (by - py) * (cx - px)) * inv;
                        float wb = ((cx - px) * (ay - py) - (cy - py) * (ax - px)) * inv;
                        float wc = 1 - wa - wb;
                        if (wa < 0 || wb < 0 || wc < 0)
                        {
                            continue;
                        }
                        float d = wa * ad + wb * bd + wc * cd;
                        int k = y * _size + x;
                        if (d > _height[k])
                        {
                            _height[k] = d;
                        }
                    }
                }
            }
        }

        /// <summary>1 when nothing lies between the point and the light; a soft average over nearby texels.</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Visibility(Vector3 p, int soft)
        {
            Project(p, out float x, out float y, out float d);
            int cx = (int)x, cy = (int)y;
            float bias = _texel * 1.5f + 0.05f;
            int span = 2 * soft + 1;
            if (Wide && span <= Vector256<float>.Count && cx - soft >= 0 && cy - soft >= 0 && cy + soft < _size
                && cx - soft + Vector256<float>.Count <= _size)
            {
                // The whole neighbourhood lies in the picture: a row of it at a time, the texels past it masked off.
                var limit = Vector256.Create(d + bias);
                uint mask = (1u << span) - 1;
                int seen = 0;
                float* at = _height + (long)(cy - soft) * _size + (cx - soft);
                for (int j = 0; j < span; j++, at += _size)
                {
                    seen += BitOperations.PopCount(Vector256.LessThanOrEqual(Vector256.Load(at), limit).ExtractMostSignificantBits() & mask);
                }
                return seen / (float)(span * span);
            }
            int lit = 0, all = 0;
            for (int j = -soft; j <= soft; j++)
            {
                for (int i = -soft; i <= soft; i++)
                {
                    int tx = cx + i, ty = cy + j;
                    all++;
                    if ((uint)tx >= (uint)_size || (uint)ty >= (uint)_size || _height[ty * _size + tx] <= d + bias)
                    {
                        lit++;
                    }
                }
            }
            return lit / (float)all;
        }

        /// <summary>For the view from straight above: the height of the top surface under <paramref name="p"/>, NaN where none.</summary>
        public float SurfaceHeight(Vector3 p)
        {
            Project(p, out float x, out float y, out _);
            int tx = (int)x, ty = (int)y;
            if ((uint)tx >= (uint)_size || (uint)ty >= (uint)_size)
            {
                return float.NaN;
            }
            float h = _height[ty * _size + tx];
            return float.IsNegativeInfinity(h) ? float.NaN : h;
        }

        private void Project(Vector3 p, out float x, out float y, out float depth)
        {
            x = (Vector3.Dot(p, _right) - _originX) / _texel;
            y = (Vector3.Dot(p, _up) - _originY) / _texel;
            depth = Vector3.Dot(p, Direction);
        }
    }
}
