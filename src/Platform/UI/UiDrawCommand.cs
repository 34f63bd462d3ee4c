using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Platform.UI;

/// <summary>One thing the window draws for the UI, in window pixels, in order.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public UiRect Rect;
    public Color Color;
    public Texture2D? Texture;
    public string? Text;

    /// <summary>Text height in window pixels.</summary>
    public float FontSize;
    public TextAlignment Alignment;

    /// <summary>Nothing is drawn outside this box (a label's own box).</summary>
    public UiRect Clip;

    /// <summary>Rect: corner radius in window pixels (0: square corners).</summary>
    public float Radius;

    /// <summary>Rect: how far a soft drop shadow reaches beyond the box, in window pixels (0: none).</summary>
    public float Shadow;

    /// <summary>Rect: an outline of this colour and <see cref="OutlineWidth"/> window pixels (width 0: none).</summary>
    public Color Outline;

    public float OutlineWidth;

    /// <summary>When the text is wider than its box, show its end (a text input being typed into).</summary>
    public bool KeepEnd;

    /// <summary>A line of text drawn in, and clipped to, its box.</summary>
    public static UiDrawCommand TextIn(UiRect box, Color color, string? text, float fontSize, TextAlignment alignment) => new()
    {
        Kind = UiDrawKind.Text,
        Rect = box,
        Clip = box,
        Color = color,
        Text = text,
        FontSize = fontSize,
        Alignment = alignment,
    };
}
