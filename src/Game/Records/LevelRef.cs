using System.Globalization;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Game.Records;

/// <summary>One of the game's 60 levels: list 0 off-road, 1 forest, 2 desert (15 each) or 3 classic (15), and its index.</summary>
public readonly record struct LevelRef(int List, int Index)
{
    public const int Classic = 3;

    private static readonly string[] ListNames = ["offroad", "forest", "desert", "classic"];

    public bool IsValid => List is >= 0 and <= Classic && Index is >= 0 and < 15;

    /// <summary>The records file's name for the level: "offroad-01" .. "classic-15".</summary>
    public string Key => ListNames[List] + "-" + (Index + 1).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>What a player reads: "offroad 1".</summary>
    public string Label => ListNames[List] + " " + (Index + 1).ToString(CultureInfo.InvariantCulture);

    public static IEnumerable<LevelRef> All()
    {
        for (int list = 0; list <= Classic; list++)
        {
            for (int i = 0; i < 15; i++)
            {
                yield return new LevelRef(list, i);
            }
        }
    }

    /// <summary>"offroad-01", "offroad 1", "classic-15"...: the level it names, or null.</summary>
    public static LevelRef? Parse(string text)
    {
        var parts = text.Trim().Split('-', ' ');
        if (parts.Length != 2)
        {
            return null;
        }
        int list = Array.FindIndex(ListNames, n => string.Equals(n, parts[0], StringComparison.OrdinalIgnoreCase));
        if (list < 0 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int number))
        {
            return null;
        }
        var level = new LevelRef(list, number - 1);
        return level.IsValid ? level : null;
    }

    /// <summary>The gameplay level the stored choices start ("mode", "env", "Level"), or null for a combination that plays none.</summary>
    public static LevelRef? FromGameplayPrefs()
    {
        int list = (PlayerPrefs.GetInt("mode"), PlayerPrefs.GetInt("env")) switch
        {
            (0, _) => 0,
            (1, 0) => 1,
            (1, 1) => 2,
            _ => -1,
        };
        var level = new LevelRef(list, PlayerPrefs.GetInt("Level"));
        return level.IsValid ? level : null;
    }

    public static LevelRef? FromClassicPrefs()
    {
        var level = new LevelRef(Classic, PlayerPrefs.GetInt("level_number"));
        return level.IsValid ? level : null;
    }
}
