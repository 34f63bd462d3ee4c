using OffroadStunts.Desktop.Window;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Scripting;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Desktop;

/// <summary>
/// The windowed run: the engine's frame on the real clock, drawn each frame, until the window's close
/// button or Application.Quit. With a script, frames come from a fake clock and each is drawn.
/// </summary>
public static class WindowRunner
{
    internal static int Run(LaunchOptions options, SceneRegistry scenes, int startScene, string? script, GameWindow.Opening opening)
    {
        bool scripted = script is not null;
        IFrameClock clock = scripted ? new FakeClock() : new RealClock();
        GameWindow? window = null;
        try
        {
            using var engine = new Engine(new EngineOptions
            {
                Clock = clock,
                Paths = DataPaths.Resolve(options.DataDir),
                Scenes = scenes,
                UrlOpener = new SystemUrlOpener(),
                Headless = false,
                Seed = options.Seed,
                LogConsole = scripted ? Console.Out : Console.Error,
                PrefsLoaded = _ => GameScenes.StartAhead(scenes, startScene),
            });
            // Each load bakes its light while the engine makes its bodies, not in its first frame.
            // The first load's lit scenery goes on the GPU on the window's thread, which waits for the load anyway.
            engine.SceneBuilt = () => SceneRenderer.BakeBeside(engine, opening.Preload);
            engine.Start(startScene);
            window = opening.Finish();
            engine.InputSource = new RaylibInput();

            if (scripted)
            {
                var driver = new WindowScriptDriver(engine, (FakeClock)clock, window);
                window.Draw(engine);
                return new ScriptRunner(GameAssemblies.All).Run(script!, driver, Console.Out, Console.Error);
            }

            while (!window.CloseRequested && !engine.QuitRequested)
            {
                window.HandleWindowKeys();
                engine.RunFrame();
                window.Draw(engine);
            }
            Log.Info("quit");
            return 0;
        }
        finally
        {
            // After the engine, as before: the window and its GPU copies go last.
            window?.Dispose();
        }
    }
}
