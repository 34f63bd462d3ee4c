namespace OffroadStunts.Platform.Sdk.Ads.Consent;

/// <summary>Debug settings: a geography that applies only to the listed test devices.</summary>
public sealed class ConsentDebugSettings
{
    public DebugGeography DebugGeography { get; set; }

    /// <summary>Hashed device identifiers, 32 hexadecimal digits each.</summary>
    public List<string> TestDeviceHashedIds { get; set; } = new();
}
