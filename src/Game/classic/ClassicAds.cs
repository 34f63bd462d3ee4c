namespace OffroadStunts.Game.Classic;

/// <summary>
/// Every ad call the classic flow makes, in one place. A call made while there is no ad manager does nothing,
/// so the classic levels play without ads.
/// </summary>
internal static class ClassicAds
{
    /// <summary>Sees every call by name; tests use it to check when the flow asks for an ad.</summary>
    internal static Action<string>? Observer;

    public static void ShowTopAdaptiveBanner() => Called(nameof(ShowTopAdaptiveBanner));

    public static void ShowBottomLeftLargeBanner() => Called(nameof(ShowBottomLeftLargeBanner));

    public static void HideBottomLeftLargeBanner() => Called(nameof(HideBottomLeftLargeBanner));

    public static void LevelComplete() => Called(nameof(LevelComplete));

    public static void LevelFail() => Called(nameof(LevelFail));

    public static void LevelPause() => Called(nameof(LevelPause));

    public static void ShowInterstitial() => Called(nameof(ShowInterstitial));

    private static void Called(string operation) => Observer?.Invoke(operation);
}
