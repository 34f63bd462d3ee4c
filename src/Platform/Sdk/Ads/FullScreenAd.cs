namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>
/// What every full-screen ad shares: it can be shown once, it reports its events on the SDK's thread, and
/// while it is up the application is in the background (paused) behind it.
/// </summary>
public abstract class FullScreenAd
{
    private int _state; // 0 ready, 1 showing, 2 shown, 3 destroyed

    private protected FullScreenAd(AdNetwork network, AdFormat format, string adUnitId, ResponseInfo responseInfo)
    {
        Network = network;
        Format = format;
        AdUnitId = adUnitId;
        ResponseInfo = responseInfo;
    }

    public event Action<AdValue>? OnAdPaid;

    public event Action? OnAdImpressionRecorded;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action<AdError>? OnAdFullScreenContentFailed;

    public AdFormat Format { get; }

    public string AdUnitId { get; }

    public ResponseInfo ResponseInfo { get; }

    public bool IsTestAd => TestAdUnits.IsTest(AdUnitId);

    internal AdNetwork Network { get; }

    internal bool IsReady => Volatile.Read(ref _state) == 0;

    internal bool IsDestroyed => Volatile.Read(ref _state) == 3;

    /// <summary>True until the ad has been shown or destroyed.</summary>
    public bool CanShowAd() => IsReady;

    public ResponseInfo GetResponseInfo() => ResponseInfo;

    /// <summary>Frees the ad. One that is on screen is closed first.</summary>
    public void Destroy() => Network.OnMain(() =>
    {
        if (Volatile.Read(ref _state) == 1)
        {
            Network.Screen.Close(this);
        }
        Volatile.Write(ref _state, 3);
    });

    private protected void ShowCore(Action<Reward>? onReward) => Network.OnMain(() => Network.Screen.Open(this, onReward));

    /// <summary>Ready to showing; false (and the reason) when the ad cannot be shown.</summary>
    internal bool TryBeginShow(out string reason)
    {
        int was = Interlocked.CompareExchange(ref _state, 1, 0);
        reason = was switch
        {
            0 => string.Empty,
            3 => "The ad was destroyed.",
            _ => "The ad has already been shown.",
        };
        return was == 0;
    }

    internal void EndShow() => Interlocked.CompareExchange(ref _state, 2, 1);

    internal void RaisePaid(AdValue value) => Network.Deliver("OnAdPaid", () => SdkWorker.InvokeEach(OnAdPaid, "OnAdPaid", d => ((Action<AdValue>)d)(value)));

    internal void RaiseImpression() => Network.Deliver("OnAdImpressionRecorded", () => SdkWorker.InvokeEach(OnAdImpressionRecorded, "OnAdImpressionRecorded", d => ((Action)d)()));

    internal void RaiseClicked() => Network.Deliver("OnAdClicked", () => SdkWorker.InvokeEach(OnAdClicked, "OnAdClicked", d => ((Action)d)()));

    internal void RaiseOpened() => Network.Deliver("OnAdFullScreenContentOpened", () => SdkWorker.InvokeEach(OnAdFullScreenContentOpened, "OnAdFullScreenContentOpened", d => ((Action)d)()));

    internal void RaiseClosed() => Network.Deliver("OnAdFullScreenContentClosed", () => SdkWorker.InvokeEach(OnAdFullScreenContentClosed, "OnAdFullScreenContentClosed", d => ((Action)d)()));

    internal void RaiseFailed(AdError error) => Network.Deliver("OnAdFullScreenContentFailed", () => SdkWorker.InvokeEach(OnAdFullScreenContentFailed, "OnAdFullScreenContentFailed", d => ((Action<AdError>)d)(error)));

    /// <summary>Loads one ad of a format: after the unit's latency the completion gets the ad or the error, on the SDK's thread.</summary>
    private protected static void LoadCore<TAd>(string? adUnitId, AdFormat format, Func<AdNetwork, string, ResponseInfo, TAd> make, Action<TAd?, LoadAdError?> completion)
        where TAd : FullScreenAd
    {
        ArgumentNullException.ThrowIfNull(completion);
        var network = AdNetwork.Current;
        string what = format + ".Load";
        double latency = string.IsNullOrWhiteSpace(adUnitId) ? 0 : network.LatencyFor(adUnitId);
        network.Schedule(latency, () =>
        {
            var error = network.Decide(adUnitId, format);
            if (error is not null)
            {
                network.Deliver(what, () => completion(null, error));
                return;
            }
            var ad = make(network, adUnitId!, network.NewResponse(adUnitId!));
            network.Deliver(what, () => completion(ad, null));
        });
    }

    public override string ToString() => $"{Format} ad of {AdUnitId}";
}
