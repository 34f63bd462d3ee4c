using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Tests.Support;

/// <summary>A scene with one named object, standing in for content a test does not need.</summary>
public static class PlaceholderScene
{
    public static Action<Scene> Named(string title) => scene => _ = new GameObject(title);
}
