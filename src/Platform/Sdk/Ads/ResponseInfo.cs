namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>What the network said about one response: its id, the adapter that served it and the unit.</summary>
public sealed class ResponseInfo(string responseId, string adapterClassName, string adUnitId)
{
    public const string NetworkAdapter = "com.google.ads.mediation.admob.AdMobAdapter";

    public string ResponseId { get; } = responseId;

    public string MediationAdapterClassName { get; } = adapterClassName;

    public string AdUnitId { get; } = adUnitId;

    public string GetResponseId() => ResponseId;

    public string GetMediationAdapterClassName() => MediationAdapterClassName;

    public override string ToString() => $"{{ResponseId: {ResponseId}, Adapter: {MediationAdapterClassName}, AdUnit: {AdUnitId}}}";
}
