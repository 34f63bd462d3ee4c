/*
 * Builds the boot scene from one "Loading" object carrying both the loading component and the boot
 * component, then lets the ads setup add itself to the scene.
 */
using OffroadStunts.Game.Core;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Scenes;

/// <summary>Scene 0: the loading screen and the boot routine.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        var loading = new GameObject("Loading");
        loading.AddComponent<Quorvel_Loading>();
        loading.AddComponent<BootProgress>();
        Ads.AdsSetup.AddTo(scene);
    }
}
