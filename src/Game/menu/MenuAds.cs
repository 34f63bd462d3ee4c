namespace OffroadStunts.Game.Menu;

/// <summary>
/// Every ad request the menu makes goes through here, named after the ad manager's operations, so the menu
/// runs unchanged with or without an ad manager. No caller waits for or reads the result of an ad call.
/// </summary>
internal static class MenuAds
{
    public static void ShowTopAdaptiveBanner()
    {
    }

    public static void HideTopAdaptiveBanner()
    {
    }

    public static void ShowBottomRightLargeBanner()
    {
    }

    public static void HideBottomRightLargeBanner()
    {
    }

    public static void ShowInterstitial()
    {
    }

    /// <summary>Shows a rewarded video; <paramref name="reward"/> runs once if the player earns the reward, never otherwise.</summary>
    public static void ShowRewardedVideo(Action reward)
    {
        _ = reward;
    }
}
