using OffroadStunts.Game.Classic;
using OffroadStunts.Game.Gameplay.Levels;

namespace OffroadStunts.Game.Records;

/// <summary>
/// The medal times of a level, from the time the autopilot needed when the level was proven (or, where that was
/// not measured, from the time limit, which the layout sets about 35% above it). Gold beats that reference by a
/// few percent: a steady driver with a clean line. Silver is a little slower than the reference.
/// </summary>
public readonly record struct MedalTimes(double Reference, double Gold, double Silver)
{
    /// <summary>The time limits are laid out this far above the proven route's time.</summary>
    public const double LimitOverReference = 1.35;

    public const double GoldFactor = 0.96;
    public const double SilverFactor = 1.10;

    public static MedalTimes From(double reference) => new(reference, reference * GoldFactor, reference * SilverFactor);

    /// <summary>The reference of a level: its measured autopilot time, else its limit / 1.35.</summary>
    public static MedalTimes For(LevelRef level)
    {
        if (level.List == LevelRef.Classic)
        {
            return From(ClassicLevels.TimeLimit(level.Index) / LimitOverReference);
        }
        // The level files are parsed once a process, so a finish reads its level's entry without parsing again.
        var data = LevelCatalog.LoadAll();
        var file = level.List switch { 0 => data.Offroad, 1 => data.Forest, _ => data.Desert };
        var levels = file?.Levels;
        if (levels is null || level.Index < 0 || level.Index >= levels.Count)
        {
            return From(0);
        }
        var entry = levels[level.Index];
        return From(entry.AutopilotTime > 0 ? entry.AutopilotTime : entry.Time / LimitOverReference);
    }

    /// <summary>The medal a finishing time earns.</summary>
    public Medal MedalFor(double seconds) =>
        !double.IsFinite(seconds) || seconds < 0 ? Medal.None
        : Reference > 0 && seconds <= Gold ? Medal.Gold
        : Reference > 0 && seconds <= Silver ? Medal.Silver
        : Medal.Bronze;
}
