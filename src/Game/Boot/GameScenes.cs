using OffroadStunts.Game.Labs;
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
        // The classic collection flow, when asked for, sits behind the same boot: its menu at 1, its level at 2.
        GameFlows.Use(registry, classic);
        registry.RegisterDevelopment(RenderLabScene.Name, RenderLabScene.Build);
        registry.RegisterDevelopment(TestTrackScene.Name, TestTrackScene.Build);
        registry.RegisterDevelopment(AdsLab.Name, AdsLab.Build);
        registry.RegisterDevelopment(EffectsLabScene.Name, EffectsLabScene.Build);
        return registry;
    }
}
