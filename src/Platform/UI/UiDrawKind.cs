namespace OffroadStunts.Platform.UI;

public enum UiDrawKind
{
    /// <summary>A filled rectangle of <see cref="UiDrawCommand.Color"/>, or the texture tinted by it.</summary>
    Rect,
    Text,
}
