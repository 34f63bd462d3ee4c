using System.Numerics;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// A button: when pressed and released over it while interactable, it runs its <see cref="OnClick"/> actions.
/// Its look is the object's <see cref="Image"/> (tinted when pressed or not interactable) and any child labels.
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    /// <summary>The button's text: the first label on it or under it (null if it has none).</summary>
    public Label? Label => GameObject.GetComponentInChildren<Label>(includeInactive: true);

    /// <summary>Runs the click actions as a press would (no routing; use <see cref="UiRouter.Click(Scenes.GameObject)"/> for that).</summary>
    public void Press() => OnClick.Invoke(GameObject.Name);

    internal override void Activate(Vector2 screenPoint) => Press();
}
