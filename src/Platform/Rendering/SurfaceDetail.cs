using OffroadStunts.Platform.Physics;

namespace OffroadStunts.Platform.Rendering;

/// <summary>
/// The grain that tells grounds apart up close: one small tiling picture whose four channels hold four patterns
/// (R grass blades, G dirt and mud with pebbles, B sand ripples, A snow with sparkle). 0.5 in a channel leaves the
/// colour as it is; the shader brightens above and darkens below.
/// </summary>
public static class SurfaceDetail
{
    public const int Size = 128;

    private static readonly Lazy<Texture2D> Shared = new(Paint);

    /// <summary>The one detail picture every ground material shares.</summary>
    public static Texture2D Texture => Shared.Value;

    /// <summary>Which channel (weights) of the detail picture shows on a surface kind; Default and Rock show none.</summary>
    public static Color MaskFor(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Grass => new Color(1, 0, 0, 0),
        SurfaceKind.Dirt => new Color(0, 1, 0, 0),
        // Mud: the dirt grain, flattened by wet sand's smoothness, so it reads as a slick puddle apart from the track.
        SurfaceKind.Mud => new Color(0, 0.55f, 0.25f, 0),
        SurfaceKind.Sand => new Color(0, 0, 1, 0),
        SurfaceKind.Snow => new Color(0, 0, 0, 1),
        _ => Color.Clear,
    };

    /// <summary>
    /// The kind a painted ground colour most likely shows, as the alpha that selects its pattern in a ground
    /// texture (0 grass, 1/3 dirt, 2/3 sand, 1 snow), so painted terrain gets grain without saying its kinds.
    /// </summary>
    public static float SelectorFor(Color c)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float lum = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        if (lum > 0.78f && max - min < 0.14f)
        {
            return 1f;
        }
        if (c.G > c.R * 1.02f && c.G > c.B)
        {
            return 0f;
        }
        if (c.R > 0.68f && lum > 0.58f)
        {
            return 2f / 3f;
        }
        return 1f / 3f;
    }

    /// <summary>The kind a patch of one colour most likely is: dark brown reads as mud, the rest as <see cref="SelectorFor"/> says.</summary>
    public static SurfaceKind KindForColor(Color c)
    {
        var kind = KindForSelector(SelectorFor(c));
        float lum = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        return kind == SurfaceKind.Dirt && lum < 0.3f ? SurfaceKind.Mud : kind;
    }

    /// <summary>The kind a selector alpha stands for (the inverse of <see cref="SelectorFor"/>).</summary>
    public static SurfaceKind KindForSelector(float alpha) => (int)MathF.Round(Math.Clamp(alpha, 0, 1) * 3) switch
    {
        0 => SurfaceKind.Grass,
        1 => SurfaceKind.Dirt,
        2 => SurfaceKind.Sand,
        _ => SurfaceKind.Snow,
    };

    private static Texture2D Paint()
    {
        var tex = new Texture2D("SurfaceDetail", Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                tex.SetPixel(x, y, new Color(Grass(x, y), Dirt(x, y), Sand(x, y), Snow(x, y)));
            }
        }
        tex.MarkChanged();
        return tex;
    }

    // Every pattern tiles: it is built from values on a wrapped lattice and from whole periods of sines.
    private static float Grass(int x, int y)
    {
        // Tufts: clumps of two sizes with fine blades between, darker in the hollows.
        float clumps = Value(x, y, 16, 16);
        float tufts = Value(x, y, 32, 32);
        float fine = Hash(x, y);
        return Math.Clamp(0.5f + 0.3f * (clumps - 0.5f) + 0.35f * (tufts - 0.5f) + 0.22f * (fine - 0.5f), 0, 1);
    }

    private static float Dirt(int x, int y)
    {
        float clods = Value(x, y, 16, 16);
        float v = 0.5f + 0.35f * (clods - 0.5f);
        // Pebbles: scattered small stones with a dark rim, about one in three cells of a jittered grid.
        const int Cell = 16;
        int cx = x / Cell, cy = y / Cell;
        if (Hash(cx + 201, cy + 57) > 0.38f)
        {
            return Math.Clamp(v + 0.12f * (Hash(x + 3, y + 11) - 0.5f), 0, 1);
        }
        float px = cx * Cell + 3 + Hash(cx, cy + 91) * (Cell - 6);
        float py = cy * Cell + 3 + Hash(cx + 37, cy) * (Cell - 6);
        float r = 1.2f + 1.6f * Hash(cx + 5, cy + 7);
        float d = MathF.Sqrt((x - px) * (x - px) + (y - py) * (y - py));
        if (d < r)
        {
            v = 0.68f - 0.12f * d / r;
        }
        else if (d < r + 1f)
        {
            v = 0.38f;
        }
        return Math.Clamp(v + 0.12f * (Hash(x + 3, y + 11) - 0.5f), 0, 1);
    }

    private static float Sand(int x, int y)
    {
        // Wind ripples: a few soft, slightly wavering bands and a fine grain.
        float wobble = 0.9f * MathF.Sin(MathF.Tau * x / Size);
        float ripple = MathF.Sin(MathF.Tau * (3 * y / (float)Size) + wobble);
        return Math.Clamp(0.5f + 0.09f * ripple + 0.1f * (Hash(x, y) - 0.5f), 0, 1);
    }

    private static float Snow(int x, int y)
    {
        float drift = Value(x, y, 8, 8);
        float v = 0.5f + 0.14f * (drift - 0.5f);
        return Hash(x + 17, y + 29) > 0.985f ? 1f : v;
    }

    /// <summary>Smooth value noise over a lattice of <paramref name="cellsX"/> × <paramref name="cellsY"/> cells that wraps at <see cref="Size"/>.</summary>
    private static float Value(int x, int y, int cellsX, int cellsY)
    {
        float fx = x * (float)cellsX / Size, fy = y * (float)cellsY / Size;
        int ix = (int)fx, iy = (int)fy;
        float tx = fx - ix, ty = fy - iy;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Hash(ix % cellsX, iy % cellsY), b = Hash((ix + 1) % cellsX, iy % cellsY);
        float c = Hash(ix % cellsX, (iy + 1) % cellsY), d = Hash((ix + 1) % cellsX, (iy + 1) % cellsY);
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    private static float Hash(int i, int j)
    {
        uint h = (uint)(i * 374761393 + j * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
