namespace OffroadStunts.Platform.Timing;

/// <summary>The one source of real time the engine reads, once per frame.</summary>
public interface IFrameClock
{
    /// <summary>Seconds of real time since the clock started; never goes back.</summary>
    double Seconds { get; }

    /// <summary>The wall-clock UTC instant at which the clock started.</summary>
    DateTime StartUtc { get; }
}
