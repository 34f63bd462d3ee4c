namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// Every ad call the level run makes, in one place. While there is no ad manager running, each does nothing,
/// so the level plays without ads.
/// </summary>
public static class GameplayAds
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

    /// <summary>The pause's ad: an interstitial.</summary>
    public static void LevelPause()
    {
    }
}
