using OffroadStunts.Desktop.Window;
using OffroadStunts.Game.Records;
using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Replays;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Desktop;

/// <summary>
/// --replay FILE: plays a recorded run from its start, in the window or headless, and prints one line saying
/// whether it finished in the same step at the same place. Exit 0 when it did, 1 when it did not, 2 when the
/// file was refused. The run plays in a data folder of its own, so it pays no coins and sets no records.
/// </summary>
public static class ReplayRun
{
    public static int Run(LaunchOptions options, SceneRegistry scenes)
    {
        Replay replay;
        try
        {
            replay = Replay.Load(options.Replay!, RunTape.GameVersion);
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"replay {options.Replay} refused: {e.Message}");
            return 2;
        }
        if (scenes.Get(replay.SceneIndex) is null)
        {
            Console.Error.WriteLine($"replay {options.Replay} refused: it starts in scene {replay.SceneIndex}, which this game does not have");
            return 2;
        }
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "offroad-stunts-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = new FakeClock();
            GameWindow? window = options.Headless ? null : GameWindow.Open(vsync: true);
            try
            {
                using var engine = new Engine(new EngineOptions
                {
                    Clock = clock,
                    Paths = DataPaths.Resolve(dataDir),
                    Scenes = scenes,
                    UrlOpener = new SystemUrlOpener(),
                    Headless = options.Headless,
                    Seed = replay.Seed,
                    LogConsole = Console.Error,
                });
                if (window is not null)
                {
                    engine.InputSource = new RaylibInput();
                }
                var outcome = ReplayPlayer.Play(engine, replay, seconds =>
                {
                    clock.Advance(seconds);
                    engine.RunFrame();
                    window?.Draw(engine);
                }, freshEngine: true);
                Console.Out.WriteLine(outcome.Line);
                return outcome.Matches ? 0 : 1;
            }
            finally
            {
                window?.Dispose();
            }
        }
        catch (ReplayFormatException e)
        {
            Console.Error.WriteLine($"replay {options.Replay} refused: {e.Message}");
            return 2;
        }
        finally
        {
            if (options.DataDir is null)
            {
                TryDelete(dataDir);
            }
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
