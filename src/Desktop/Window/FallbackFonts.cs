using System.Diagnostics;
using OffroadStunts.Platform.Logging;
using Raylib_cs;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// Letters the shipped font lacks (Chinese, Japanese, Korean, ...) come from the machine's fonts: fontconfig
/// names a TrueType or OpenType file that has the letter, and that file is loaded with just the letters asked
/// for so far (a whole CJK atlas would be huge). Each letter is looked up once; one the machine has no font
/// for draws as nothing. Names are short, so the occasional reload costs little.
/// </summary>
internal sealed class FallbackFonts
{
    private readonly Dictionary<int, Entry?> _byCodepoint = new();
    private readonly Dictionary<string, Entry> _byFile = new(StringComparer.Ordinal);

    private sealed class Entry(string file)
    {
        public string File { get; } = file;

        public List<int> Codepoints { get; } = new();

        public Font Font { get; set; }

        public bool Loaded { get; set; }
    }

    /// <summary>A font that draws <paramref name="codepoint"/>, or null when the machine has none.</summary>
    public Font? FontFor(int codepoint)
    {
        if (!_byCodepoint.TryGetValue(codepoint, out var entry))
        {
            entry = Add(codepoint);
            _byCodepoint[codepoint] = entry;
        }
        return entry?.Font;
    }

    public void Unload()
    {
        foreach (var e in _byFile.Values)
        {
            if (e.Loaded)
            {
                Raylib.UnloadFont(e.Font);
                e.Loaded = false;
            }
        }
    }

    private Entry? Add(int codepoint)
    {
        string? file = FindFile(codepoint);
        if (file is null)
        {
            return null;
        }
        if (!_byFile.TryGetValue(file, out var entry))
        {
            entry = new Entry(file);
            _byFile[file] = entry;
            Log.Info($"font: {Path.GetFileName(file)} draws what the shipped font lacks (from U+{codepoint:X4})");
        }
        entry.Codepoints.Add(codepoint);
        var codepoints = entry.Codepoints.ToArray();
        var font = Raylib.LoadFontEx(file, FontLoader.BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || !FontLoader.Has(font, codepoint))
        {
            if (font.Texture.Id != 0)
            {
                Raylib.UnloadFont(font);
            }
            entry.Codepoints.Remove(codepoint);
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (entry.Loaded)
        {
            Raylib.UnloadFont(entry.Font);
        }
        entry.Font = font;
        entry.Loaded = true;
        return entry;
    }

    // A plain upright sans face is preferred over bold, serif, mono or emoji files that also have the letter.
    private static string? FindFile(int codepoint)
    {
        string hex = codepoint.ToString("x", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            using var p = Process.Start(new ProcessStartInfo("fc-list", ["--format=%{file}\n", ":charset=" + hex])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (p is null)
            {
                return null;
            }
            var files = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            p.WaitForExit(5000);
            return files
                .Where(f => (f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) && File.Exists(f))
                .OrderBy(Penalty)
                .ThenBy(f => f, StringComparer.Ordinal)
                .FirstOrDefault();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }

        static int Penalty(string file)
        {
            string name = Path.GetFileName(file);
            int penalty = name.Contains("Sans", StringComparison.OrdinalIgnoreCase) ? 0 : 1;
            foreach (var word in (string[])["Bold", "Italic", "Oblique", "Mono", "Serif", "Emoji", "Condensed", "Light"])
            {
                if (name.Contains(word, StringComparison.OrdinalIgnoreCase))
                {
                    penalty += 2;
                }
            }
            return penalty;
        }
    }
}
