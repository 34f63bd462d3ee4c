using System.Numerics;
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// A widget the pointer can press. Only an interactable one (flag set, component enabled, object active)
/// takes presses; the object's <see cref="Image"/> shows the state by its tint.
/// </summary>
public abstract class Selectable : UiElement
{
    public bool Interactable { get; set; } = true;

    public Color NormalTint { get; set; } = Color.White;

    public Color HighlightedTint { get; set; } = new(0.92f, 0.92f, 0.92f);

    public Color PressedTint { get; set; } = new(0.7f, 0.7f, 0.7f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    public bool IsInteractable => Interactable && IsActiveAndEnabled;

    /// <summary>The keys and the pad can focus it (false for widgets of the running game, such as the HUD's pause button).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>Esc or the pad's B presses it while its layer is on top (a panel's back or close button).</summary>
    public bool IsBack { get; set; }

    /// <summary>
    /// An option button whose not-interactable state means "this is the chosen one": it is drawn bright and
    /// outlined instead of greyed out.
    /// </summary>
    public bool ShowsSelection { get; set; }

    /// <summary>A chosen option (see <see cref="ShowsSelection"/>).</summary>
    public bool IsSelectedOption => ShowsSelection && !Interactable && IsActiveAndEnabled;

    /// <summary>Held down by the pointer, which is still over it.</summary>
    public bool IsPressed { get; internal set; }

    public bool IsHovered { get; internal set; }

    public Color CurrentTint =>
        IsSelectedOption ? NormalTint : !IsInteractable ? DisabledTint : IsPressed ? PressedTint : IsHovered ? HighlightedTint : NormalTint;

    /// <summary>A completed press (down and up on this widget), from the pointer or a script's click.</summary>
    internal abstract void Activate(Vector2 screenPoint);

    /// <summary>The pointer went down on this widget.</summary>
    internal virtual void OnPointerDown(Vector2 screenPoint)
    {
    }

    /// <summary>The pointer moved while held after going down on this widget.</summary>
    internal virtual void OnDrag(Vector2 screenPoint)
    {
    }

    internal override void Emit(UiDrawList list, float scale)
    {
    }
}
