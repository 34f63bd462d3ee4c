using System.Collections.Concurrent;
using System.Globalization;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Net;
using OffroadStunts.Platform.Sdk.Ads.Consent;

namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>
/// The stand-in ad network of one run: it decides what each request gets (from adnetwork.json and the
/// script controls), completes requests once their latency has passed on the engine's clock, keeps what
/// is on screen, and hands every callback to the SDK's worker, never to the main thread.
/// </summary>
public sealed class AdNetwork : IEngineSystem, IDisposable
{
    public const string NetworkAdapterClass = "com.google.android.gms.ads.MobileAds";

    private readonly ConcurrentQueue<Scheduled> _incoming = new();
    private readonly List<Scheduled> _pending = new();
    private readonly List<Scheduled> _due = new();
    private readonly List<(string What, Action Work)> _outbox = new();
    private readonly Func<bool> _workerIdle;
    private AdOverlay? _overlay;
    private readonly Dictionary<string, FillMode> _unitFill = new(StringComparer.Ordinal);
    private readonly object _controlGate = new();
    private readonly Random _random;
    private FillMode? _allFill;
    private int? _latencyMs;
    private long _responses;
    private volatile bool _disposed;

    internal AdNetwork(Engine engine)
    {
        Engine = engine;
        Config = AdNetworkConfig.LoadOrCreate(engine.Paths.DataDir, () => engine.TimeState.UtcNow);
        _random = new Random(Config.Seed);
        Screen = new AdScreen(this);
        _workerIdle = () => Worker.IsIdle;
        Consent = new ConsentState(this, engine.Paths.DataDir);
    }

    /// <summary>The network of the running engine.</summary>
    public static AdNetwork Current => Engine.Current.AdNetwork;

    public static AdNetwork For(Engine engine) => engine.AdNetwork;

    public Engine Engine { get; }

    public AdNetworkConfig Config { get; }

    /// <summary>Where callbacks are delivered: the SDK's own thread.</summary>
    public SdkWorker Worker { get; } = new();

    /// <summary>What is on screen: banners, the full-screen ad, the consent form. Main thread only.</summary>
    public AdScreen Screen { get; }

    public ConsentState Consent { get; }

    /// <summary>The widgets that draw the screen state; made on the first frame.</summary>
    public AdOverlay? Overlay => _overlay;

    /// <summary>Requests and timed steps still waiting for their time (main thread).</summary>
    public int PendingCount => _pending.Count + _incoming.Count;

    /// <summary>Nothing waits for its time, nothing waits to be delivered.</summary>
    public bool IsSettled => PendingCount == 0 && Worker.IsIdle;

    /// <summary>Engine real time, the clock every latency is measured on.</summary>
    internal double Now => Engine.TimeState.RealTime;

    // ---- controls (script, tests) ----

    /// <summary>Sets what <paramref name="unit"/> gets, or every unit when it is null (which clears the per-unit settings).</summary>
    public void SetFill(string? unit, FillMode mode)
    {
        lock (_controlGate)
        {
            if (unit is null)
            {
                _unitFill.Clear();
                _allFill = mode;
            }
            else
            {
                _unitFill[unit] = mode;
            }
        }
    }

    /// <summary>One load latency for every unit, replacing the configured ones.</summary>
    public void SetLatency(int milliseconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(milliseconds);
        lock (_controlGate)
        {
            _latencyMs = milliseconds;
        }
    }

    public void SetScreenSize(int widthPixels, int heightPixels) => Screen.SetSize(widthPixels, heightPixels);

    // ---- scheduling ----

    /// <summary>Runs <paramref name="atDue"/> on the main thread once <paramref name="latencySeconds"/> of engine real time have passed. Any thread.</summary>
    internal void Schedule(double latencySeconds, Action atDue) => _incoming.Enqueue(new Scheduled(latencySeconds, atDue));

    /// <summary>Runs now when on the main thread, else in the coming frame.</summary>
    internal void OnMain(Action work)
    {
        if (Engine.IsMainThread)
        {
            work();
        }
        else
        {
            Engine.Dispatcher.Enqueue(work);
        }
    }

    [ThreadStatic]
    private static AdNetwork? _delivering;

    /// <summary>The network whose callback this thread is running, if any.</summary>
    internal static AdNetwork? Delivering => _delivering;

    internal bool IsDisposed => _disposed;

    /// <summary>
    /// Delivers a callback on the SDK's thread. What the main thread raises goes out at the end of its frame,
    /// so a callback always reaches the game's dispatcher in a known frame.
    /// </summary>
    internal void Deliver(string what, Action work)
    {
        Action wrapped = () =>
        {
            _delivering = this;
            try
            {
                work();
            }
            finally
            {
                _delivering = null;
            }
        };
        if (Engine.IsMainThread)
        {
            _outbox.Add((what, wrapped));
        }
        else
        {
            Worker.Post(what, wrapped);
        }
    }

    /// <summary>Raises the application pause or resume on the main thread, after the callbacks posted before it.</summary>
    internal void DeliverPause(bool paused) =>
        Deliver(paused ? "pause" : "resume", () => Engine.Dispatcher.Enqueue(() =>
        {
            if (!_disposed)
            {
                Engine.SetCoveredByAd(paused);
            }
        }));

