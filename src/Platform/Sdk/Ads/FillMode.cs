namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>What the stand-in network answers for a unit: an ad, no inventory, or an internal error.</summary>
public enum FillMode
{
    Fill,
    NoFill,
    Fail,
}
