using System.Diagnostics;
using OffroadStunts.Platform.Logging;
using Raylib_cs;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// Loads the game's own UI font, shipped beside the executable (<see cref="ShippedFont"/>), so text takes
/// the same room on every machine. Only when that file is missing does it ask fontconfig for a sans font,
/// and failing that it uses the built-in font. The atlas holds Latin, Greek, Cyrillic, Hebrew and Arabic
/// letters; other scripts come from <see cref="FallbackFonts"/>.
/// </summary>
internal static unsafe class FontLoader
{
    public const int BaseSize = 48;

    /// <summary>Big text (titles) comes from a second, larger atlas of the Latin letters so it stays sharp.</summary>
    public const int LargeBaseSize = 112;

    /// <summary>The shipped font, relative to the executable's folder.</summary>
    public static readonly string ShippedFont = Path.Combine("Assets", "Fonts", "DejaVuSans.ttf");

    public static Font Load(out Font large, out bool fallback)
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, ShippedFont);
        string? path = File.Exists(shipped) ? shipped : FindSans();
        if (path is not null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0 && font.BaseSize == BaseSize)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                var latin = codepoints.Where(c => c <= 591 || c == 0xFFFD).ToArray();
                large = Raylib.LoadFontEx(path, LargeBaseSize, latin, latin.Length);
                if (large.Texture.Id == 0 || large.GlyphCount == 0)
                {
                    large = font;
                }
                Raylib.SetTextureFilter(large.Texture, TextureFilter.Bilinear);
                fallback = false;
                Log.Info(path == shipped ? $"font: {ShippedFont} (shipped)" : $"font: {path} (the shipped font is missing; fontconfig's sans)");
                return font;
            }
            Log.Info($"font: {path} did not load; using the built-in font");
        }
        else
        {
            Log.Info($"font: {ShippedFont} is missing and fc-match found no sans font; using the built-in font");
        }
        fallback = true;
        large = Raylib.GetFontDefault();
        return large;
    }

    /// <summary>Which code points of the Basic Multilingual Plane the font really draws (not its stand-in glyph).</summary>
    public static bool[] Coverage(Font font)
    {
        var has = new bool[0x10000];
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var g = font.Glyphs[i];
            if (g.Value is >= 0 and < 0x10000 && (g.AdvanceX > 0 || g.Image.Width > 0))
            {
                has[g.Value] = true;
            }
        }
        return has;
    }

    /// <summary>Whether the glyph for <paramref name="codepoint"/> in <paramref name="font"/> is really there.</summary>
    public static bool Has(Font font, int codepoint)
    {
        int i = Raylib.GetGlyphIndex(font, codepoint);
        if (i < 0 || i >= font.GlyphCount)
        {
            return false;
        }
        var g = font.Glyphs[i];
        return g.Value == codepoint && (g.AdvanceX > 0 || g.Image.Width > 0);
    }

    private static string? FindSans()
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-match", ["sans", "--format=%{file}"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null)
            {
                return null;
            }
            string output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            bool trueType = output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || output.EndsWith(".otf", StringComparison.OrdinalIgnoreCase);
            return trueType && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    // Latin (with its extensions), Greek, Cyrillic, Hebrew, Arabic, common punctuation and symbols.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        AddRange(32, 126);
        AddRange(160, 591);
        AddRange(880, 1023);
        AddRange(1024, 1279);
        AddRange(0x0590, 0x05FF);
        AddRange(0x0600, 0x06FF);
        AddRange(8192, 8303);
        AddRange(8352, 8399);
        AddRange(8592, 8603);
        AddRange(9632, 9727);
        list.Add(0xFFFD);
        return [.. list];

        void AddRange(int from, int to)
        {
            for (int c = from; c <= to; c++)
            {
                list.Add(c);
            }
        }
    }
}
