using System.Diagnostics;
using OffroadStunts.Platform.Logging;
using Raylib_cs;

namespace OffroadStunts.Desktop.Window;

/// <summary>Finds the machine's sans-serif TrueType font through fontconfig and loads it, or falls back to the built-in font.</summary>
internal static class FontLoader
{
    public const int BaseSize = 48;

    /// <summary>Big text (titles) comes from a second, larger atlas of the Latin letters so it stays sharp.</summary>
    public const int LargeBaseSize = 112;

    public static Font Load(out Font large, out bool fallback)
    {
        string? path = FindSans();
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
                Log.Info($"font: {path}");
                return font;
            }
            Log.Info($"font: {path} did not load; using the built-in font");
        }
        else
        {
            Log.Info("font: fc-match found no sans font; using the built-in font");
        }
        fallback = true;
        large = Raylib.GetFontDefault();
        return large;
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

    // Latin (with its extensions), Greek, Cyrillic, common punctuation and symbols; others draw as the font's fallback glyph.
    private static int[] Codepoints()
    {
        var list = new List<int>();
        AddRange(32, 126);
        AddRange(160, 591);
        AddRange(880, 1023);
        AddRange(1024, 1279);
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
