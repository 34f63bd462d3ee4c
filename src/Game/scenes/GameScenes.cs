/*
 * Fills a new registry with scene names and builder delegates; no scene is built here. Boot, main
 * menu and gameplay are registered under a build index, while the three development scenes are
 * registered by name alone. The main menu's builder comes from a placeholder factory.
 */
using OffroadStunts.Game.Analytics;
using OffroadStunts.Game.Core;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Scenes;

/// <summary>The game's scene list: what each build index holds.</summary>
public static class GameScenes
{
    public static SceneRegistry Create(bool classic = false)
    {
        var registry = new SceneRegistry();
        registry.Register(SceneIndex.Boot, BootScene.Name, BootScene.Build);
        registry.Register(SceneIndex.MainMenu, "MainMenu", PlaceholderScene.Named("MainMenu"));
        registry.Register(SceneIndex.Gameplay, GameplayScene.Name, GameplayScene.Build);
        registry.RegisterDevelopment(RenderLabScene.Name, RenderLabScene.Build);
        registry.RegisterDevelopment(TestTrackScene.Name, TestTrackScene.Build);
        registry.RegisterDevelopment(AdsLab.Name, AdsLab.Build);
        return registry;
    }
}
