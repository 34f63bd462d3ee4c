using System.Reflection;
using OffroadStunts.Platform.Replays;
using OffroadStunts.Platform.Scripting;

namespace OffroadStunts.Game.Records;

/// <summary>What the game puts on every run's tape: its version and the stored choices that decide a run.</summary>
public static class RunTape
{
    /// <summary>The game's version as replays carry it.</summary>
    public static string GameVersion { get; } =
        typeof(RunTape).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(RunTape).Assembly.GetName().Version?.ToString()
        ?? "unversioned";

    /// <summary>Mode, list, level, weather, truck and controls of the gameplay flow, and the classic flow's level and model.</summary>
    public static readonly (string Key, char Kind)[] Prefs =
    [
        ("mode", 'i'), ("env", 'i'), ("Level", 'i'), ("level_number", 'i'), ("weather", 'i'), ("Car", 'i'),
        ("Control", 'i'), ("power", 'i'), ("ModleNum", 'i'), ("Sound", 'f'),
    ];

    public static void Configure()
    {
        ReplayTape.GameVersion = GameVersion;
        ReplayTape.RunPrefs = Prefs;
        ScriptCommands.Add(new ScriptCommand("best", "best LEVEL (offroad 1 .. desert 15, classic 1 .. 15)", 1, 2, CompileBest));
    }

    /// <summary>best LEVEL: prints the level's best time and medal, or that it has none.</summary>
    private static Action<ScriptContext> CompileBest(TypeCatalog types, IReadOnlyList<string> a)
    {
        string text = string.Join(' ', a);
        var level = LevelRef.Parse(text) ?? throw new ScriptError($"no level \"{text}\"; levels are offroad 1 to 15, forest 1 to 15, desert 1 to 15 and classic 1 to 15");
        return ctx =>
        {
            var record = RecordBook.Current.Get(level);
            ctx.Print(record is null
                ? $"best {level.Label} = none"
                : $"best {level.Label} = {RecordsPanel.FormatTime(record.Best)} s {RecordsPanel.WordOf(record.Medal)}");
        };
    }
}
