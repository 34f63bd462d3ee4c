/*
 * Builds the loading screen and attaches the behaviours that run it. Two seven-second clocks run
 * side by side: Quorvel_Loading waits 6 s, asks for the app-open ad, waits 1 s and loads the menu,
 * while BootProgress measures its own fraction for the bar. The bar only displays, so changing one
 * duration alone would make it fill too early or too late.
 */
using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Boot;

/// <summary>Scene 0: the loading screen and the boot routine.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Scene scene)
    {
        var loading = new GameObject("Loading");
        loading.AddComponent<Quorvel_Loading>();
        var progress = loading.AddComponent<BootProgress>();

        var canvas = Ui.Canvas("LoadingCanvas");
        Ui.FullPanel(canvas.Transform, "Background", new Color(0.07f, 0.09f, 0.12f));
        Ui.Label(canvas.Transform, "Title", "Offroad Stunts", default, TypeScale.Hero, new Color(0.97f, 0.97f, 0.95f))
            .RectTransform.Anchor(Ui.Anchors.Center, new Vector2(0, -60), new Vector2(1000, 130));
        Ui.Label(canvas.Transform, "Hint", "Loading...", default, TypeScale.Body, new Color(0.7f, 0.74f, 0.8f))
            .RectTransform.Anchor(Ui.Anchors.Center, new Vector2(0, 60), new Vector2(600, 40));
        var bar = Ui.ProgressBar(canvas.Transform, "ProgressBar", default);
        bar.RectTransform.Anchor(Ui.Anchors.Center, new Vector2(0, 110), new Vector2(640, 22));
        loading.AddComponent<ShowProgress>(s =>
        {
            s.Source = progress;
            s.Bar = bar;
        });
        // BootAds skips its call if no ad manager exists at the six-second mark, so ads are set up
        // in this scene.
        Ads.AdsSetup.AddTo(scene);
    }

    /// <summary>Moves the bar with the boot's progress.</summary>
    private sealed class ShowProgress : Behaviour
    {
        public BootProgress? Source;
        public ProgressBar? Bar;

        public override void Update()
        {
            if (Source is not null && Bar is not null)
            {
                Bar.Value = Source.Fraction;
            }
        }
    }
}
