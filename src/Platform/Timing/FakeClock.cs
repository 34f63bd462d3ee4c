namespace OffroadStunts.Platform.Timing;

/// <summary>A clock that moves only when told to: headless runs and tests.</summary>
public sealed class FakeClock : IFrameClock
{
    public FakeClock(DateTime? startUtc = null)
    {
        StartUtc = startUtc ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
    }

    public double Seconds { get; private set; }

    public DateTime StartUtc { get; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "a clock never goes back");
        }
        Seconds += seconds;
    }
}
