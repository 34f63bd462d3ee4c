using OffroadStunts.Desktop.Window;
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
    public static int Run(LaunchOptions options, SceneRegistry scenes, int startScene, string? script)
    {
        bool scripted = script is not null;
        IFrameClock clock = scripted ? new FakeClock() : new RealClock();
        using var window = GameWindow.Open(vsync: !scripted);
        using var engine = new Engine(new EngineOptions
        {
            Clock = clock,
            Paths = DataPaths.Resolve(options.DataDir),
            Scenes = scenes,
            UrlOpener = new SystemUrlOpener(),
            Headless = false,
            Seed = options.Seed,
            LogConsole = scripted ? Console.Out : Console.Error,
        });
        engine.InputSource = new RaylibInput();
        engine.Start(startScene);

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
}
