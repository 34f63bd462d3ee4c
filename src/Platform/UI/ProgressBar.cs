/*
 * Draws the track over the whole box, then the fill on top, so the order of the two commands
 * matters.
 */
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Platform.UI;

/// <summary>A bar filled from the left by <see cref="Value"/> (0 to 1) over its track.</summary>
public sealed class ProgressBar : UiElement
{
    private float _value;

    public float Value
    {
        get => _value;
        // Math.Clamp passes NaN through, so NaN becomes 0 first; 1.5 is stored as 1.
        set => _value = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
    }

    public Color TrackColor { get; set; } = new(1, 1, 1, 0.18f);

    public Color FillColor { get; set; } = new(0.95f, 0.6f, 0.1f);

    internal override void Emit(UiDrawList list, float scale)
    {
        var r = ScreenRect;
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = r, Clip = r, Color = TrackColor });
        if (_value > 0)
        {
            // At 0.25, a box 200 wide gets a fill 50 wide.
            var fill = new UiRect(r.X, r.Y, r.Width * _value, r.Height);
            list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = fill, Clip = fill, Color = FillColor });
        }
    }
}
