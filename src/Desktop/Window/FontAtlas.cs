using Raylib_cs;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// One size of the UI font on the GPU, holding only the letters drawn so far: a whole atlas of every letter the
/// font offers took 24 MB of texture for text that is almost all plain Latin. A text with a letter the atlas
/// lacks brings in that letter's block of 128 code points, and the atlas is laid out again (the letters look
/// the same: each keeps its own picture and box). The pictures of the letters drawn once are kept, so a new
/// atlas draws only the new block's letters.
/// </summary>
internal sealed unsafe class FontAtlas : IDisposable
{
    private const int Block = 128;

    private readonly byte[]? _file;
    private readonly int _size;
    private readonly int _padding;
    // Which code points the atlas may hold (the font's letters are asked for no others), which it holds, and
    // the pictures drawn so far, by code point.
    private readonly bool[] _wanted = new bool[0x10000];
    private readonly bool[] _inAtlas = new bool[0x10000];
    private readonly Dictionary<int, GlyphInfo> _drawn = new();
    private readonly List<int> _order = new();
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _image;
    private bool _onGpu;
    private readonly bool _fixed;

    /// <summary>
    /// Draws the letters <paramref name="draw"/> of the font file <paramref name="file"/> at
    /// <paramref name="size"/> pixels and lays out the atlas picture of <paramref name="first"/>, without a GPU
    /// (any thread); later texts may bring in any of <paramref name="wanted"/>. Null when the file does not load.
    /// </summary>
    public static FontAtlas? Prepare(byte[] file, int size, int padding, int[] wanted, int[] draw, int[] first)
    {
        var atlas = new FontAtlas(file, size, padding, wanted);
        if (!atlas.Draw(draw.Where(c => c is >= 0 and < 0x10000 && atlas._wanted[c]).ToArray()))
        {
            atlas.Dispose();
            return null;
        }
        foreach (var c in first)
        {
            if (c is >= 0 and < 0x10000 && atlas._wanted[c])
            {
                atlas._inAtlas[c] = true;
            }
        }
        atlas.Layout();
        return atlas;
    }

    /// <summary>A font that holds all it has already (raylib's built-in one): nothing to add, nothing to free.</summary>
    public static FontAtlas Fixed(Font font) => new(font);

    private FontAtlas(byte[] file, int size, int padding, int[] wanted)
    {
        _file = file;
        _size = size;
        _padding = padding;
        foreach (int c in wanted)
        {
            if (c is >= 0 and < 0x10000)
            {
                _wanted[c] = true;
            }
        }
    }

    private FontAtlas(Font font)
    {
        _fixed = true;
        Font = font;
        _size = font.BaseSize;
    }

    /// <summary>The font as raylib draws it; a new value after an atlas grew.</summary>
    public Font Font { get; private set; }

    public int Size => _size;

    /// <summary>Whether the atlas texture is there (false when the GPU refused it).</summary>
    public bool Loaded => Font.Texture.Id != 0 && Font.GlyphCount > 0;

    /// <summary>Puts the laid-out atlas on the GPU (on the thread whose GL context is current).</summary>
    public void Upload()
    {
        if (_fixed || _onGpu)
        {
            return;
        }
        var texture = Raylib.LoadTextureFromImage(_image);
        Raylib.UnloadImage(_image);
        _image = default;
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Font = new Font
        {
            BaseSize = _size,
            GlyphCount = _order.Count,
            GlyphPadding = _padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = texture,
        };
        _onGpu = true;
    }

    /// <summary>
    /// Code points the font draws, as raylib would show them: a letter counts when it has a picture or an
    /// advance. Letters first drawn later are not in it; for the atlas that drew every letter up front, all are.
    /// </summary>
    public bool[] Coverage()
    {
        var has = new bool[0x10000];
        if (_fixed)
        {
            for (int i = 0; i < Font.GlyphCount; i++)
            {
                var g = Font.Glyphs[i];
                if (g.Value is >= 0 and < 0x10000 && (g.AdvanceX > 0 || g.Image.Width > 0))
                {
                    has[g.Value] = true;
                }
            }
            return has;
        }
        foreach (var (c, g) in _drawn)
        {
            has[c] = g.AdvanceX > 0 || g.Image.Width > 0;
        }
        return has;
    }

