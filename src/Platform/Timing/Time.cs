using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Platform.Timing;

/// <summary>Frame time of the running engine. Read on the main thread.</summary>
public static class Time
{
    private static TimeState S => Engine.Current.TimeState;

    /// <summary>Global time scale: 1 while playing, near 0 while paused. Negative values are clamped to 0.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => S.DeltaTime;

    /// <summary>Real seconds of the current frame.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static double SinceStart => S.ScaledTime;

    /// <summary>Real seconds since the engine started.</summary>
    public static double RealSinceStart => S.RealTime;

    public static float FixedDeltaTime => TimeState.FixedStep;

    public static long FrameCount => S.FrameCount;

    /// <summary>The engine's UTC clock: start instant plus real time, plus whatever tests moved it by.</summary>
    public static DateTime UtcNow => S.UtcNow;
}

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
