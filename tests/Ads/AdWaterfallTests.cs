/*
 * Drives the ad manager through ManagerHost and checks its price-tier behaviour from the log
 * lines, tier flags, statuses and subscriber counts it leaves behind. Format maps a log code to
 * delegates over the static state of AdmobAdsManager and MediationHandler, and Walks supplies the
 * outcome expected for a given number of empty tiers. The walk test sets the fills first, lets
 * Settle run the requests to their end, and only then reads the delegates. Two further tests check
 * how settings choose the starting tier and the test units, and the last exercises EscalationEvent
 * alone, without a host.
 */
using OffroadStunts.Game.Ads;
using OffroadStunts.Platform.Sdk.Ads;

namespace OffroadStunts.Tests.Ads;

/// <summary>The price-tier walk of every format the manager requests at start, driven through the network's fill controls.</summary>
public sealed class AdWaterfallTests
{
    /// <summary>
    /// Evaluated on each access, so the delegates built in Format reach the manager that is current
    /// when they are called.
    /// </summary>
    private static AdmobAdsManager M => ManagerHost.M;

    /// <summary>(log code, unit name, tier now, status, latch, medium-event and low-event subscriber counts)</summary>
    private static (string Code, string Unit, Func<string> Tier, Func<AdLoadingStatus> Status, Func<bool> Latch, Func<int> ToMedium, Func<int> ToLow) Format(string code) => code switch
    {
        "iad" => ("iad", "iad", () => Tier(AdmobAdsManager.Interstitial_High, AdmobAdsManager.Interstitial_Medium, AdmobAdsManager.Interstitial_Low),
            () => MediationHandler.iAdStatus, () => M.isInterstitialADFailed,
            () => AdmobAdsManager.mediumECPMSubscribers.Count, () => AdmobAdsManager.lowEcpmSubscribers.Count),
        "rad" => ("rad", "rad", () => Tier(AdmobAdsManager.RewardVideo_High_ECPM, AdmobAdsManager.RewardVideo_Medium_Ecpm, AdmobAdsManager.RewardVideo_Low_Ecpm),
            () => MediationHandler.rAdStatus, () => M.isRewardedAdFailed,
            () => AdmobAdsManager.RewardVideoMediumECPMSubscribers.Count, () => AdmobAdsManager.RewardVideoLowECPMSubscribers.Count),
        "aoad" => ("aoad", "aoad", () => Tier(AdmobAdsManager.appOpen_High, AdmobAdsManager.appOpen_Medium, AdmobAdsManager.appOpen_Low),
            () => MediationHandler.aoAdStatus, () => false,
            () => AdmobAdsManager.appOpenMediumECPMSubscribers.Count, () => AdmobAdsManager.appOpenLowECPMSubscribers.Count),
        "smallAdaptiveBanner" => ("smallAdaptiveBanner", "banner", () => Tier(AdmobAdsManager.smallAdaptiveBanner_High_Ecpm, AdmobAdsManager.SmallAdaptiveBanner_Medium_Ecpm, AdmobAdsManager.SmallAdaptiveBanner_Low_Ecpm),
            () => MediationHandler.smallAdaptiveBannerStatus, () => false,
            () => AdmobAdsManager.SmallAdaptivebannerMediumEcpmSubscribers.Count, () => AdmobAdsManager.SmallAdaptivebannerLowEcpmSubscribers.Count),
        _ => ("mediumBanner", "mediumBanner", () => Tier(AdmobAdsManager.MediumBanner_High_Ecpm, AdmobAdsManager.MediumBanner_Medium_Ecpm, AdmobAdsManager.MediumBanner_Low_Ecpm),
            () => MediationHandler.mediumBannerStatus, () => M.isMediumBannerFailed,
            () => AdmobAdsManager.MediumbannerMediumEcpmSubscribers.Count, () => AdmobAdsManager.MediumbannerLowEcpmSubscribers.Count),
    };

    /// <summary>
    /// Joins the letters of all flags that are set, so comparing with "M" also proves that high and
    /// low are off; two set flags would give, say, "HM", and none gives an empty string.
    /// </summary>
    private static string Tier(bool h, bool m, bool l) => (h ? "H" : "") + (m ? "M" : "") + (l ? "L" : "");

