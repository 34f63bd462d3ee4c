using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// A panel or picture: its box filled with <see cref="Graphic.Color"/>, or <see cref="Texture"/> tinted by it.
/// With <see cref="BlocksPointer"/> it is an overlay: presses on it go nowhere instead of to what lies beneath.
/// </summary>
public sealed class Image : Graphic
{
    public Texture2D? Texture { get; set; }

    /// <summary>Takes every press inside its box while active (a loading overlay, an ad).</summary>
    public bool BlocksPointer { get; set; }

    internal override void Emit(UiDrawList list, float scale)
    {
        var color = DrawColor;
        if (color.A <= 0)
        {
            return;
        }
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = ScreenRect, Clip = ScreenRect, Color = color, Texture = Texture });
    }
}
