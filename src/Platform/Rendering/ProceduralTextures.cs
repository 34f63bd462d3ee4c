namespace OffroadStunts.Platform.Rendering;

/// <summary>Pictures drawn in code: stripes, checks, tyre tread and simple faces.</summary>
public static class ProceduralTextures
{
    /// <summary>Stripes of <paramref name="stripe"/> pixels alternating <paramref name="a"/> and <paramref name="b"/>; diagonal if asked.</summary>
    public static Texture2D Stripes(int width, int height, Color a, Color b, int stripe = 8, bool vertical = true, bool diagonal = false, string name = "Stripes")
    {
        stripe = Math.Max(1, stripe);
        var t = new Texture2D(name, width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int k = diagonal ? x + y : vertical ? x : y;
                t.SetPixel(x, y, (k / stripe) % 2 == 0 ? a : b);
            }
        }
        return t;
    }

    /// <summary>A checkerboard of <paramref name="cells"/> × <paramref name="cells"/> squares.</summary>
    public static Texture2D Checks(int size, int cells, Color a, Color b, string name = "Checks")
    {
        cells = Math.Max(1, cells);
        var t = new Texture2D(name, size, size);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int cx = x * cells / size, cy = y * cells / size;
                t.SetPixel(x, y, (cx + cy) % 2 == 0 ? a : b);
            }
        }
        return t;
    }

    /// <summary>
    /// Tyre tread for a wheel's rolling surface: dark rubber with chevron lugs (u around the wheel, v across it).
    /// <paramref name="lugs"/> sets how many lugs go round; <paramref name="style"/> 0 chevrons, 1 blocks, 2 ribs.
    /// </summary>
    public static Texture2D Tread(int width = 128, int height = 64, int lugs = 12, int style = 0, Color? rubber = null, Color? groove = null, string name = "Tread")
    {
        var r = rubber ?? new Color(0.16f, 0.16f, 0.17f);
        var g = groove ?? new Color(0.05f, 0.05f, 0.05f);
        lugs = Math.Max(1, lugs);
        var t = new Texture2D(name, width, height);
        for (int y = 0; y < height; y++)
        {
            float v = (float)y / height;
            for (int x = 0; x < width; x++)
            {
                float u = (float)x / width * lugs;
                bool isGroove = style switch
                {
                    1 => Frac(u) < 0.3f || (v > 0.45f && v < 0.55f),
                    2 => Frac(v * 5f) < 0.25f,
                    _ => Frac(u + MathF.Abs(v - 0.5f) * 1.6f) < 0.28f,
                };
                float shade = 0.9f + 0.1f * MathF.Sin(v * MathF.PI);
                t.SetPixel(x, y, isGroove ? g : r * shade);
            }
        }
        return t;

        static float Frac(float f) => f - MathF.Floor(f);
    }

    /// <summary>A round face on a clear background: skin, two eyes, a mouth that smiles (1), is flat (0) or frowns (-1), optional hair.</summary>
    public static Texture2D Face(int size, Color skin, Color? hair = null, float smile = 1f, Color? background = null, string name = "Face")
    {
        var t = new Texture2D(name, size, size);
        var bg = background ?? Color.Clear;
        var dark = new Color(0.12f, 0.1f, 0.1f);
        float c = (size - 1) / 2f, radius = size * 0.46f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / radius, dy = (y - c) / radius;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                Color px = bg;
                if (d <= 1f)
                {
                    px = d > 0.94f ? skin * 0.75f : skin;
                    if (hair is { } h && dy < -0.45f + 0.12f * MathF.Cos(dx * 9f))
                    {
                        px = h;
                    }
                    // Eyes.
                    if (Dist(dx, dy, -0.35f, -0.15f) < 0.12f || Dist(dx, dy, 0.35f, -0.15f) < 0.12f)
                    {
                        px = dark;
                    }
                    // Mouth: a band along a parabola whose bend is the smile.
                    if (MathF.Abs(dx) < 0.45f)
                    {
                        float mouthY = 0.38f + smile * 0.25f * (0.2f - dx * dx);
                        if (MathF.Abs(dy - mouthY) < 0.05f)
                        {
                            px = dark;
                        }
                    }
                }
                t.SetPixel(x, y, px);
            }
        }
        return t;

        static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));
    }

    /// <summary>One colour, for materials that want a texture slot filled.</summary>
    public static Texture2D Solid(Color color, string name = "Solid")
    {
        var t = new Texture2D(name, 1, 1);
        t.SetPixel(0, 0, color);
        return t;
    }
}
