namespace OffroadStunts.Platform.Prefs;

/// <summary>Sums for stored counters (coins, level markers) that stop at the ends of an integer instead of wrapping round.</summary>
public static class Counter
{
    public static int Add(int value, int delta) => (int)Math.Clamp((long)value + delta, int.MinValue, int.MaxValue);
}
