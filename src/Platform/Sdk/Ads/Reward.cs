namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>The reward of a rewarded ad, as the network configured it.</summary>
public readonly record struct Reward(string Type, double Amount);
