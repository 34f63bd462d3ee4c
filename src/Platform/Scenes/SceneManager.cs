using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Platform.Scenes;

/// <summary>Scene loading by build index, for the game's behaviours.</summary>
public static class SceneManager
{
    /// <summary>Asks for a scene load; it happens at the end of this frame. An unknown index is logged and ignored.</summary>
    public static void LoadScene(int buildIndex) => Engine.Current.RequestSceneLoad(buildIndex);

    public static Scene? ActiveScene => Engine.Current.World.ActiveScene;

    /// <summary>The active scene's build index, or -1 before the first scene.</summary>
    public static int ActiveSceneIndex => Engine.Current.World.ActiveScene?.BuildIndex ?? -1;
}
