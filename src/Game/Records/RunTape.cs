using System.Reflection;
using OffroadStunts.Platform.Replays;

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
    }
}
