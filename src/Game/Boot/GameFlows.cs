using OffroadStunts.Game.Classic;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Game.Menu;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Boot;

/// <summary>
/// The two level flows share the menu and level indices: the main flow (main menu, gameplay) and the classic
/// collection flow (classic menu, classic level). Switching re-points the two indices and opens the menu.
/// </summary>
public static class GameFlows
{
    public static void Use(SceneRegistry scenes, bool classic)
    {
        if (classic)
        {
            scenes.Register(SceneIndex.MainMenu, ClassicMenuScene.Name, ClassicMenuScene.Build);
            scenes.Register(SceneIndex.Gameplay, ClassicLevelScene.Name, ClassicLevelScene.Build);
        }
        else
        {
            scenes.Register(SceneIndex.MainMenu, MainMenuScene.Name, MainMenuScene.Build);
            scenes.Register(SceneIndex.Gameplay, GameplayScene.Name, GameplayScene.Build);
        }
    }

    public static bool IsClassic(SceneRegistry scenes) =>
        string.Equals(scenes.Get(SceneIndex.MainMenu)?.Name, ClassicMenuScene.Name, StringComparison.Ordinal);

    /// <summary>From the main menu into the classic menu.</summary>
    public static void OpenClassic()
    {
        Use(Engine.Current.Scenes, classic: true);
        SceneManager.LoadScene(SceneIndex.MainMenu);
    }

    /// <summary>From the classic menu back to the main menu.</summary>
    public static void OpenMain()
    {
        Use(Engine.Current.Scenes, classic: false);
        SceneManager.LoadScene(SceneIndex.MainMenu);
    }
}
