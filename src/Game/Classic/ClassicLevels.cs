using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Game.Classic;

/// <summary>The fixed per-level numbers of the classic flow: placement, target stretch and time limit.</summary>
public static class ClassicLevels
{
    public const int Count = 15;

    /// <summary>Targets the whole chain needs: every level's stretch plus the first target of the level after the last.</summary>
    public const int ChainLength = 151;

    // Angles stay as they are applied (-510 is the heading -150, -298 is 62, 251 is -109).
    private static readonly ClassicPlacement[] Placements =
    [
        new(0, new(476, 5, 105), new(0, -510, 0), false),
        new(1, new(36, 4, 187), new(0, 104, 0), false),
        new(2, new(385, 5, 139), new(0, 7, 0), true),
        new(3, new(236, 13, 201), new(-2, 26, 0), false),
        new(4, new(60, 4, 233), new(0, 98, 0), true),
        new(5, new(462, 14, 349), new(0, -96, 0), false),
        new(6, new(254, 11, 369), new(0, 153, 0), true),
        new(7, new(241, 13, 215), new(0, -161, 0), false),
        new(8, new(474, 14, 153), new(0, -87, 0), true),
        new(9, new(413, 11, 342), new(6, 251, -2), false),
        new(10, new(476, 5, 105), new(0, -510, 0), true),
        new(11, new(342, 18, 334), new(0, -26, 0), false),
        new(12, new(36, 4, 187), new(0, 104, 0), true),
        new(13, new(115, 8, 23), new(0, -298, 0), false),
        new(14, new(212, 6, 23), new(0, 13, 0), false),
    ];

    private static readonly int[] TimeLimits = [40, 50, 80, 70, 70, 75, 110, 90, 100, 130, 140, 130, 150, 160, 210];

    public static bool IsLevel(int n) => n >= 0 && n < Count;

    public static ClassicPlacement Placement(int level) => Placements[level];

    /// <summary>Chain index of level <paramref name="level"/>'s first target.</summary>
    public static int FirstTarget(int level) => level * (level + 5) / 2;

    public static int TargetCount(int level) => level + 3;

    public static int TimeLimit(int level) => TimeLimits[level];

    /// <summary>
    /// The level a stored "level_number" asks for. Outside 0 to 14 there is no such level; playing it would
    /// complete at once, so level 0 is played instead and the log says why.
    /// </summary>
    public static int Playable(int stored)
    {
        if (IsLevel(stored))
        {
            return stored;
        }
        Log.Info($"classic: level_number {stored} is not a classic level (0 to {Count - 1}); playing level 0");
        return 0;
    }
}
