using OffroadStunts.Game.Ads;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Ads;

/// <summary>
/// The ad manager on its boot-scene object (scene 0) with a second, empty scene 1 to return to, over a fresh
/// data folder holding the given ads.json and adnetwork.json. Units are named "u/FORMAT/TIER" so a test can
/// make any tier of any format fail through the network's controls.
/// </summary>
internal sealed class ManagerHost : IDisposable
{
    public const string NoFill = "Code: 3, Message: No fill., Domain: com.google.android.gms.ads";

    private readonly string _dir;

    public ManagerHost(string? adsJson = null, string? networkJson = null, bool start = true)
    {
        _dir = Path.Combine(Path.GetTempPath(), "ads-manager-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, AdsSettings.FileName), adsJson ?? UnitsJson());
        if (networkJson is not null)
        {
            File.WriteAllText(Path.Combine(_dir, AdNetworkConfig.FileName), networkJson);
        }
        var scenes = new SceneRegistry();
        scenes.Register(0, "boot", s => AdsSetup.AddTo(s));
        scenes.Register(1, "menu", PlaceholderScene.Named("menu"));
        Host = new HeadlessHost(scenes, _dir);
        Host.Start(0);
        Network.SetLatency(100);
        if (start)
        {
            Host.Settle();
        }
    }

    public HeadlessHost Host { get; }

    public AdNetwork Network => Host.Network();

    public static AdmobAdsManager M => AdmobAdsManager.instance!;

    public static string Unit(string format, char tier) => $"u/{format}/{tier}";

    /// <summary>ads.json with test ads off and every unit named after its format and tier, plus extra settings.</summary>
    public static string UnitsJson(string extra = "")
    {
        var ids = new List<string>();
        void Add(string prefix, string format, string h, string m, string l)
        {
            ids.Add($"\"{prefix}{h}\": \"{Unit(format, 'H')}\"");
            ids.Add($"\"{prefix}{m}\": \"{Unit(format, 'M')}\"");
            ids.Add($"\"{prefix}{l}\": \"{Unit(format, 'L')}\"");
        }
        Add("ADMOB_INTERTITIAL_AD_ID_", "iad", "HIGH_ECPM", "MEDIUM_ECPM", "LOW_ECPM");
        Add("ADMOB_BANNER_AD_ID_", "banner", "HIGH__ECPM", "MEDIUM__ECPM", "LOW__ECPM");
        Add("ADMOB_MEDIUMBANNER_AD_ID_", "mediumBanner", "HIGH__ECPM", "MEDIUM__ECPM", "LOW__ECPM");
        Add("ADMOB_REWARDED_AD_ID_", "rad", "High_ECPM", "Medium_ECPM", "Low_ECPM");
        Add("ADMOB_REWARDED_INTERSTITIAL_AD_ID_", "riad", "High_ECPM", "Medium_ECPM", "Low_ECPM");
        Add("ADMOB_APPOPEN_AD_ID_", "aoad", "HIGH_ECPM", "MEDIUM_ECPM", "LOW_ECPM");
        return $$"""{ "enableTestAds": false, {{extra}} "AndroidAdmob_ID": { {{string.Join(", ", ids)}} } }""";
    }

    /// <summary>The lines written from <paramref name="from"/> on that begin with <paramref name="prefix"/>.</summary>
    public static List<string> Lines(string prefix, int from = 0) =>
        Log.LinesFrom(from).Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
