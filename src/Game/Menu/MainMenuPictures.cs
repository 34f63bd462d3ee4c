/*
 * Paints small textures pixel by pixel. Each picture takes the same path: a texture of fixed size
 * is created, the colour of every pixel is worked out from its position and its distance to a
 * centre, and MarkChanged is called once after the last SetPixel. Row 0 is the top, so a larger y
 * lies lower. Every call makes new textures, so a caller that wants to share one has to keep the
 * result.
 */
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Game.Menu;

/// <summary>The menu's pictures, drawn in code: the driver faces, the selection ring, the coin and the padlock.</summary>
internal static class MainMenuPictures
{
    /// <summary>
    /// The centre and radius in DrawFace are fixed numbers chosen for 64; a larger size alone would
    /// leave the head small and off centre.
    /// </summary>
    private const int FaceSize = 64;

    /// <summary>
    /// Helmet wins over Hair and Eyes: it paints over the hair band and stops the eyes from being
    /// drawn.
    /// </summary>
    private readonly record struct FaceLook(string Name, Color Skin, Color Hair, Color Eyes, bool Beard, bool Helmet, bool Glasses);

    /// <summary>
    /// The position in this list is the option number the menu gets for a face, so reordering
    /// entries changes what each number means.
    /// </summary>
    private static readonly FaceLook[] Faces =
    [
        new("Face_Rider", new Color(0.96f, 0.8f, 0.66f), new Color(0.35f, 0.2f, 0.1f), new Color(0.15f, 0.3f, 0.6f), false, false, false),
        new("Face_Racer", new Color(0.78f, 0.57f, 0.4f), new Color(0.08f, 0.08f, 0.08f), new Color(0.25f, 0.15f, 0.05f), true, false, false),
        new("Face_Pilot", new Color(0.55f, 0.38f, 0.25f), new Color(0.1f, 0.1f, 0.1f), new Color(0.1f, 0.1f, 0.1f), false, true, false),
        new("Face_Scout", new Color(0.98f, 0.86f, 0.75f), new Color(0.85f, 0.6f, 0.2f), new Color(0.2f, 0.5f, 0.3f), false, false, true),
        new("Face_Chief", new Color(0.7f, 0.5f, 0.36f), new Color(0.75f, 0.75f, 0.75f), new Color(0.2f, 0.2f, 0.2f), true, false, true),
    ];

    public static Texture2D[] MakeFaces() => Faces.Select(DrawFace).ToArray();

    /// <summary>
    /// Works in layers, each overwriting the colour before it: background, skin, hair or helmet,
    /// visor, beard, eyes or glasses, mouth. The mouth comes last so that it shows through a beard.
    /// </summary>
    private static Texture2D DrawFace(FaceLook look)
    {
        var t = new Texture2D(look.Name, FaceSize, FaceSize);
        var background = new Color(0.2f, 0.45f, 0.75f);
        const float cx = 32f, cy = 34f, r = 22f;
        for (int y = 0; y < FaceSize; y++)
        {
            for (int x = 0; x < FaceSize; x++)
            {
                float dx = x - cx, dy = y - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                var c = background;
                if (d <= r)
                {
                    c = look.Skin;
                    // Hair is the outer 9 pixels of the head above y 24: at x 32, row 13 (d 21) is
                    // hair, while row 22 (d 12) is skin.
                    bool hairBand = y < cy - 10 && d > r - 9;
                    if (look.Helmet ? y < cy - 4 : hairBand)
                    {
                        c = look.Helmet ? new Color(0.9f, 0.15f, 0.1f) : look.Hair;
                    }
                    // Must follow the helmet step, because rows 24 to 29 were just painted as
                    // helmet.
                    if (look.Helmet && y >= cy - 10 && y < cy - 4 && Math.Abs(dx) < 14)
                    {
                        c = new Color(0.2f, 0.2f, 0.25f); // visor
                    }
                    if (look.Beard && y > cy + 6 && d > 8)
                    {
                        c = look.Hair;
                    }
                }
                // Eyes, with glasses rings around them for the looks that wear them.
                foreach (float ex in (ReadOnlySpan<float>)[cx - 8, cx + 8])
                {
                    float ed = MathF.Sqrt((x - ex) * (x - ex) + (y - (cy - 2)) * (y - (cy - 2)));
                    if (ed <= 2.6f && !look.Helmet)
                    {
                        c = look.Eyes;
                    }
                    else if (look.Glasses && ed is > 4.5f and <= 6f)
                    {
                        c = new Color(0.1f, 0.1f, 0.1f);
                    }
                }
                // Mouth: a short smile (row 0 is the top, so the corners sit higher).
                if (Math.Abs(dx) <= 6 && MathF.Abs(y - (cy + 11 - dx * dx / 18f)) < 1.2f)
                {
                    c = new Color(0.55f, 0.15f, 0.15f);
                }
                t.SetPixel(x, y, c);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>A ring of <paramref name="color"/> on a clear ground: the selection mark of an option.</summary>
    public static Texture2D Ring(Color color)
    {
        var t = new Texture2D("Ring", 32, 32);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // 15.5 is the middle of pixels 0 to 31, which keeps the ring symmetric. The
                // corners, at about 21.9, come out clear.
                float d = MathF.Sqrt((x - 15.5f) * (x - 15.5f) + (y - 15.5f) * (y - 15.5f));
                t.SetPixel(x, y, d is >= 10f and <= 15f ? color : d < 10f ? new Color(color.R, color.G, color.B, 0.25f) : Color.Clear);
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>A gold coin with a darker rim.</summary>
    public static Texture2D Coin() => Disc("Coin", 32, (d, x, y) =>
        d > 15f ? Color.Clear : d > 12.5f ? new Color(0.75f, 0.5f, 0.05f) : Math.Abs(x - 15.5f) < 2 && Math.Abs(y - 15.5f) < 7 ? new Color(0.8f, 0.55f, 0.1f) : new Color(1f, 0.8f, 0.2f));

    /// <summary>A padlock: a grey shackle over a gold body.</summary>
    public static Texture2D Padlock() => Disc("Padlock", 32, (_, x, y) =>
    {
        // The shackle's centre is at y 12, just above the body, so rows 12 and 13 carry its two
        // legs down to the body's top edge at 14.
        float sx = x - 15.5f, sy = y - 12f;
        float ring = MathF.Sqrt(sx * sx + sy * sy);
        if (y >= 14 && y <= 29 && x >= 5 && x <= 26)
        {
            return Math.Abs(x - 15.5f) < 2 && y is > 18 and < 25 ? new Color(0.2f, 0.15f, 0.05f) : new Color(0.95f, 0.75f, 0.2f);
        }
        return y < 14 && ring is >= 6f and <= 9f ? new Color(0.75f, 0.75f, 0.78f) : Color.Clear;
    });

    /// <summary>
    /// Does not clip to a circle itself: the callback gets the distance to the centre and decides.
    /// Coin uses it for its edge and rim, while Padlock ignores it and works from x and y.
    /// </summary>
    private static Texture2D Disc(string name, int size, Func<float, int, int, Color> pixel)
    {
        var t = new Texture2D(name, size, size);
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                t.SetPixel(x, y, pixel(d, x, y));
            }
        }
        t.MarkChanged();
        return t;
    }
}
