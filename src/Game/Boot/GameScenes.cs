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

    /// <summary>
    /// For a run that starts in scene <paramref name="startScene"/> rather than at the boot: starts on a worker
    /// what its first build will need and can be made from the stored preferences alone. The level scene's ground
    /// takes longer to paint than the engine takes to make its modules.
    /// </summary>
    public static void StartAhead(SceneRegistry scenes, int startScene)
    {
        if (startScene != SceneIndex.Boot && string.Equals(scenes.Get(startScene)?.Name, Gameplay.GameplayScene.Name, StringComparison.Ordinal))
        {
            Gameplay.GameplayWorld.MakeGroundAhead(Gameplay.GameplayUs.ChosenList());
        }
    }
}
