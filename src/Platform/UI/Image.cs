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

    /// <summary>Corner radius in reference pixels (0: square).</summary>
    public float CornerRadius { get; set; }

    /// <summary>How far a soft drop shadow reaches, in reference pixels (0: none).</summary>
    public float ShadowSize { get; set; }

    /// <summary>An outline drawn round the box (alpha 0 or width 0: none).</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    public float OutlineWidth { get; set; }

    /// <summary>A card the player reads (a dialog, a results box): screens keep cards clear of the ads.</summary>
    public bool IsCard { get; set; }

    /// <summary>Outline of a chosen option (<see cref="Selectable.ShowsSelection"/>).</summary>
    public static Color SelectedOutline => new(1f, 0.82f, 0.2f);

    internal override void Emit(UiDrawList list, float scale)
    {
        var color = DrawColor;
        if (color.A <= 0)
        {
            return;
        }
        var rect = ScreenRect;
        var outline = OutlineColor;
        float outlineWidth = OutlineWidth * scale;
        var s = GameObject.GetComponent<Selectable>();
        if (s is not null && s.Enabled)
        {
            if (s.IsSelectedOption)
            {
                outline = SelectedOutline;
                outlineWidth = Math.Max(outlineWidth, 4 * scale);
            }
            else if (s.IsInteractable && s.IsPressed)
            {
                // Pressed: the face sinks a little into its place.
                rect = new UiRect(rect.X, rect.Y + 2 * scale, rect.Width, rect.Height);
            }
            else if (s.IsInteractable && s.IsHovered && outline.A <= 0)
            {
                outline = new Color(1f, 1f, 1f, 0.75f);
                outlineWidth = Math.Max(outlineWidth, 2 * scale);
            }
        }
        list.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Rect,
            Rect = rect,
            Clip = rect,
            Color = color,
            Texture = Texture,
            Radius = CornerRadius * scale,
            Shadow = ShadowSize * scale,
            Outline = outline,
            OutlineWidth = outline.A > 0 ? outlineWidth : 0,
        });
    }
}
