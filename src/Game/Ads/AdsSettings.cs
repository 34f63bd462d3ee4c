using System.Text.Json;
using System.Text.Json.Nodes;
using OffroadStunts.Platform.Storage;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Ads;

/// <summary>
/// The ad manager's settings as this build's scene gives them, and the optional ads.json in the data folder
/// that overrides them: the switches by field name and the production units under "AndroidAdmob_ID", so a
/// tester can point the tiers of a format at distinct units. A damaged file is named in one line and the
/// defaults stand.
/// </summary>
public static class AdsSettings
{
    public const string FileName = "ads.json";

    private static readonly string[] Switches =
    [
        nameof(AdmobAdsManager.enableTestAds),
        nameof(AdmobAdsManager.TwoIds_Setting), nameof(AdmobAdsManager.OneIds_Setting),
        nameof(AdmobAdsManager.TwoIdsBanner_Setting), nameof(AdmobAdsManager.OneIdsBanner_Setting),
        nameof(AdmobAdsManager.TwoIds_Interstitial_Setting), nameof(AdmobAdsManager.OneIds_Interstitial_Setting),
        nameof(AdmobAdsManager.rewardedInterstitialHighECPMLoaded), nameof(AdmobAdsManager.rewardedInterstitialMediumECPMLoaded),
        nameof(AdmobAdsManager.rewardedInterstitialLowECPMLoaded),
    ];

    /// <summary>This build's scene values: test ads on (there is no production account), start tiers high, ads on.</summary>
    public static void ApplyDefaults(AdmobAdsManager m)
    {
        m.enableTestAds = true;
        m.TwoIds_Setting = m.OneIds_Setting = false;
        m.TwoIdsBanner_Setting = m.OneIdsBanner_Setting = false;
        m.TwoIds_Interstitial_Setting = m.OneIds_Interstitial_Setting = false;
        m.AdTypes = AdmobAdsManager.AdType.Ad;
    }

    /// <summary>
    /// Applies ads.json from <paramref name="dataDir"/> if there is one; false (and one log line) when it cannot
    /// be used. Such a file is set aside, so the next start does not trip over it again.
    /// </summary>
    public static bool ApplyFile(AdmobAdsManager m, string dataDir)
    {
        var file = new CrashSafeFile(Path.Combine(dataDir, FileName), "ads", () => Time.UtcNow) { MaxBytes = 256 * 1024 };
        Action<AdmobAdsManager>? staged = null;
        var found = file.Load(text =>
        {
            try
            {
                staged = Parse(text);
                return null;
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
            {
                // ArgumentException: a member named twice.
                return e.Message;
            }
        }, "the built-in ad settings stand");
        staged?.Invoke(m);
        return found is not CrashSafeLoad.Damaged;
    }

    /// <summary>Reads the whole file first, so a damaged one changes nothing.</summary>
    private static Action<AdmobAdsManager> Parse(string json)
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
            ?? throw new FormatException("expected a JSON object");
        var steps = new List<Action<AdmobAdsManager>>();
        foreach (var (key, value) in root)
        {
            if (Array.IndexOf(Switches, key) >= 0)
            {
                bool on = value?.GetValue<bool>() ?? throw new FormatException($"{key} must be true or false");
                var field = typeof(AdmobAdsManager).GetField(key)!;
                steps.Add(m => field.SetValue(m, on));
            }
            else if (key == nameof(AdmobAdsManager.AdTypes))
            {
                var type = Enum.TryParse<AdmobAdsManager.AdType>(value?.GetValue<string>(), out var t) && Enum.IsDefined(t)
                    ? t
                    : throw new FormatException("AdTypes must be \"Ad\" or \"NoAd\"");
                steps.Add(m => m.AdTypes = type);
            }
            else if (key == nameof(AdmobAdsManager.AndroidAdmob_ID))
            {
                var ids = value as JsonObject ?? throw new FormatException("AndroidAdmob_ID must be an object");
                foreach (var (idName, idValue) in ids)
                {
                    var field = typeof(AdmobId).GetField(idName) ?? throw new FormatException($"AndroidAdmob_ID has no unit {idName}");
                    string unit = idValue?.GetValue<string>() ?? throw new FormatException($"{idName} must be text");
                    steps.Add(m => field.SetValue(m.AndroidAdmob_ID, unit));
                }
            }
            else
            {
                throw new FormatException($"unknown setting {key}");
            }
        }
        return m => steps.ForEach(step => step(m));
    }
}
