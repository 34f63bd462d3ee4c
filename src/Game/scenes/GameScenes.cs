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
        registry.Register(SceneIndex.Gameplay, "Gameplay", scene =>
        {
            PlaceholderScene.Named("Gameplay")(scene);
            AnalyticsSetup.AddTo(scene);
        });
        if (classic)
        {
            // The classic collection flow behind the same boot: its menu at 1, its level at 2.
            registry.Register(SceneIndex.MainMenu, ClassicMenuScene.Name, ClassicMenuScene.Build);
            registry.Register(SceneIndex.Gameplay, ClassicLevelScene.Name, ClassicLevelScene.Build);
        }
        registry.RegisterDevelopment(RenderLabScene.Name, RenderLabScene.Build);
        registry.RegisterDevelopment(TestTrackScene.Name, TestTrackScene.Build);
        registry.RegisterDevelopment(AdsLab.Name, AdsLab.Build);
        return registry;
    }
}
