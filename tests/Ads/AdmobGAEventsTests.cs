/*
 * Checks the exact log line that AdmobGA_Helper.GA_Log writes for each AdmobGAEvents value.
 * ExpectedNames rebuilds the names by rule into an array indexed by the enum's numeric value, with
 * null meaning that nothing is logged. The sweep test compares that table with the real output,
 * and the theory spells out a handful of names by hand, so a mistake in the rules can't hide
 * itself. Both need a running host first, because the log belongs to the engine.
 */
using OffroadStunts.Game.Ads;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Ads;

public sealed class AdmobGAEventsTests
{
    /// <summary>The event names as the naming rules build them: blocks of triples per step, formats in order.</summary>
    private static string?[] ExpectedNames()
    {
        // Slots left null are part of the expectation: those values must log nothing. Index 206,
        // for example, is not assigned below.
        var e = new string?[207];
        void Triple(int first, string code, string step, string suffix = "Ecpm")
        {
            for (int i = 0; i < 3; i++)
            {
                // Tiers run high, medium, low from the first index: Triple(2, "iAd", "Request")
                // puts Admob_iAd_Request_H_Ecpm at 2, the M name at 3 and the L name at 4.
                e[first + i] = $"Admob_{code}_{step}_{"HML"[i]}_{suffix}";
            }
        }
        (int First, string Step)[] fullScreenSteps = [(2, "Request"), (17, "Loaded"), (32, "ShowCall"), (47, "WillDisplay"), (62, "Displayed"), (77, "NoInventory"), (110, "Closed")];
        foreach (var (first, step) in fullScreenSteps)
        {
            Triple(first, "iAd", step);
            // The suffix differs in case for this one block, so value 21 gives
            // Admob_vAd_Loaded_M_ECPM while its neighbour 18 gives Admob_iAd_Loaded_M_Ecpm.
            Triple(first + 3, "vAd", step, step == "Loaded" ? "ECPM" : "Ecpm");
            Triple(first + 6, "rAd", step);
        }
        e[24] = e[25] = null; // only the high rewarded "loaded" has a name
        Triple(92, "rAd", "Started");
        e[95] = "Admob_rAd_Reward_H_Ecpm";
        e[96] = "Admob_rAd_Reward_M_Ecpm";
        e[101] = "Admob_iAd_Clicked";
        e[102] = "Admob_vAd_Clicked";
        e[103] = "Admob_rAd_Clicked";
        e[127] = "Admob_rAd_RewardFailedToShow";
        string[] banners = ["SB", "AB", "SMB", "MB"];
        (int First, string Step)[] bannerSteps = [(128, "Request"), (140, "ShowCall"), (152, "Loaded"), (164, "NoInventory"), (176, "Displayed")];
        for (int b = 0; b < banners.Length; b++)
        {
            foreach (var (first, step) in bannerSteps)
            {
                // Each banner step covers twelve values, three per banner. The low MB "Loaded"
                // name is therefore at 152 + 3 * 3 + 2 = 163.
                Triple(first + 3 * b, banners[b], step);
            }
        }
        e[0] = "Admob_Initializing";
        e[1] = "Admob_Initialized";
        e[125] = "Admob_Adapters_Initialized";
        e[126] = "Admob_Adapters_NotInitialized";
        e[205] = "ZR >> Admob_iad_ShowCall_Offline";
        return e;
    }

    [Fact]
    public void GA_Log_writes_each_value_s_name_and_nothing_for_the_rest()
    {
        using var host = TestHost.WithScene(PlaceholderScene.Named("empty"));
        var expected = ExpectedNames();
        Assert.Equal(207, Enum.GetValues<AdmobGAEvents>().Length);
        // The values must run from 0 to 206 without a gap, since the sweep uses them as array
        // indexes. Inserting a member in the middle shifts the later blocks and breaks the table.
        Assert.Equal(Enumerable.Range(0, 207), Enum.GetValues<AdmobGAEvents>().Select(v => (int)v));
        var mismatches = new List<string>();
        // The loop goes one past the last member on purpose: 207 is not a defined value and must
        // log nothing.
        for (int v = 0; v <= 207; v++)
        {
            int before = Log.Count;
            AdmobGA_Helper.GA_Log((AdmobGAEvents)v);
            var written = Log.LinesFrom(before);
            string? want = v < 207 ? expected[v] : null;
            // A named value must write exactly one line, so a duplicate line counts as a mismatch
            // too. Mismatches are collected so that one run shows them all.
            if (!(want is null ? written.Count == 0 : written.Count == 1 && written[0] == want))
            {
                mismatches.Add($"{v} {(AdmobGAEvents)v}: wrote [{string.Join("|", written)}], wanted {want ?? "nothing"}");
            }
        }
        Assert.Empty(mismatches);
    }

    /// <summary>
    /// The member name is no guide to the text: VideoAdNoInventory_M_ECPM writes "Ecpm", and
    /// LoadInterstitialMediumAd writes "Request".
    /// </summary>
    [Theory]
    [InlineData(AdmobGAEvents.SmallBannerLoaded_H_Ecpm, "Admob_SB_Loaded_H_Ecpm")]
    [InlineData(AdmobGAEvents.VideoAdLoaded_M_ECPM, "Admob_vAd_Loaded_M_ECPM")]
    [InlineData(AdmobGAEvents.VideoAdNoInventory_M_ECPM, "Admob_vAd_NoInventory_M_Ecpm")]
    [InlineData(AdmobGAEvents.LoadInterstitialMediumAd, "Admob_iAd_Request_M_Ecpm")]
    [InlineData(AdmobGAEvents.RewardedAdNoInventory_L_ECPM, "Admob_rAd_NoInventory_L_Ecpm")]
    [InlineData(AdmobGAEvents.SmallAdaptiveBannerDisplayed_H_Ecpm, "Admob_AB_Displayed_H_Ecpm")]
    [InlineData(AdmobGAEvents.MediumBannerLoaded_L_Ecpm, "Admob_MB_Loaded_L_Ecpm")]
    [InlineData(AdmobGAEvents.InterstialOffline, "ZR >> Admob_iad_ShowCall_Offline")]
    public void GA_Log_examples(AdmobGAEvents value, string line)
    {
        using var host = TestHost.WithScene(PlaceholderScene.Named("empty"));
        AdmobGA_Helper.GA_Log(value);
        Assert.Equal([line], Log.Lines);
    }
}
