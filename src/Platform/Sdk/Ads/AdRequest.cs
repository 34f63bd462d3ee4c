namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>What a load asks the network for. The default request carries nothing but optional keywords.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();
}
