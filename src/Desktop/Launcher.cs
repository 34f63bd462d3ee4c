using System.Globalization;
using OffroadStunts.Desktop.Window;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Scripting;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Desktop;

/// <summary>Turns the command line into a run: headless or windowed, scripted or played.</summary>
public static class Launcher
{
    /// <summary>
    /// Starts opening the window when the command line plainly asks for a windowed run (none of --headless,
    /// --replay, --help, --version), before it is parsed; <see cref="Run(LaunchOptions, GameWindow.Opening?)"/>
    /// closes it again if the parsed options want none.
    /// </summary>
    internal static GameWindow.Opening? OpenEarly(string[] args)
    {
        foreach (var a in args)
        {
            if (a is "--headless" or "--replay" or "--help" or "-h" or "-?" or "--version")
            {
                return null;
            }
        }
        return GameWindow.BeginOpen(vsync: !args.Contains("--script"));
    }

    public static int Run(LaunchOptions options) => Run(options, null);

    /// <summary>The run; <paramref name="early"/> is a window already opening, used when the run wants one like it.</summary>
    internal static int Run(LaunchOptions options, GameWindow.Opening? early)
    {
        bool vsync = options.Script is null;
        if (early is not null && (options.Headless || options.Replay is not null || early.VSync != vsync))
        {
            early.Dispose();
            early = null;
        }
        // A run that starts past the boot (a scene asked for, a replay) may build a level at once: its files are
        // parsed on a worker while the engine is made. The boot's first frame needs none of them.
        if (options.Scene is not null || options.Replay is not null)
        {
            LevelCatalog.ReadAhead();
        }
        var scenes = GameScenes.Create(options.Classic);
        if (options.Replay is not null)
        {
            return ReplayRun.Run(options, scenes);
        }
        int startScene;
        try
        {
            startScene = ResolveScene(scenes, options.Scene);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        // The window opens on a thread of its own while the script is read and the first scene is built.
        using var opening = options.Headless ? null : early ?? GameWindow.BeginOpen(vsync);
        string? scriptText = null;
        if (options.Script is not null)
        {
            try
            {
                scriptText = options.Script == "-" ? Console.In.ReadToEnd() : File.ReadAllText(options.Script);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"cannot read script {options.Script}: {e.Message}");
                return 2;
            }
        }

        if (!options.Headless)
        {
            return WindowRunner.Run(options, scenes, startScene, scriptText, opening!);
        }

        // Scripts speak on standard output; a plain headless run logs to standard error.
        var clock = new FakeClock();
        using var engine = new Engine(new EngineOptions
        {
            Clock = clock,
            Paths = DataPaths.Resolve(options.DataDir),
            Scenes = scenes,
            UrlOpener = new SystemUrlOpener(),
            Headless = true,
            Seed = options.Seed,
            LogConsole = scriptText is null ? Console.Error : Console.Out,
            PrefsLoaded = _ => GameScenes.StartAhead(scenes, startScene),
        });
        engine.Start(startScene);
        var driver = new HeadlessScriptDriver(engine, clock);
        if (scriptText is not null)
        {
            return new ScriptRunner(GameAssemblies.All).Run(scriptText, driver, Console.Out, Console.Error);
        }
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        while (!engine.QuitRequested && !stop.IsCancellationRequested)
        {
            driver.Frame(HeadlessHost.FrameSeconds);
        }
        Log.Info("quit");
        return 0;
    }

    internal static int ResolveScene(SceneRegistry scenes, string? wanted)
    {
        if (wanted is null)
        {
            return 0;
        }
        if (int.TryParse(wanted, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index))
        {
            return scenes.Get(index) is not null ? index : throw new ArgumentException($"no scene with index {index}; scenes are {Known(scenes)}");
        }
        return scenes.Find(wanted)?.BuildIndex ?? throw new ArgumentException($"no scene named {wanted}; scenes are {Known(scenes)}");
    }

    private static string Known(SceneRegistry scenes) => string.Join(", ", scenes.All.Select(s => $"{s.BuildIndex} {s.Name}"));
}