    // While a full-screen ad or the form is up, the keys go to it alone, as the presses do.
    void IEngineSystem.AfterInput() => CaptureKeys();

    private void CaptureKeys()
    {
        if (!_disposed && Screen.TakesInput)
        {
            Engine.Input.CaptureKeyboard(this);
        }
    }

    void IEngineSystem.LateUpdate()
    {
        if (_disposed)
        {
            return;
        }
        double now = Now;
        while (_incoming.TryDequeue(out var s))
        {
            s.Due = now + s.Latency;
            _pending.Add(s);
        }
        _due.Clear();
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var s = _pending[i];
            if (s.Due <= now + 1e-9)
            {
                _due.Add(s);
            }
            else
            {
                _pending[kept++] = s;
            }
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
        if (_due.Count > 0)
        {
            // Earliest first; a stable sort keeps request order among equals, so runs repeat.
            _due.Sort(static (a, b) => a.Due.CompareTo(b.Due) is var c && c != 0 ? c : a.Sequence.CompareTo(b.Sequence));
            foreach (var s in _due)
            {
                SdkWorker.Run("a timed step", s.AtDue);
            }
            _due.Clear();
        }
        Screen.Tick(Engine.TimeState.UnscaledDeltaTime);
        _overlay ??= AdOverlay.Create(this);
        _overlay.Sync();
        // An ad opened or closed in this frame's steps holds or frees the keys for the rest of the frame.
        if (Screen.TakesInput)
        {
            Engine.Input.CaptureKeyboard(this);
        }
        else
        {
            Engine.Input.ReleaseKeyboard(this);
        }
        foreach (var (what, work) in _outbox)
        {
            Worker.Post(what, work);
        }
        _outbox.Clear();
        // Headless frames run on a fake clock far faster than real ones; let the SDK's thread finish what
        // this frame gave it, so its callbacks reach the next frame's dispatcher as they would on a device.
        if (Engine.Options.Headless && !Worker.IsIdle && !SpinWait.SpinUntil(_workerIdle, 2000))
        {
            Logging.Log.Error("ad SDK: callbacks took longer than 2 s to deliver; going on without them");
        }
    }

    // ---- what a request gets ----

    internal double LatencyFor(string? unit)
    {
        lock (_controlGate)
        {
            if (_latencyMs is { } forced)
            {
                return forced / 1000.0;
            }
        }
        if (unit is not null && Config.Units.TryGetValue(unit, out var rule) && rule.LatencyMs is { } ms)
        {
            return ms / 1000.0;
        }
        return (Config.All.LatencyMs ?? Config.LatencyMs) / 1000.0;
    }

    /// <summary>The error this request ends with, or null when it fills. Main thread (the seeded draws keep their order).</summary>
    internal LoadAdError? Decide(string? unit, AdFormat format)
    {
        if (string.IsNullOrWhiteSpace(unit))
        {
            return new LoadAdError(LoadAdError.InvalidRequest, "Invalid request: the ad unit ID is empty.");
        }
        if (Engine.Reachability.Current == NetworkReachability.NotReachable)
        {
            return new LoadAdError(LoadAdError.NetworkError, "Network error: the device is offline.");
        }
        if (TestAdUnits.FormatOf(unit) is { } testFormat)
        {
            return testFormat == format
                ? null
                : new LoadAdError(LoadAdError.InvalidRequest, $"Invalid request: {unit} is a test unit for {testFormat} ads, not {format}.");
        }
        FillMode mode;
        double chance;
        lock (_controlGate)
        {
            Config.Units.TryGetValue(unit, out var rule);
            mode = _unitFill.TryGetValue(unit, out var forced) ? forced : _allFill ?? rule?.Fill ?? Config.All.Fill;
            chance = rule?.FailureChance ?? Config.All.FailureChance;
        }
        return mode switch
        {
            FillMode.NoFill => new LoadAdError(LoadAdError.NoFill, "No fill."),
            FillMode.Fail => new LoadAdError(LoadAdError.InternalError, "Internal error."),
            _ => chance > 0 && _random.NextDouble() < chance ? new LoadAdError(LoadAdError.InternalError, "Internal error.") : null,
        };
    }

    internal ResponseInfo NewResponse(string unit) =>
        new("stand-in-" + Interlocked.Increment(ref _responses).ToString("D6", CultureInfo.InvariantCulture), ResponseInfo.NetworkAdapter, unit);

    internal InitializationStatus BuildInitializationStatus()
    {
        var entries = new List<KeyValuePair<string, AdapterStatus>>
        {
            new(NetworkAdapterClass, new AdapterStatus(AdapterState.Ready, "Ready", Config.InitLatencyMs)),
        };
        foreach (var a in Config.Adapters)
        {
            entries.Add(new(a.ClassName, new AdapterStatus(a.Ready ? AdapterState.Ready : AdapterState.NotReady, a.Description, Config.InitLatencyMs)));
        }
        return new InitializationStatus(entries);
    }

    public void Dispose()
    {
        _disposed = true;
        Worker.Stop();
    }

    private sealed class Scheduled(double latency, Action atDue)
    {
        private static long _next;

        public double Latency { get; } = latency;

        public Action AtDue { get; } = atDue;

        public long Sequence { get; } = Interlocked.Increment(ref _next);

        public double Due { get; set; }
    }
}
