using OffroadStunts.Game.Classic;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Hosting;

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

    // The references of the three lists, read once from the level files they came from: a finish then does not
    // parse every level again in the frame it is crossed.
    private static Func<string, string?>? _readFrom;
    private static double[][]? _references;

    static MedalTimes() => RunState.OnReset(() => (_readFrom, _references) = (null, null));

    /// <summary>The reference of a level: its measured autopilot time, else its limit / 1.35.</summary>
    public static MedalTimes For(LevelRef level)
    {
        if (level.List == LevelRef.Classic)
        {
            return From(ClassicLevels.TimeLimit(level.Index) / LimitOverReference);
        }
        if (_references is null || !ReferenceEquals(_readFrom, LevelCatalog.Source))
        {
            _readFrom = LevelCatalog.Source;
            var data = LevelCatalog.LoadAll();
            _references = [References(data.Offroad), References(data.Forest), References(data.Desert)];
        }
        var list = _references[level.List is 0 or 1 ? level.List : 2];
        return From(level.Index >= 0 && level.Index < list.Length ? list[level.Index] : 0);
    }

    private static double[] References(LevelFile? file) =>
        file?.Levels?.Select(e => e.AutopilotTime > 0 ? e.AutopilotTime : e.Time / LimitOverReference).ToArray() ?? [];

    /// <summary>The medal a finishing time earns.</summary>
    public Medal MedalFor(double seconds) =>
        !double.IsFinite(seconds) || seconds < 0 ? Medal.None
        : Reference > 0 && seconds <= Gold ? Medal.Gold
        : Reference > 0 && seconds <= Silver ? Medal.Silver
        : Medal.Bronze;
}
