namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>What an ad earned: a value in millionths of the currency unit and the currency code.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);
