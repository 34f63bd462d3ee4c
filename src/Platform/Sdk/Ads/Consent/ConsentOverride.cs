namespace OffroadStunts.Platform.Sdk.Ads.Consent;

/// <summary>What the next consent information update answers, whatever the geography (the script's control).</summary>
public enum ConsentOverride
{
    Required,
    NotRequired,
    Obtained,
    Error,
}
