using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Analytics;

/// <summary>Puts the analytics bootstrap into a scene, wired so the scene's start sends the level events.</summary>
public static class AnalyticsSetup
{
    public const string ObjectName = "FirebaseSetup";

    /// <summary>Call from the gameplay scene's builder, once per build.</summary>
    public static FirebaseSetup AddTo(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var holder = new GameObject(ObjectName);
        var setup = holder.AddComponent<FirebaseSetup>();
        holder.AddComponent<LevelStartTrigger>(t => t.setup = setup);
        return setup;
    }
}
