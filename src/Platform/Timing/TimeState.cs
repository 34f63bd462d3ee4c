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

    public DateTime UtcNow => _clock.StartUtc + TimeSpan.FromSeconds(_clock.Seconds) + UtcOffset;

    /// <summary>Reads the clock once and derives this frame's deltas. A frame is capped at 0.25 s so a stall never floods the game.</summary>
    internal void BeginFrame()
    {
        double now = _clock.Seconds;
        double real = Math.Min(now - _lastClock, 0.25);
        _lastClock = now;
        UnscaledDeltaTime = (float)real;
        DeltaTime = (float)(real * TimeScale);
        RealTime += real;
        ScaledTime += real * TimeScale;
        FrameCount++;
    }
}
