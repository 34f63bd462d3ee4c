namespace OffroadStunts.Game.Records;

/// <summary>A finished run against the record it met: its time and medal, the best before it, whether it is the new best.</summary>
public sealed record RunResult(LevelRef Level, double Seconds, Medal Medal, double? PreviousBest, IReadOnlyList<double> PreviousSplits, bool IsNewBest)
{
    /// <summary>Seconds against the previous best: negative when faster; null on a first finish.</summary>
    public double? Difference => PreviousBest is { } best ? Seconds - best : null;
}
