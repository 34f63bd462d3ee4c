using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// Text in a box: size in reference pixels, colour, alignment; never drawn outside its box. With
/// <see cref="WordWrap"/> the text is broken into lines that fit the box's width, the block of lines placed
/// by the alignment.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<string> _lines = new();
    private readonly Func<string, float> _measure;
    private string? _wrappedText;
    private float _wrappedSize = -1;
    private float _wrappedWidth = -1;
    private ITextMeasurer? _wrappedWith;
    private string? _fittedText;
    private float _fittedFor = -1;
    private float _fittedScale = -1;
    private float _fittedWidth = -1;
    private ITextMeasurer? _fittedWith;
    private float _fittedSize;

    public Label()
    {
        Color = new Color(0.1f, 0.1f, 0.1f);
        _measure = s => _wrappedWith!.Width(s, _wrappedSize);
    }

    public string Text { get; set; } = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 24;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Break the text into lines that fit the box's width (off: one line, clipped at the box).</summary>
    public bool WordWrap { get; set; }

    /// <summary>Distance from one wrapped line to the next, in font heights.</summary>
    public float LineSpacing { get; set; } = 1.2f;


    public IReadOnlyList<string> WrappedLines => _lines;

    /// <summary>
    /// One line too wide for the box (a player's name, a figure) is drawn at the next smaller step of the
    /// <see cref="TypeScale"/>, and smaller again while it still does not fit, down to the smallest step.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>A drop shadow under the text (alpha 0: none), so it reads on any background.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    internal override void Emit(UiDrawList list, float scale)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0)
        {
            return;
        }
        var box = ScreenRect;
        float size = FittedFontSize(scale) * scale;
        if (!WordWrap)
        {
            if (ShadowColor.A > 0)
            {
                var offset = new UiRect(box.X + 2 * scale, box.Y + 2 * scale, box.Width, box.Height);
                list.Add(UiDrawCommand.TextIn(offset, ShadowColor, Text, size, Alignment));
            }
            list.Add(UiDrawCommand.TextIn(box, Color, Text, size, Alignment));
            return;
        }
        Wrap(size, box.Width);
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        float pitch = size * LineSpacing;
        float height = size + (_lines.Count - 1) * pitch;
        float top = row switch { 0 => box.Y, 1 => box.Y + (box.Height - height) / 2, _ => box.Bottom - height };
        // Each line is placed from the top of its own strip, keeping the label's left/centre/right.
        var lineAlignment = (TextAlignment)col;
        for (int i = 0; i < _lines.Count; i++)
        {
            if (_lines[i].Length == 0)
            {
                continue;
            }
            list.Add(new UiDrawCommand
            {
                Kind = UiDrawKind.Text,
                Rect = new UiRect(box.X, top + i * pitch, box.Width, size),
                Clip = box,
                Color = Color,
                Text = _lines[i],
                FontSize = size,
                Alignment = lineAlignment,
            });
        }
    }

    /// <summary>
    /// The size the text is drawn at, in reference pixels, in the box of the last layout with <paramref name="scale"/>
    /// window pixels to a reference pixel: <see cref="FontSize"/>, or the step <see cref="ShrinkToFit"/> came down to.
    /// </summary>
    public float FittedFontSize(float scale)
    {
        if (!ShrinkToFit || WordWrap || string.IsNullOrEmpty(Text))
        {
            return FontSize;
        }
        var measurer = TextMeasurer.Current;
        float width = ScreenRect.Width;
        if (ReferenceEquals(_fittedText, Text) && _fittedFor == FontSize && _fittedScale == scale && _fittedWidth == width && _fittedWith == measurer)
        {
            return _fittedSize;
        }
        _fittedText = Text;
        _fittedFor = FontSize;
        _fittedScale = scale;
        _fittedWidth = width;
        _fittedWith = measurer;
        float size = FontSize;
        var steps = TypeScale.Steps;
        for (int i = steps.Length - 1; i >= 0 && measurer.Width(Text, size * scale) > width; i--)
        {
            if (steps[i] < size)
            {
                size = steps[i];
            }
        }
        _fittedSize = size;
        return size;
    }

    /// <summary>Breaks the text again only when it, the size, the width or the measurer changed.</summary>
    private void Wrap(float size, float width)
    {
        var measurer = TextMeasurer.Current;
        if (ReferenceEquals(_wrappedText, Text) && _wrappedSize == size && _wrappedWidth == width && _wrappedWith == measurer)
        {
            return;
        }
        _wrappedText = Text;
        _wrappedSize = size;
        _wrappedWidth = width;
        _wrappedWith = measurer;
        TextWrap.Break(Text, width, _measure, _lines);
    }
}
