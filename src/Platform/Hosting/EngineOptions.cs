using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Hosting;

/// <summary>How one run of the engine is set up.</summary>
public sealed class EngineOptions
{
    public required IFrameClock Clock { get; init; }

    public required DataPaths Paths { get; init; }

    public required SceneRegistry Scenes { get; init; }

    public IUrlOpener UrlOpener { get; init; } = new RecordingUrlOpener();

    public bool Headless { get; init; } = true;

    public int Seed { get; init; } = 1;

    /// <summary>Where log lines are echoed (standard error for the game, standard output for scripts).</summary>
    public TextWriter LogConsole { get; init; } = Console.Error;

    public bool EchoLog { get; init; } = true;

    /// <summary>Write game.log (off for tests that don't need the file).</summary>
    public bool WriteLogFile { get; init; } = true;

    /// <summary>
    /// Called while the engine is made, as soon as the stored preferences are read and before the modules are
    /// made: work that needs only the preferences (the first scene's ground, picked by them) can start beside the
    /// rest of the engine's making.
    /// </summary>
    public Action<Engine>? PrefsLoaded { get; init; }

    /// <summary>Most fixed physics steps one frame may run; time beyond that is dropped so a slow frame never spirals.</summary>
    public int MaxFixedStepsPerFrame { get; init; } = 5;
}
