namespace OffroadStunts.Platform.Rendering;

public enum LightKind
{
    /// <summary>The sun: only its object's forward direction matters.</summary>
    Directional,
    Point,
}
