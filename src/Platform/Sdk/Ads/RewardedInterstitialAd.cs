namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>A rewarded ad shown at a natural break; the reward comes only when the countdown reaches zero.</summary>
public sealed class RewardedInterstitialAd : FullScreenAd
{
    private RewardedInterstitialAd(AdNetwork network, string unit, ResponseInfo info)
        : base(network, AdFormat.RewardedInterstitial, unit, info)
    {
    }

    public static void Load(string? adUnitId, AdRequest request, Action<RewardedInterstitialAd?, LoadAdError?> completion)
    {
        ArgumentNullException.ThrowIfNull(request);
        LoadCore(adUnitId, AdFormat.RewardedInterstitial, static (n, u, i) => new RewardedInterstitialAd(n, u, i), completion);
    }

    public void Show(Action<Reward> userRewardEarnedCallback)
    {
        ArgumentNullException.ThrowIfNull(userRewardEarnedCallback);
        ShowCore(userRewardEarnedCallback);
    }
}
