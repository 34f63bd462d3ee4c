/*
 * Lays out one line of text whose letters may come from different fonts. Draw first calls Measure,
 * needing the width to align the line, then walks the letters again; both use Pick and Advance, so
 * the measured and drawn widths agree.
 */
using System.Numerics;
using System.Text;
using OffroadStunts.Platform.UI;
using Raylib_cs;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// Text that mixes scripts (a Latin name with Chinese letters): drawn and measured letter by letter, each
/// letter from the first font that has it, with the advances and letter gap a single-font line uses.
/// </summary>
internal static class MixedText
{
    public static float Measure(string text, Font main, bool[] covered, FallbackFonts fallbacks, float size, float spacing)
    {
        float width = 0;
        int count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            width += Advance(Pick(rune, main, covered, fallbacks), rune.Value, size);
            count++;
        }
        // Gaps lie only between letters: three letters have two gaps, and an empty text is 0 wide.
        return count > 1 ? width + spacing * (count - 1) : width;
    }

    public static void Draw(in UiDrawCommand c, Font main, bool[] covered, FallbackFonts fallbacks, float size, float spacing)
    {
        string text = c.Text!;
        float width = Measure(text, main, covered, fallbacks, size, spacing);
        var r = c.Rect;
        // Alignment counts three columns to a row: 5 is column 2, row 1, so right and middle.
        int col = (int)c.Alignment % 3, row = (int)c.Alignment / 3;
        float x = col switch { 0 => r.X, 1 => r.X + (r.Width - width) / 2, _ => r.Right - width };
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - size) / 2, _ => r.Bottom - size };
        // Too wide for its box, the text is set against the right edge, so the clip cuts its
        // start.
        if (c.KeepEnd && width > r.Width)
        {
            x = r.Right - width;
        }
        var clip = c.Clip;
        var color = SceneRenderer.ToRl(c.Color);
        Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y), (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
        x = MathF.Round(x);
        y = MathF.Round(y);
        foreach (var rune in text.EnumerateRunes())
        {
            var font = Pick(rune, main, covered, fallbacks);
            if (rune.Value != ' ')
            {
                Raylib.DrawTextCodepoint(font, rune.Value, new Vector2(x, y), size, color);
            }
            x += Advance(font, rune.Value, size) + spacing;
        }
        Raylib.EndScissorMode();
    }

    private static Font Pick(Rune rune, Font main, bool[] covered, FallbackFonts fallbacks)
    {
        if (rune.Value < covered.Length && covered[rune.Value])
        {
            return main;
        }
        // With no fallback for the letter, the main font draws whatever glyph it has in its place.
        return fallbacks.FontFor(rune.Value) ?? main;
    }

    private static float Advance(Font font, int codepoint, float size)
    {
        var glyph = Raylib.GetGlyphInfo(font, codepoint);
        // A glyph without an advance takes its width in the atlas; at base size 32, 16 units drawn
        // at size 24 come to 12.
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : Raylib.GetGlyphAtlasRec(font, codepoint).Width;
        return advance * size / font.BaseSize;
    }
}
