using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Platform.Randomness;

/// <summary>The game's random numbers, seeded per run (--seed) so a run can be repeated.</summary>
public static class Rng
{
    private static Random Source => Engine.Current.Random;

    /// <summary>Uniform in [min, max], both bounds included.</summary>
    public static float Range(float min, float max)
    {
        if (max < min)
        {
            (min, max) = (max, min);
        }
        // NextDouble never returns 1; stretching by the next float up lets max itself come out.
        double t = Source.NextDouble() * (1.0 + 1e-7);
        return (float)Math.Min(max, min + (max - min) * t);
    }

    /// <summary>Integer in [min, max), as array indices want.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Source.Next(min, maxExclusive);

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
