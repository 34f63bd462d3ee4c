namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>
/// A banner at one of the seven positions. It shows nothing until an ad has loaded; a loaded banner on
/// screen refreshes now and then, and a refresh may fail like a first load. Events come on the SDK's thread.
/// </summary>
public sealed class BannerView
{
    private readonly AdNetwork _network;
    private static long _order;

    public BannerView(string? adUnitId, AdSize adSize, AdPosition position)
    {
        ArgumentNullException.ThrowIfNull(adSize);
        _network = AdNetwork.Current;
        AdUnitId = adUnitId ?? string.Empty;
        Size = adSize;
        Position = position;
        _network.OnMain(() => _network.Screen.Add(this));
    }

    public event Action? OnBannerAdLoaded;

    public event Action<LoadAdError>? OnBannerAdLoadFailed;

    public event Action? OnAdClicked;

    public event Action? OnAdFullScreenContentOpened;

    public event Action? OnAdFullScreenContentClosed;

    public event Action? OnAdImpressionRecorded;

    public event Action<AdValue>? OnAdPaid;

    public string AdUnitId { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; private set; }

    /// <summary>Shown by the game (an unloaded banner is shown as nothing).</summary>
    public bool IsVisible { get; private set; } = true;

    public bool IsLoaded { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool IsTestAd => TestAdUnits.IsTest(AdUnitId);

    /// <summary>Raises when the banner was last shown: the later one is drawn on top.</summary>
    internal long ShownOrder { get; private set; } = Interlocked.Increment(ref _order);

    internal double NextRefresh { get; set; }

    internal bool ImpressionRecorded { get; set; }

    private ResponseInfo? _response;

    public ResponseInfo? GetResponseInfo() => _response;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        double latency = string.IsNullOrWhiteSpace(AdUnitId) ? 0 : _network.LatencyFor(AdUnitId);
        _network.Schedule(latency, () => Complete(refresh: false));
    }

    public void Show() => _network.OnMain(() =>
    {
        if (!IsDestroyed && !IsVisible)
        {
            IsVisible = true;
            ShownOrder = Interlocked.Increment(ref _order);
        }
    });

    public void Hide() => _network.OnMain(() => IsVisible = false);

    public void SetPosition(AdPosition position) => _network.OnMain(() => Position = position);

    public void Destroy() => _network.OnMain(() =>
    {
        IsDestroyed = true;
        IsVisible = false;
        _network.Screen.Remove(this);
    });

    /// <summary>Main thread: a load or refresh came due.</summary>
    internal void Complete(bool refresh)
    {
        if (IsDestroyed)
        {
            return;
        }
        var error = _network.Decide(AdUnitId, AdFormat.Banner);
        _network.Screen.ScheduleRefresh(this);
        if (error is not null)
        {
            if (!refresh)
            {
                IsLoaded = false;
            }
            _network.Deliver("OnBannerAdLoadFailed", () => SdkWorker.InvokeEach(OnBannerAdLoadFailed, "OnBannerAdLoadFailed", d => ((Action<LoadAdError>)d)(error)));
            return;
        }
        _response = _network.NewResponse(AdUnitId);
        IsLoaded = true;
        ImpressionRecorded = false;
        _network.Deliver("OnBannerAdLoaded", () => SdkWorker.InvokeEach(OnBannerAdLoaded, "OnBannerAdLoaded", d => ((Action)d)()));
    }

    internal void RaiseImpression(AdValue value)
    {
        ImpressionRecorded = true;
        _network.Deliver("OnAdImpressionRecorded", () => SdkWorker.InvokeEach(OnAdImpressionRecorded, "OnAdImpressionRecorded", d => ((Action)d)()));
        _network.Deliver("OnAdPaid", () => SdkWorker.InvokeEach(OnAdPaid, "OnAdPaid", d => ((Action<AdValue>)d)(value)));
    }

    /// <summary>A press on the banner: clicked, then the landing page opens and is closed again.</summary>
    internal void RaiseClick()
    {
        _network.Deliver("OnAdClicked", () => SdkWorker.InvokeEach(OnAdClicked, "OnAdClicked", d => ((Action)d)()));
        _network.Deliver("OnAdFullScreenContentOpened", () => SdkWorker.InvokeEach(OnAdFullScreenContentOpened, "OnAdFullScreenContentOpened", d => ((Action)d)()));
        _network.Deliver("OnAdFullScreenContentClosed", () => SdkWorker.InvokeEach(OnAdFullScreenContentClosed, "OnAdFullScreenContentClosed", d => ((Action)d)()));
    }

    public override string ToString() => $"banner {Size} at {Position} of {AdUnitId}";
}
