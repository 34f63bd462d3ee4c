/*
 * Paints small textures pixel by pixel from colour functions of a point (u, v), with v growing
 * from sky down to ground. Each picture method hands Draw a ground function, which has a colour
 * for every point, and sometimes an overlay from Gate or TruckAt, which gives null where the
 * ground should show. Inside a function the first matching test wins, so the order of tests
 * decides what lies in front. Nothing is cached: each call makes a new texture.
 */
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Game.Menu;

/// <summary>
/// Flat little landscapes drawn in code for the mode, weather and place choices and the main panel. Each choice
/// button holds its picture in an image named "Picture", so a picture rendered from the game's own scenes can
/// take its place by setting that image's texture.
/// </summary>
internal static class MainMenuChoicePictures
{
    /// <summary>
    /// The 2:1 shape matters to the drawing: round things double their u distance to match it, and
    /// another ratio would squash them.
    /// </summary>
    public const int Width = 160;
    public const int Height = 80;

    private static readonly Color Sky = new(0.52f, 0.74f, 0.95f);
    private static readonly Color RainSky = new(0.38f, 0.44f, 0.52f);
    private static readonly Color DuskSky = new(0.98f, 0.78f, 0.52f);
    private static readonly Color Grass = new(0.34f, 0.62f, 0.28f);
    private static readonly Color DarkGrass = new(0.22f, 0.45f, 0.2f);
    private static readonly Color Sand = new(0.93f, 0.78f, 0.5f);
    private static readonly Color Dirt = new(0.6f, 0.45f, 0.3f);
    private static readonly Color Orange = new(0.95f, 0.5f, 0.12f);
    private static readonly Color Truck = new(0.85f, 0.15f, 0.12f);

    public static Texture2D Offroad() => Draw("Pic_Offroad", (u, v) =>
    {
        float hill = 0.62f + 0.08f * MathF.Sin(u * 7f) + 0.04f * MathF.Sin(u * 17f);
        if (v < hill)
        {
            return Sky;
        }
        // A dirt track winding down towards the viewer, a checkpoint gate on it.
        float track = 0.5f + 0.18f * MathF.Sin(v * 9f) * (1.2f - v);
        // The half width is 0.05 at the skyline and grows below it, which gives depth: with the
        // skyline at 0.62 it reaches 0.145 at the bottom edge.
        if (MathF.Abs(u - track) < 0.05f + (v - hill) * 0.25f)
        {
            return Dirt;
        }
        return (int)(u * 30 + v * 11) % 5 == 0 ? DarkGrass : Grass;
    }, Gate(0.5f, 0.62f));

    public static Texture2D Stunt() => Draw("Pic_Stunt", (u, v) =>
    {
        if (v > 0.8f)
        {
            return Grass;
        }
        // A striped ramp rising to the right.
        float rampTop = 0.8f - (u - 0.3f) * 0.9f;
        // Grass has already taken v above 0.8, so only the sloping edge is tested. It climbs from
        // v 0.8 at u 0.3 to about 0.42 at u 0.72, and the truck hangs just past that end.
        if (u is > 0.3f and < 0.72f && v > rampTop)
        {
            return (int)((u + v) * 18) % 2 == 0 ? Orange : new Color(0.95f, 0.95f, 0.92f);
        }
        return Sky;
    }, TruckAt(0.78f, 0.3f));

    public static Texture2D Rain() => Draw("Pic_Rain", (u, v) =>
    {
        if (v > 0.72f)
        {
            return DarkGrass;
        }
        // Clouds are tested before the streaks, so no rain is drawn across them.
        if (Cloud(u, v, 0.35f, 0.28f) || Cloud(u, v, 0.62f, 0.22f))
        {
            return new Color(0.75f, 0.78f, 0.82f);
        }
        // Slanted streaks of rain.
        return (int)(u * 60 + v * 24) % 9 == 0 && v > 0.3f ? new Color(0.8f, 0.85f, 0.95f) : RainSky;
    });

    public static Texture2D Clear() => Draw("Pic_Clear", (u, v) =>
    {
        if (v > 0.72f)
        {
            return Grass;
        }
        float du = (u - 0.7f) * 2f, dv = v - 0.32f;
        float d = MathF.Sqrt(du * du + dv * dv);
        if (d < 0.16f)
        {
            return new Color(1f, 0.88f, 0.3f);
        }
        return d < 0.22f ? new Color(1f, 0.95f, 0.7f) : Sky;
    });

