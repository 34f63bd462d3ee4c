namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>A full-screen ad with a countdown; the reward comes only when the countdown reaches zero.</summary>
public sealed class RewardedAd : FullScreenAd
{
    private RewardedAd(AdNetwork network, string unit, ResponseInfo info)
        : base(network, AdFormat.Rewarded, unit, info)
    {
    }

    public static void Load(string? adUnitId, AdRequest request, Action<RewardedAd?, LoadAdError?> completion)
    {
        ArgumentNullException.ThrowIfNull(request);
        LoadCore(adUnitId, AdFormat.Rewarded, static (n, u, i) => new RewardedAd(n, u, i), completion);
    }

    /// <summary>Shows the ad; <paramref name="userRewardEarnedCallback"/> runs on the SDK's thread once the player has watched to the end.</summary>
    public void Show(Action<Reward> userRewardEarnedCallback)
    {
        ArgumentNullException.ThrowIfNull(userRewardEarnedCallback);
        ShowCore(userRewardEarnedCallback);
    }
}
