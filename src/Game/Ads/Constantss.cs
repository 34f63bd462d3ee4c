/*
 * Keeps process-wide mutable ad flags and puts them back to their starting values on a run reset.
 */
using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Game.Ads;

/// <summary>Global ad flags.</summary>
public static class Constantss
{
    /// <summary>While "0", interstitial and rewarded loads are refused.</summary>
    public static string adsRemoteConfigStatus = "1";
    public static bool isGamePaused;
    public static bool isAdPlaying;
    public static bool showInterstitial = true;

    /// <summary>
    /// Keep these values equal to the field initializers, or a reset run starts differently.
    /// </summary>
    static Constantss() => RunState.OnReset(() =>
    {
        adsRemoteConfigStatus = "1";
        isGamePaused = false;
        isAdPlaying = false;
        showInterstitial = true;
    });
}
