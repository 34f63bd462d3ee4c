using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Ads;

/// <summary>The boot scene's ad object: the manager with this build's settings (and ads.json), and its loading cover.</summary>
public static class AdsSetup
{
    public const string ObjectName = "AdmobAdsManager";
    public const string CoverName = "AppOpenLoadingCover";

    public static AdmobAdsManager AddTo(Scene scene)
    {
        _ = scene;
        var root = new GameObject(ObjectName);
        var cover = new GameObject(CoverName, root.Transform);
        cover.AddComponent<LoadingCover>();
        cover.SetActive(false);
        return root.AddComponent<AdmobAdsManager>(m =>
        {
            AdsSettings.ApplyDefaults(m);
            AdsSettings.ApplyFile(m, Application.DataPath);
            m.Loading = cover;
        });
    }
}