    /// <summary>
    /// Makes sure every letter of <paramref name="text"/> the font offers is in the atlas (main thread, GL
    /// current); true when the atlas had to grow. Costs nothing for text of letters already there.
    /// </summary>
    public bool Ensure(string text)
    {
        if (_fixed)
        {
            return false;
        }
        bool missing = false;
        foreach (char ch in text)
        {
            if (_wanted[ch] && !_inAtlas[ch])
            {
                missing = true;
                break;
            }
        }
        return missing && Grow(text);
    }

    private bool Grow(string text)
    {
        var add = new List<int>();
        foreach (char ch in text)
        {
            if (!_wanted[ch] || _inAtlas[ch])
            {
                continue;
            }
            int from = ch / Block * Block;
            for (int c = from; c < from + Block; c++)
            {
                if (_wanted[c] && !_inAtlas[c])
                {
                    _inAtlas[c] = true;
                    add.Add(c);
                }
            }
        }
        var undrawn = add.Where(c => !_drawn.ContainsKey(c)).ToArray();
        if (undrawn.Length > 0)
        {
            Draw(undrawn);
        }
        var old = Font;
        var oldGlyphs = _glyphs;
        var oldRecs = _recs;
        Layout();
        _onGpu = false;
        Upload();
        if (old.Texture.Id != 0)
        {
            Raylib.UnloadTexture(old.Texture);
        }
        Release(oldGlyphs, oldRecs);
        return true;
    }

    // Draws the letters' pictures into the kept set (stb_truetype through raylib, no GPU).
    private bool Draw(int[] codepoints)
    {
        if (codepoints.Length == 0)
        {
            return true;
        }
        GlyphInfo* glyphs;
        fixed (byte* file = _file)
        fixed (int* wanted = codepoints)
        {
            glyphs = Raylib.LoadFontData(file, _file!.Length, _size, wanted, codepoints.Length, FontType.Default);
        }
        if (glyphs == null)
        {
            return false;
        }
        for (int i = 0; i < codepoints.Length; i++)
        {
            _drawn[codepoints[i]] = glyphs[i];
        }
        // The pictures now belong to the kept set; only the array goes.
        Raylib.MemFree(glyphs);
        return true;
    }

    // The atlas picture of the letters in the atlas, in code point order, and their glyph and box arrays.
    private void Layout()
    {
        _order.Clear();
        for (int c = 0; c < _inAtlas.Length; c++)
        {
            if (_inAtlas[c] && _drawn.ContainsKey(c))
            {
                _order.Add(c);
            }
        }
        _glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(Math.Max(1, _order.Count) * sizeof(GlyphInfo)));
        for (int i = 0; i < _order.Count; i++)
        {
            _glyphs[i] = _drawn[_order[i]];
        }
        Rectangle* recs = null;
        _image = Raylib.GenImageFontAtlas(_glyphs, &recs, _order.Count, _size, _padding, 0);
        _recs = recs;
    }

    private static void Release(GlyphInfo* glyphs, Rectangle* recs)
    {
        if (glyphs != null)
        {
            Raylib.MemFree(glyphs);
        }
        if (recs != null)
        {
            Raylib.MemFree(recs);
        }
    }

    public void Dispose()
    {
        if (_fixed)
        {
            return;
        }
        if (_onGpu)
        {
            Raylib.UnloadTexture(Font.Texture);
            Font = default;
            _onGpu = false;
        }
        else if (_image.Data != null)
        {
            Raylib.UnloadImage(_image);
            _image = default;
        }
        Release(_glyphs, _recs);
        _glyphs = null;
        _recs = null;
        foreach (var g in _drawn.Values)
        {
            if (g.Image.Data != null)
            {
                Raylib.MemFree(g.Image.Data);
            }
        }
        _drawn.Clear();
    }
}
