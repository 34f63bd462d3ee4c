namespace OffroadStunts.Platform.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle of <see cref="UiDrawCommand.Color"/>, or the texture tinted by it.</summary>
    Rect,
    Text,

    /// <summary>The keyboard and pad focus around <see cref="UiDrawCommand.Rect"/>; <see cref="UiDrawCommand.FontSize"/> carries the UI scale.</summary>
    Focus,
}
