using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Platform.UI;

/// <summary>A widget that draws something of a colour.</summary>
public abstract class Graphic : UiElement
{
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour drawn: tinted by a button or other selectable on the same object (pressed, non-interactable).</summary>
    public Color DrawColor
    {
        get
        {
            var s = GameObject.GetComponent<Selectable>();
            if (s is null || !s.Enabled)
            {
                return Color;
            }
            var t = s.CurrentTint;
            return new Color(Color.R * t.R, Color.G * t.G, Color.B * t.B, Color.A * t.A);
        }
    }
}
