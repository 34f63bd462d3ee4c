using System.Numerics;
using System.Text;
using OffroadStunts.Platform.UI;
using Raylib_cs;

namespace OffroadStunts.Desktop.Window;

/// <summary>Draws the router's UI draw list: rectangles, pictures and text clipped to its box.</summary>
internal sealed unsafe class UiPainter : ITextMeasurer
{
    private const int MaxCachedStrings = 4096;

    private readonly GpuCache _cache;
    private readonly FontAtlas _font;
    private readonly FontAtlas _large;

    // UTF-8 copies of the strings drawn, by reference: the same label text costs nothing the next frame.
    private readonly Dictionary<string, byte[]> _utf8 = new(ReferenceEqualityComparer.Instance);

    // Scratch UTF-8 for measuring the pieces of text a label tries while wrapping; those are not drawn as such.
    private byte[] _measureBytes = new byte[256];

    // Which letters the main atlas draws; text with others goes letter by letter through the fallbacks.
    private readonly bool[] _covered;
    private readonly FallbackFonts _fallbacks = new();

    public UiPainter(GpuCache cache, FontAtlas font, FontAtlas large)
    {
        _cache = cache;
        _font = font;
        _large = large;
        _covered = font.Coverage();
    }

    /// <summary>Lets go of the fonts loaded for other scripts and the shadow pictures kept on the GPU.</summary>
    public void Unload()
    {
        _fallbacks.Unload();
        foreach (var entry in _shadows.Values)
        {
            if (entry.Picture is { } picture)
            {
                Raylib.UnloadTexture(picture);
            }
        }
        _shadows.Clear();
    }

