namespace OffroadStunts.Platform.Scenes;

/// <summary>Follows one object's world placement: told when it, or any object above it, is moved, turned or scaled.</summary>
internal interface ITransformWatcher
{
    void PlacementChanged();
}
