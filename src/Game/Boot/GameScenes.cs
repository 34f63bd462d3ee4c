using OffroadStunts.Game.Classic;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Game.Labs;
using OffroadStunts.Game.Menu;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Boot;

/// <summary>The game's scene list: what each build index holds.</summary>
public static class GameScenes
{
    public static SceneRegistry Create(bool classic = false)
    {
        Records.RunTape.Configure();
        var registry = new SceneRegistry();
        registry.Register(SceneIndex.Boot, BootScene.Name, BootScene.Build);
        registry.Register(SceneIndex.MainMenu, MainMenuScene.Name, MainMenuScene.Build);
        registry.Register(SceneIndex.Gameplay, GameplayScene.Name, GameplayScene.Build);
        if (classic)
        {
            // The classic collection flow behind the same boot: its menu at 1, its level at 2.
            registry.Register(SceneIndex.MainMenu, ClassicMenuScene.Name, ClassicMenuScene.Build);
            registry.Register(SceneIndex.Gameplay, ClassicLevelScene.Name, ClassicLevelScene.Build);
        }
        registry.RegisterDevelopment(RenderLabScene.Name, RenderLabScene.Build);
        registry.RegisterDevelopment(TestTrackScene.Name, TestTrackScene.Build);
        registry.RegisterDevelopment(AdsLab.Name, AdsLab.Build);
        registry.RegisterDevelopment(EffectsLabScene.Name, EffectsLabScene.Build);
        return registry;
    }
}