    public static Texture2D Forest() => Draw("Pic_Forest", (u, v) =>
    {
        if (v > 0.78f)
        {
            return Grass;
        }
        // A row of pines, each a triangle on a trunk.
        float cell = u * 7f;
        float local = cell - MathF.Floor(cell) - 0.5f;
        // The height comes from the whole cell number, so it is constant across one tree: cell 0
        // starts at v 0.22, cell 1 at about 0.31.
        float top = 0.22f + 0.12f * MathF.Abs(MathF.Sin(MathF.Floor(cell) * 2.3f));
        // At v 0.72 the half width is at most 0.45 of a cell, so neighbouring pines do not touch.
        if (v > top && MathF.Abs(local) < (v - top) * 0.9f && v < 0.72f)
        {
            return (int)MathF.Floor(cell) % 2 == 0 ? DarkGrass : new Color(0.16f, 0.38f, 0.2f);
        }
        if (v >= 0.72f && MathF.Abs(local) < 0.05f)
        {
            return new Color(0.4f, 0.26f, 0.15f);
        }
        return Sky;
    });

    public static Texture2D Desert() => Draw("Pic_Desert", (u, v) =>
    {
        float dune = 0.58f + 0.1f * MathF.Sin(u * 5f + 1f) + 0.05f * MathF.Sin(u * 13f);
        if (v > dune)
        {
            return v > dune + 0.06f ? Sand : new Color(0.98f, 0.86f, 0.6f);
        }
        float du = (u - 0.25f) * 2f, dv = v - 0.3f;
        return MathF.Sqrt(du * du + dv * dv) < 0.14f ? new Color(1f, 0.95f, 0.75f) : DuskSky;
    });

    /// <summary>The main panel's picture: a truck cresting a hill against the sky.</summary>
    public static Texture2D Hero() => Draw("Pic_Hero", (u, v) =>
    {
        // A bell curve lifts the hill to v 0.45 at u 0.55, right under the truck, and leaves it
        // near 0.69 at the left edge.
        float hill = 0.7f - 0.25f * MathF.Exp(-(u - 0.55f) * (u - 0.55f) * 12f);
        if (v > hill)
        {
            return (int)(u * 40 + v * 13) % 6 == 0 ? DarkGrass : Grass;
        }
        float far = 0.62f + 0.05f * MathF.Sin(u * 9f);
        return v > far ? new Color(0.45f, 0.62f, 0.75f) : Color.Lerp(new Color(0.4f, 0.62f, 0.95f), new Color(0.85f, 0.92f, 1f), v);
    }, TruckAt(0.55f, 0.38f));

    // A checkpoint gate: two orange posts and a yellow banner.
    private static Func<float, float, Color?> Gate(float cu, float cv) => (u, v) =>
    {
        bool post = v > cv - 0.22f && v < cv + 0.08f && (MathF.Abs(u - (cu - 0.12f)) < 0.012f || MathF.Abs(u - (cu + 0.12f)) < 0.012f);
        bool banner = MathF.Abs(u - cu) < 0.13f && v > cv - 0.24f && v < cv - 0.17f;
        return banner ? new Color(1f, 0.85f, 0.2f) : post ? Orange : null;
    };

    // A chunky truck side-on: body, cab, two dark wheels.
    private static Func<float, float, Color?> TruckAt(float cu, float cv) => (u, v) =>
    {
        float x = (u - cu) * 2f, y = v - cv;
        // The wheels come first so that they cover the body's lower edge.
        if (MathF.Sqrt((x + 0.1f) * (x + 0.1f) + (y - 0.09f) * (y - 0.09f)) < 0.055f || MathF.Sqrt((x - 0.1f) * (x - 0.1f) + (y - 0.09f) * (y - 0.09f)) < 0.055f)
        {
            return new Color(0.12f, 0.12f, 0.14f);
        }
        if (MathF.Abs(x) < 0.17f && y is > 0f and < 0.08f)
        {
            return Truck;
        }
        if (x is > -0.06f and < 0.08f && y is > -0.07f and <= 0f)
        {
            return x > 0.02f && y < -0.015f ? new Color(0.25f, 0.35f, 0.5f) : Truck;
        }
        return null;
    };

    private static bool Cloud(float u, float v, float cu, float cv)
    {
        // Three overlapping discs 0.08 apart in u, the middle one raised by 0.03. Squared
        // distances are compared, so no root is needed.
        for (int k = -1; k <= 1; k++)
        {
            float du = (u - cu - k * 0.08f) * 2f, dv = v - cv - (k == 0 ? -0.03f : 0);
            if (du * du + dv * dv < 0.012f)
            {
                return true;
            }
        }
        return false;
    }

    private static Texture2D Draw(string name, Func<float, float, Color> ground, Func<float, float, Color?>? over = null)
    {
        var t = new Texture2D(name, Width, Height);
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Samples the pixel's centre, so u runs from 0.003 to 0.997 and never reaches 0 or
                // 1.
                float u = (x + 0.5f) / Width, v = (y + 0.5f) / Height;
                // A missing overlay and an overlay that returns null both fall through to the
                // ground colour.
                t.SetPixel(x, y, over?.Invoke(u, v) ?? ground(u, v));
            }
        }
        t.MarkChanged();
        return t;
    }
}
