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

    /// <summary>The spacing raylib's own font loading leaves around each glyph in the atlas.</summary>
    private const int GlyphPadding = 4;

    /// <summary>What <see cref="Prepare"/> found and drew: the font file, and its two atlases (null when it did not load).</summary>
    internal sealed record Prepared(string? Path, bool Shipped, FontAtlas? Main, FontAtlas? Large);

    /// <summary>
    /// Finds the font and draws both atlases on worker threads: glyph drawing needs no window, so it runs while
    /// the window opens. Every letter of the main size is drawn (that says which letters the font has), but the
    /// atlases start with the plain ASCII letters and take others in when a text shows them.
    /// <see cref="Load"/> puts them on the GPU.
    /// </summary>
    public static Task<Prepared> Prepare() => Task.Run(() =>
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, ShippedFont);
        string? path = File.Exists(shipped) ? shipped : FindSans();
        if (path is null)
        {
            return new Prepared(null, false, null, null);
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new Prepared(path, path == shipped, null, null);
        }
        var codepoints = Codepoints();
        var latin = codepoints.Where(c => c <= 591 || c == 0xFFFD).ToArray();
        var ascii = Enumerable.Range(32, 126 - 32 + 1).ToArray();
        var large = Task.Run(() => FontAtlas.Prepare(data, LargeBaseSize, GlyphPadding, latin, ascii, ascii));
        var main = FontAtlas.Prepare(data, BaseSize, GlyphPadding, codepoints, codepoints, ascii);
        return new Prepared(path, path == shipped, main, large.GetAwaiter().GetResult());
    });

    /// <summary>
    /// The font of <paramref name="prepared"/> on the GPU (on the thread whose GL context is current), or the
    /// built-in one; <paramref name="note"/> is the log line that says which.
    /// </summary>
    public static FontAtlas Load(Prepared prepared, out FontAtlas large, out string note)
    {
        if (prepared.Path is { } path)
        {
            var font = prepared.Main;
            font?.Upload();
            if (font is { Loaded: true } && font.Font.BaseSize == BaseSize)
            {
                large = prepared.Large ?? font;
                large.Upload();
                if (!large.Loaded)
                {
                    large.Dispose();
                    large = font;
                }
                note = prepared.Shipped ? $"font: {ShippedFont} (shipped)" : $"font: {path} (the shipped font is missing; fontconfig's sans)";
                return font;
            }
            font?.Dispose();
            prepared.Large?.Dispose();
            note = $"font: {path} did not load; using the built-in font";
        }
        else
        {
            note = $"font: {ShippedFont} is missing and fc-match found no sans font; using the built-in font";
        }
        large = FontAtlas.Fixed(Raylib.GetFontDefault());
        return large;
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
