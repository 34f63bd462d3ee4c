using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Platform.UI;

/// <summary>Text in a box: size in reference pixels, colour, alignment; never drawn outside its box.</summary>
public sealed class Label : Graphic
{
    public Label() => Color = new Color(0.1f, 0.1f, 0.1f);

    public string Text { get; set; } = "";

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize { get; set; } = 24;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    internal override void Emit(UiDrawList list, float scale)
    {
        if (string.IsNullOrEmpty(Text) || Color.A <= 0)
        {
            return;
        }
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Text,
            Rect = ScreenRect,
            Clip = ScreenRect,
            Color = Color,
            Text = Text,
            FontSize = FontSize * scale,
            Alignment = Alignment,
        });
    }
}
