/*
 * Paints the ground colours in layers whose order matters: Paint first fills the whole picture
 * from position, height and distance to the lake, then draws each level's start disc and the track
 * through its targets on top. Disc and Track visit only the pixels in their bounding box and mix
 * through Blend, which reads the colour already there, so later layers cover earlier ones. Hash
 * supplies repeatable grain, so the same course gives the same picture.
 */
using System.Numerics;
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Game.Classic;

/// <summary>
/// The landscape's ground picture, one pixel per half metre: patchy grass, dirt tracks along every level's
/// course from its start through its targets, bare earth at the starts and a muddy lake shore.
/// </summary>
internal static class ClassicGroundTexture
{
    public const int Width = 1000;
    public const int Height = 800;
    private const float TrackHalfWidth = 3.5f;

    public static Texture2D Paint(ClassicCourse course)
    {
        var texture = new Texture2D("ClassicGround", Width, Height);
        var pixels = texture.Pixels;
        // World units per pixel, 0.5 here; Track and Disc use the same names for the inverse, 2
        // pixels per unit.
        float sx = ClassicLandscape.Width / Width, sz = ClassicLandscape.Depth / Height;
        var grassDark = new Vector3(0.27f, 0.45f, 0.18f);
        var grassLight = new Vector3(0.45f, 0.62f, 0.26f);
        var dry = new Vector3(0.62f, 0.6f, 0.33f);
        for (int py = 0; py < Height; py++)
        {
            float z = (py + 0.5f) * sz;
            for (int px = 0; px < Width; px++)
            {
                float x = (px + 0.5f) * sx;
                // The two waves move patches at most 0.25 each from 0.5, so it stays within 0 to
                // 1; the grain can push it 0.06 past, hence the clamp below.
                float patches = 0.5f + 0.25f * MathF.Sin(x / 13f + MathF.Sin(z / 17f)) + 0.25f * MathF.Sin(z / 9f - x / 23f);
                float grain = Hash(px, py) * 0.12f - 0.06f;
                var c = Vector3.Lerp(grassDark, grassLight, Math.Clamp(patches + grain, 0, 1));
                float h = ClassicLandscape.Height(x, z);
                // Dry grass sets in at height 11 and stops at a share of 0.6, reached at 18.2;
                // height 17 gives 0.5.
                c = Vector3.Lerp(c, dry, Math.Clamp((h - 11f) / 12f, 0, 0.6f));
                // Negative inside the lake, where the clamp then gives full mud; 5 units outside
                // the shore the share is one half.
                float shore = Vector2.Distance(new Vector2(x, z), ClassicLandscape.LakeCentre) - ClassicLandscape.LakeRadius;
                if (shore < 10f)
                {
                    c = Vector3.Lerp(c, new Vector3(0.33f, 0.27f, 0.18f), Math.Clamp(1f - shore / 10f, 0, 1));
                }
                pixels[py * Width + px] = new Color(c.X, c.Y, c.Z);
            }
        }

        var dirt = new Vector3(0.56f, 0.43f, 0.28f);
        for (int n = 0; n < ClassicLevels.Count; n++)
        {
            var s = ClassicLevels.Placement(n).Position;
            var from = new Vector2(s.X, s.Z);
            Disc(pixels, from, 7f, new Vector3(0.62f, 0.5f, 0.34f));
            int first = ClassicLevels.FirstTarget(n);
            // The check against the list's length lets a chain cut short by bad data be painted as
            // far as it goes.
            for (int i = first; i < first + ClassicLevels.TargetCount(n) && i < course.Targets.Count; i++)
            {
                Track(pixels, from, course.Targets[i], dirt);
                from = course.Targets[i];
            }
        }
        texture.MarkChanged();
        return texture;
    }

    private static void Track(Color[] pixels, Vector2 a, Vector2 b, Vector3 dirt)
    {
        float sx = Width / ClassicLandscape.Width, sz = Height / ClassicLandscape.Depth;
        float reach = TrackHalfWidth + 1.5f;
        // Limits the loops to the leg's box, cut to the picture; a leg wholly outside it leaves an
        // empty range.
        int x0 = Math.Max(0, (int)((MathF.Min(a.X, b.X) - reach) * sx)), x1 = Math.Min(Width - 1, (int)((MathF.Max(a.X, b.X) + reach) * sx));
        int z0 = Math.Max(0, (int)((MathF.Min(a.Y, b.Y) - reach) * sz)), z1 = Math.Min(Height - 1, (int)((MathF.Max(a.Y, b.Y) + reach) * sz));
        var ab = b - a;
        // Two equal points would divide zero by zero; with this floor t is 0 and the leg becomes a
        // round spot.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int py = z0; py <= z1; py++)
        {
            for (int px = x0; px <= x1; px++)
            {
                var p = new Vector2((px + 0.5f) / sx, (py + 0.5f) / sz);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
                float d = Vector2.Distance(p, a + ab * t);
                if (d > reach)
                {
                    continue;
                }
                // Full strength up to 3.5 units from the centre line, fading to nothing at 5; a
                // distance of 4.25 gives one half.
                float k = d < TrackHalfWidth ? 1f : 1f - (d - TrackHalfWidth) / 1.5f;
                // Two darker ruts where the wheels run.
                float rut = MathF.Abs(d - 1.1f) < 0.35f ? 0.82f : 1f;
                Blend(pixels, py * Width + px, dirt * rut * (0.94f + Hash(px, py) * 0.12f), k);
            }
        }
    }

    private static void Disc(Color[] pixels, Vector2 centre, float radius, Vector3 colour)
    {
        float sx = Width / ClassicLandscape.Width, sz = Height / ClassicLandscape.Depth;
        for (int py = Math.Max(0, (int)((centre.Y - radius) * sz)); py <= Math.Min(Height - 1, (int)((centre.Y + radius) * sz)); py++)
        {
            for (int px = Math.Max(0, (int)((centre.X - radius) * sx)); px <= Math.Min(Width - 1, (int)((centre.X + radius) * sx)); px++)
            {
                float d = Vector2.Distance(new Vector2((px + 0.5f) / sx, (py + 0.5f) / sz), centre);
                if (d <= radius)
                {
                    // The outer 1.5 units fade out, so a disc of radius 7 is solid up to 5.5.
                    Blend(pixels, py * Width + px, colour, Math.Clamp((radius - d) / 1.5f, 0, 1));
                }
            }
        }
    }

    private static void Blend(Color[] pixels, int i, Vector3 colour, float k)
    {
        var o = pixels[i];
        pixels[i] = new Color(o.R + (colour.X - o.R) * k, o.G + (colour.Y - o.G) * k, o.B + (colour.Z - o.B) * k);
    }

    private static float Hash(int x, int y)
    {
        // The products overflow for most pixels and rely on wrapping, so a checked context would
        // throw here. The result lies between 0 and 1, both included.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