    /// <summary>
    /// With two empty tiers the walk stops at "L"; with three it has run out, and the flags are
    /// back at "H". The other columns differ by format: after one empty tier "iad" has one medium
    /// subscriber but "rad" has none, and a fully empty "mediumBanner" ends as NotLoaded where the
    /// others end as NoInventory.
    /// </summary>
    public static TheoryData<string, int, string, AdLoadingStatus, bool, int, int> Walks => new()
    {
        // format, tiers that find no inventory (from high), flags after, status after, latch, medium-event and low-event subscribers
        { "iad", 0, "H", AdLoadingStatus.Loaded, false, 0, 0 },
        { "iad", 1, "M", AdLoadingStatus.Loaded, false, 1, 0 },
        { "iad", 2, "L", AdLoadingStatus.Loaded, false, 1, 1 },
        { "iad", 3, "H", AdLoadingStatus.NoInventory, true, 1, 1 },
        { "rad", 0, "H", AdLoadingStatus.Loaded, false, 0, 0 },
        { "rad", 1, "M", AdLoadingStatus.Loaded, false, 0, 0 },
        { "rad", 2, "L", AdLoadingStatus.Loaded, false, 0, 1 },
        { "rad", 3, "H", AdLoadingStatus.NoInventory, true, 0, 1 },
        { "aoad", 0, "H", AdLoadingStatus.Loaded, false, 0, 0 },
        { "aoad", 1, "M", AdLoadingStatus.Loaded, false, 0, 0 },
        { "aoad", 2, "L", AdLoadingStatus.Loaded, false, 0, 1 },
        { "aoad", 3, "H", AdLoadingStatus.NoInventory, false, 0, 1 },
        { "smallAdaptiveBanner", 0, "H", AdLoadingStatus.Loaded, false, 0, 0 },
        { "smallAdaptiveBanner", 1, "M", AdLoadingStatus.Loaded, false, 1, 0 },
        { "smallAdaptiveBanner", 3, "H", AdLoadingStatus.NoInventory, false, 1, 1 },
        { "mediumBanner", 0, "H", AdLoadingStatus.Loaded, false, 0, 0 },
        { "mediumBanner", 2, "L", AdLoadingStatus.Loaded, false, 1, 1 },
        { "mediumBanner", 3, "H", AdLoadingStatus.NotLoaded, true, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void A_format_walks_its_tiers_with_the_exact_lines(string code, int failing, string flagsAfter, AdLoadingStatus statusAfter, bool latched, int toMedium, int toLow)
    {
        var f = Format(code);
        using var ads = new ManagerHost(start: false);
        for (int t = 0; t < failing; t++)
        {
            // Empties the tiers from the top: a count of 2 blocks H and M and leaves L to load.
            ads.Network.SetFill(ManagerHost.Unit(f.Unit, "HML"[t]), FillMode.NoFill);
        }
        // Must follow the SetFill calls. Settle pumps frames until network and dispatcher are
        // quiet on two successive frames, so the follow-up request after a failure is finished
        // too.
        ads.Host.Settle();

        var expected = new List<string>();
        // Covers each failing tier plus the one that loads, capped at index 2 because no fourth
        // tier exists. One failure gives LoadRequest_H, NoInventory_H, LoadRequest_M, Loaded_M;
        // three failures give six lines with no Loaded among them.
        for (int t = 0; t <= Math.Min(failing, 2); t++)
        {
            string letter = "HML"[t].ToString();
            expected.Add($"ZR >> Admob:{code}:LoadRequest_{letter}_Ecpm");
            expected.Add(t < failing ? $"ZR >> Admob:{code}:NoInventory_{letter}_Ecpm :: {ManagerHost.NoFill}" : $"ZR >> Admob:{code}:Loaded_{letter}_Ecpm");
        }
        // Compares order and count as well as text, so a repeated or skipped request fails here.
        Assert.Equal(expected, ManagerHost.Lines($"ZR >> Admob:{code}:"));
        Assert.Equal(flagsAfter, f.Tier());
        Assert.Equal(statusAfter, f.Status());
        Assert.Equal(latched, f.Latch());
        Assert.Equal((toMedium, toLow), (f.ToMedium(), f.ToLow()));

        if (latched)
        {
            // The latch holds for the rest of the run: no later call requests that format again.
            int before = ManagerHost.Lines($"ZR >> Admob:{code}:LoadRequest").Count;
            M.LoadInterstitial();
            M.LoadRewardedVideo();
            M.LoadMediumBanner();
            M.ShowInterstitial();
            // Gives any request the calls above might have queued time to reach the log before the
            // second count.
            ads.Host.Settle();
            Assert.Equal(before, ManagerHost.Lines($"ZR >> Admob:{code}:LoadRequest").Count);
        }
    }

    /// <summary>
    /// The "OneIds" setting wins over "TwoIds": one alone or both together start at L, "TwoIds"
    /// alone at M, and neither at H.
    /// </summary>
    [Theory]
    [InlineData("", false, false, 'H')]
    [InlineData("", true, false, 'L')]
    [InlineData("", false, true, 'M')]
    [InlineData("", true, true, 'L')]
    [InlineData("Banner", true, false, 'L')]
    [InlineData("Banner", true, true, 'L')]
    [InlineData("Banner", false, true, 'M')]
    [InlineData("_Interstitial", true, false, 'L')]
    [InlineData("_Interstitial", false, true, 'M')]
    public void The_start_tier_settings_choose_where_each_group_starts(string group, bool one, bool two, char tier)
    {
        using var ads = new ManagerHost(ManagerHost.UnitsJson($"\"OneIds{group}_Setting\": {(one ? "true" : "false")}, \"TwoIds{group}_Setting\": {(two ? "true" : "false")},"));
        string[] inGroup = group switch
        {
            "" => ["aoad", "rad"],
            "Banner" => ["smallAdaptiveBanner", "mediumBanner"],
            _ => ["iad"],
        };
        // Goes through all five formats, so a setting that also moved a format outside its own
        // group would fail.
        foreach (var code in new[] { "aoad", "smallAdaptiveBanner", "mediumBanner", "iad", "rad" })
        {
            char expected = inGroup.Contains(code) ? tier : 'H';
            // Takes only the first request, which shows the starting tier whatever is requested
            // later.
            Assert.Equal($"ZR >> Admob:{code}:LoadRequest_{expected}_Ecpm", ManagerHost.Lines($"ZR >> Admob:{code}:LoadRequest")[0]);
        }
        Assert.True(AdmobAdsManager.SmallBanner_High_Ecpm); // the small banner always starts high
        if (tier == 'L' && group == "_Interstitial")
        {
            // The walk rows can leave subscribers in these static lists, so zero also requires
            // that nothing carries over from an earlier host.
            Assert.Equal(0, AdmobAdsManager.mediumECPMSubscribers.Count + AdmobAdsManager.lowEcpmSubscribers.Count);
        }
    }

    [Fact]
    public void Test_ads_use_the_published_test_unit_of_each_format()
    {
        // Replace needs this exact text, spacing included; if UnitsJson wrote it differently, the
        // flag would stay false and the unit checks below would fail.
        using var ads = new ManagerHost(ManagerHost.UnitsJson().Replace("\"enableTestAds\": false", "\"enableTestAds\": true", StringComparison.Ordinal));
        Assert.Equal(TestAdUnits.Interstitial, M.ADMOB_ID.ADMOB_INTERTITIAL_AD_ID_LOW_ECPM);
        Assert.Equal(TestAdUnits.Banner, M.ADMOB_ID.ADMOB_MEDIUMBANNER_AD_ID_MEDIUM__ECPM);
        Assert.Equal(TestAdUnits.Banner, M.ADMOB_ID.ADMOB_BANNER_AD_ID_HIGH__ECPM);
        Assert.Equal(TestAdUnits.RewardedInterstitial, M.ADMOB_ID.ADMOB_REWARDED_INTERSTITIAL_AD_ID_High_ECPM);
        // Reference equality shows that the whole id set is swapped, not overwritten field by
        // field, which is why the Android ids below still hold their own values.
        Assert.Same(M.TestAdmob_ID, M.ADMOB_ID);
        Assert.Equal("u/iad/H", M.AndroidAdmob_ID.ADMOB_INTERTITIAL_AD_ID_HIGH_ECPM); // kept, not used
        // No Settle runs in this test, so these formats must already be loaded when the
        // constructor returns.
        Assert.True(M.IsInterstitialAdReady() && M.IsRewardedAdReady() && M.IsMediumBannerReady() && M.IsSmallAdaptiveBannerReady());
    }

    [Fact]
    public void An_escalation_event_holds_duplicates_removes_the_last_equal_and_raises_in_order()
    {
        var e = new EscalationEvent<Action>();
        var order = new List<string>();
        Action a = () => order.Add("a"), b = () => order.Add("b");
        e.Add(a);
        e.Add(b);
        e.Add(a);
        e.Remove(b);
        // A new lambda equals no held delegate, so this removal must change nothing: a, b, a has
        // already become a, a.
        e.Remove(() => order.Add("never added"));
        e.Raise(d => d());
        Assert.Equal(["a", "a"], order);
        var many = new EscalationEvent<Action>();
        // Adds 2000 of each delegate from several threads, then removes 1000 of a, which always
        // has enough copies left; an update lost to a race would move the count off 3000.
        Parallel.For(0, 4000, i => many.Add(i % 2 == 0 ? a : b));
        Parallel.For(0, 1000, _ => many.Remove(a));
        Assert.Equal(3000, many.Count);
    }
}
