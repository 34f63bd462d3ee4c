using System.Diagnostics;

namespace OffroadStunts.Platform.Timing;

#pragma warning disable RS0030 // the engine clock is the one sanctioned reader of the wall clock
/// <summary>The machine's monotonic clock; the only place the engine reads the wall clock.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public DateTime StartUtc { get; } = DateTime.UtcNow;

    public double Seconds => _watch.Elapsed.TotalSeconds;
}
#pragma warning restore RS0030