    public void Draw(UiDrawList list)
    {
        _frame++;
        if (_frame % ShadowKeepFrames == 0)
        {
            DropUnusedShadows();
        }
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            DrawOne(in items[i]);
        }
    }

    public void DrawOne(in UiDrawCommand c)
    {
        if (c.Kind == UiDrawKind.Rect)
        {
            DrawRect(in c);
        }
        else if (c.Kind == UiDrawKind.Focus)
        {
            FocusPainter.Draw(in c);
        }
        else if (c.Text is not null)
        {
            DrawText(in c);
        }
    }

    private void DrawRect(in UiDrawCommand c)
    {
        var dest = new Rectangle(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height);
        var color = SceneRenderer.ToRl(c.Color);
        if (c.Shadow > 0)
        {
            DrawShadow(dest, c.Radius, c.Shadow, c.Color.A);
        }
        if (c.Texture is null)
        {
            if (c.Radius > 0.5f)
            {
                Raylib.DrawRectangleRounded(dest, Roundness(dest, c.Radius), Segments(c.Radius), color);
            }
            else
            {
                Raylib.DrawRectangleRec(dest, color);
            }
        }
        else
        {
            var tex = _cache.GetTexture(c.Texture);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0, color);
        }
        if (c.OutlineWidth > 0)
        {
            var outline = SceneRenderer.ToRl(c.Outline);
            if (c.Radius > 0.5f)
            {
                Raylib.DrawRectangleRoundedLinesEx(dest, Roundness(dest, c.Radius), Segments(c.Radius), c.OutlineWidth, outline);
            }
            else
            {
                Raylib.DrawRectangleLinesEx(dest, c.OutlineWidth, outline);
            }
        }
    }

    private const int ShadowLayers = 4;
    private const long ShadowKeepFrames = 120;
    private const int MaxShadowPixels = 1 << 20;

    /// <summary>A shadow's look: the box's size and where it sits within its picture's whole pixels, and the rest of its parameters.</summary>
    private readonly record struct ShadowKey(float X, float Y, float Width, float Height, float Radius, float Reach, byte Alpha);

    private sealed class ShadowEntry
    {
        public Texture2D? Picture;
        public long LastUsed;
    }

    private readonly Dictionary<ShadowKey, ShadowEntry> _shadows = new();
    private long _frame;

    // A soft shadow from a few widening, fading rounded boxes, dropped a little below the box. The layers cover
    // one another, and a software rasteriser pays for every covered pixel of each: a shadow seen in two frames
    // is drawn once into a picture of its own, layer over layer as on the screen, and that picture is laid on
    // the screen at the same whole-pixel place from then on, one layer's worth of pixels.
    private void DrawShadow(Rectangle box, float radius, float reach, float alpha)
    {
        byte a = (byte)Math.Clamp(alpha * 255f * 0.16f, 0, 255);
        // The outermost layer's box, and a picture round it on whole pixels with a pixel to spare.
        var outer = Layer(box, radius, reach, ShadowLayers, out _);
        int x0 = (int)MathF.Floor(outer.X) - 1, y0 = (int)MathF.Floor(outer.Y) - 1;
        int w = (int)MathF.Ceiling(outer.X + outer.Width) + 1 - x0, h = (int)MathF.Ceiling(outer.Y + outer.Height) + 1 - y0;
        var key = new ShadowKey(box.X - x0, box.Y - y0, box.Width, box.Height, radius, reach, a);
        if (w * (long)h > MaxShadowPixels || !_shadows.TryGetValue(key, out var entry))
        {
            if (w * (long)h <= MaxShadowPixels)
            {
                _shadows[key] = new ShadowEntry { LastUsed = _frame };
            }
            DrawShadowLayers(box, radius, reach, a);
            return;
        }
        if (entry.Picture is null)
        {
            if (entry.LastUsed == _frame)
            {
                // Twice in one frame is not yet a shadow that stays.
                DrawShadowLayers(box, radius, reach, a);
                return;
            }
            entry.Picture = PaintShadow(new Rectangle(key.X, key.Y, box.Width, box.Height), radius, reach, a, w, h);
        }
        entry.LastUsed = _frame;
        var picture = entry.Picture.Value;
        // A picture drawn into comes out upside down.
        Raylib.DrawTextureRec(picture, new Rectangle(0, 0, w, -h), new Vector2(x0, y0), Raylib_cs.Color.White);
    }

    private static void DrawShadowLayers(Rectangle box, float radius, float reach, byte alpha)
    {
        for (int i = ShadowLayers; i >= 1; i--)
        {
            var r = Layer(box, radius, reach, i, out float rr);
            Raylib.DrawRectangleRounded(r, Roundness(r, rr), Segments(rr), new Raylib_cs.Color((byte)0, (byte)0, (byte)0, alpha));
        }
    }

    private static Rectangle Layer(Rectangle box, float radius, float reach, int i, out float layerRadius)
    {
        float grow = reach * i / ShadowLayers;
        layerRadius = radius + grow;
        return new Rectangle(box.X - grow * 0.6f, box.Y - grow * 0.3f + reach * 0.5f, box.Width + grow * 1.2f, box.Height + grow * 1.2f);
    }

    /// <summary>
    /// The layers drawn into a clear picture: colour blended as on the screen, and what shows through
    /// (one minus alpha) multiplied layer by layer, so the picture laid over the screen darkens it as the layers do.
    /// The pixels are then copied into a plain texture, rows as they stand: a software rasteriser samples a
    /// picture that was once drawn into more slowly than one that was only ever uploaded.
    /// </summary>
    private static Texture2D PaintShadow(Rectangle box, float radius, float reach, byte alpha, int w, int h)
    {
        Rlgl.DrawRenderBatchActive();
        var picture = Raylib.LoadRenderTexture(w, h);
        Raylib.BeginTextureMode(picture);
        Raylib.ClearBackground(new Raylib_cs.Color((byte)0, (byte)0, (byte)0, (byte)0));
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawShadowLayers(box, radius, reach, alpha);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(picture.Texture);
        var plain = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(picture);
        return plain;
    }

    private void DropUnusedShadows()
    {
        foreach (var (key, entry) in _shadows)
        {
            if (_frame - entry.LastUsed > ShadowKeepFrames)
            {
                if (entry.Picture is { } picture)
                {
                    Raylib.UnloadTexture(picture);
                }
                _shadows.Remove(key);
            }
        }
    }

    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2 * radius / Math.Max(1, Math.Min(r.Width, r.Height)), 0, 1);

    private static int Segments(float radius) => Math.Clamp((int)(radius / 2), 4, 12);

    private void DrawText(in UiDrawCommand c)
    {
        var clip = c.Clip;
        if (clip.Width < 1 || clip.Height < 1)
        {
            return;
        }
        float size = Math.Max(1f, c.FontSize);
        float spacing = size / 24f;
        if (!Covered(c.Text!))
        {
            _font.Ensure(c.Text!);
            MixedText.Draw(in c, _font.Font, _covered, _fallbacks, size, spacing);
            return;
        }
        byte[] bytes = Utf8(c.Text!);
        var font = FontFor(c.Text!, bytes, size);
        fixed (byte* p = bytes)
        {
            var measured = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
            var r = c.Rect;
            int col = (int)c.Alignment % 3, row = (int)c.Alignment / 3;
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - measured.X) / 2, _ => r.Right - measured.X };
            float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - measured.Y) / 2, _ => r.Bottom - measured.Y };
            if (c.KeepEnd && measured.X > r.Width)
            {
                x = r.Right - measured.X;
            }
            var at = new Vector2(MathF.Round(x), MathF.Round(y));
            int sx = (int)MathF.Floor(clip.X), sy = (int)MathF.Floor(clip.Y), sw = (int)MathF.Ceiling(clip.Width), sh = (int)MathF.Ceiling(clip.Height);
            // Each clip ends the batch of drawing raylib holds, and a software rasteriser pays for every batch:
            // text whose letters all lie inside its clip is drawn without one, which changes no pixel.
            bool clipped = !InkInside(font, c.Text!, at, size, spacing, sx, sy, sw, sh);
            if (clipped)
            {
                Raylib.BeginScissorMode(sx, sy, sw, sh);
            }
            Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, SceneRenderer.ToRl(c.Color));
            if (clipped)
            {
                Raylib.EndScissorMode();
            }
        }
    }

    /// <summary>
    /// Whether every pixel raylib's DrawTextEx could colour for <paramref name="text"/> lies in the box: it lays each
    /// letter's picture (with the atlas's clear padding round it) as its loop does; outside a letter's own pixels,
    /// and half a texel of filtering beyond them (a whole one here), the picture is clear and leaves the screen as it was.
    /// </summary>
    private static bool InkInside(Font font, string text, Vector2 at, float size, float spacing, int sx, int sy, int sw, int sh)
    {
        float scale = size / Math.Max(1, font.BaseSize);
        float advance = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\n')
            {
                return false;
            }
            int index = Raylib.GetGlyphIndex(font, cp);
            var glyph = font.Glyphs[index];
            var rec = font.Recs[index];
            if (cp != ' ' && cp != '\t')
            {
                float gx = at.X + advance + (glyph.OffsetX - 1) * scale, gy = at.Y + (glyph.OffsetY - 1) * scale;
                float gw = (rec.Width + 2) * scale, gh = (rec.Height + 2) * scale;
                if (gx < sx || gy < sy || gx + gw > sx + sw || gy + gh > sy + sh)
                {
                    return false;
                }
            }
            advance += (glyph.AdvanceX == 0 ? rec.Width : glyph.AdvanceX) * scale + spacing;
        }
        return true;
    }

    /// <summary>The drawn width of a line, with the font, size and letter gap <see cref="DrawText"/> uses.</summary>
    public float Width(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }
        if (!Covered(text))
        {
            float sz = Math.Max(1f, fontSize);
            _font.Ensure(text);
            return MixedText.Measure(text, _font.Font, _covered, _fallbacks, sz, sz / 24f);
        }
        int n = Encoding.UTF8.GetByteCount(text);
        if (_measureBytes.Length < n + 1)
        {
            _measureBytes = new byte[Math.Max(n + 1, _measureBytes.Length * 2)];
        }
        Encoding.UTF8.GetBytes(text, _measureBytes);
        _measureBytes[n] = 0;
        float size = Math.Max(1f, fontSize);
        var font = FontFor(text, _measureBytes.AsSpan(0, n), size);
        fixed (byte* p = _measureBytes)
        {
            return Raylib.MeasureTextEx(font, (sbyte*)p, size, size / 24f).X;
        }
    }

    private bool Covered(string text)
    {
        foreach (char ch in text)
        {
            if (!_covered[ch] || char.IsSurrogate(ch))
            {
                return false;
            }
        }
        return true;
    }

    // The atlas is made to hold the text's letters first: a letter new to it comes in with its block.
    private Font FontFor(string text, ReadOnlySpan<byte> utf8, float size)
    {
        var atlas = size > FontLoader.BaseSize * 1.1f && !HasBeyondLatin(utf8) ? _large : _font;
        atlas.Ensure(text);
        return atlas.Font;
    }

    // UTF-8 lead bytes from 0xCA up start code points past U+0240, which the large atlas lacks.
    private static bool HasBeyondLatin(ReadOnlySpan<byte> utf8)
    {
        foreach (byte b in utf8)
        {
            if (b >= 0xCA)
            {
                return true;
            }
        }
        return false;
    }

    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes))
        {
            return bytes;
        }
        if (_utf8.Count >= MaxCachedStrings)
        {
            _utf8.Clear();
        }
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }
}
