namespace OffroadStunts.Platform.Timing;

/// <summary>The mutable time of one engine instance.</summary>
public sealed class TimeState
{
    public const float FixedStep = 1f / 60f;

    private readonly IFrameClock _clock;
    private double _lastClock;

    public TimeState(IFrameClock clock)
    {
        _clock = clock;
        _lastClock = clock.Seconds;
    }

    public float TimeScale { get; set; } = 1f;

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public double ScaledTime { get; private set; }

    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    public TimeSpan UtcOffset { get; set; }

    /// <summary>Real seconds of this frame, unrounded (what a replay writes down).</summary>
    public double RealDelta { get; private set; }

    /// <summary>The time scale this frame's scaled time was counted with.</summary>
    public float FrameTimeScale { get; private set; } = 1f;

    private bool _forced;
    private double _forcedDelta;

    /// <summary>A replay's frame: the next frame lasts exactly this long at this scale, whatever the clock says.</summary>
    public void ForceNextFrame(double realSeconds, float timeScale)
    {
        _forced = true;
        _forcedDelta = realSeconds;
        TimeScale = timeScale;
    }

    private (double Scaled, double Real)? _restoreAtLoad;

    /// <summary>
    /// The running totals the next scene load starts from, so a replayed run reads the clock it was recorded with
    /// from its first delayed call on.
    /// </summary>
    public void RestoreTotalsAtNextLoad(double scaledTime, double realTime) => _restoreAtLoad = (scaledTime, realTime);

    internal void SceneLoading()
    {
        if (_restoreAtLoad is { } totals)
        {
            ScaledTime = totals.Scaled;
            RealTime = totals.Real;
            _restoreAtLoad = null;
        }
    }

    public DateTime UtcNow => _clock.StartUtc + TimeSpan.FromSeconds(_clock.Seconds) + UtcOffset;

    /// <summary>Reads the clock once and derives this frame's deltas. A frame is capped at 0.25 s so a stall never floods the game.</summary>
    internal void BeginFrame()
    {
        double now = _clock.Seconds;
        double real = _forced ? _forcedDelta : Math.Min(now - _lastClock, 0.25);
        _forced = false;
        _lastClock = now;
        RealDelta = real;
        FrameTimeScale = TimeScale;
        UnscaledDeltaTime = (float)real;
        DeltaTime = (float)(real * TimeScale);
        RealTime += real;
        ScaledTime += real * TimeScale;
        FrameCount++;
    }
}
