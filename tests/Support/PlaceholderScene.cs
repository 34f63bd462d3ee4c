using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Tests.Support;

/// <summary>A scene with one named object, standing in until its real content exists.</summary>
public static class PlaceholderScene
{
    public static Action<Scene> Named(string title) => _ => new GameObject(title);
}
