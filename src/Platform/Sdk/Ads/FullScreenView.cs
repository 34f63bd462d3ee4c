namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>The full-screen ad on screen: which ad, and for a rewarded kind the seconds left before the reward.</summary>
public sealed class FullScreenView
{
    internal FullScreenView(FullScreenAd ad, Action<Reward>? onReward, double seconds)
    {
        Ad = ad;
        OnReward = onReward;
        Remaining = seconds;
    }

    public FullScreenAd Ad { get; }

    public bool IsRewarded => Ad.Format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;

    /// <summary>Seconds of the countdown left (0 for kinds without one).</summary>
    public double Remaining { get; internal set; }

    public bool RewardEarned { get; internal set; }

    internal Action<Reward>? OnReward { get; }
}
