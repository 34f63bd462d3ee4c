using System.Numerics;
using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Ads;

/// <summary>The boot scene's ad object: the manager with this build's settings (and ads.json), and its loading cover.</summary>
public static class AdsSetup
{
    public const string ObjectName = "AdmobAdsManager";
    public const string CoverName = "AppOpenLoadingCover";

    /// <summary>Above the game's UI, below the ad SDK's own overlay (which draws the app-open ad over it).</summary>
    public const int CoverSortOrder = 50;

    public static AdmobAdsManager AddTo(Scene scene)
    {
        _ = scene;
        var root = new GameObject(ObjectName);
        var cover = new GameObject(CoverName, root.Transform);
        cover.AddComponent<Canvas>(c => c.SortOrder = CoverSortOrder);
        Ui.Overlay(cover.Transform, "Panel", new Color(0.07f, 0.09f, 0.12f));
        Ui.Label(cover.Transform, "Text", "Loading\u2026", default, TypeScale.Title, new Color(0.9f, 0.92f, 0.95f))
            .RectTransform.Anchor(Ui.Anchors.Center, Vector2.Zero, new Vector2(600, 60));
        cover.SetActive(false);
        return root.AddComponent<AdmobAdsManager>(m =>
        {
            AdsSettings.ApplyDefaults(m);
            AdsSettings.ApplyFile(m, Application.DataPath);
            m.Loading = cover;
        });
    }
}
