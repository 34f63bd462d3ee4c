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
