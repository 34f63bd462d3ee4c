using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Hosting;

/// <summary>
/// The engine with a fake clock and its own data folder: frames of 1/60 s as fast as the machine allows.
/// Tests, scripts and benchmarks drive the real game through it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly bool _ownsDataDir;

    public HeadlessHost(SceneRegistry scenes, string? dataDir = null, int seed = 1, TextWriter? console = null, bool echoLog = false)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "offroad-stunts-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        Clock = new FakeClock();
        Urls = new App.RecordingUrlOpener();
        Engine = new Engine(new EngineOptions
        {
            Clock = Clock,
            Paths = DataPaths.Resolve(DataDir),
            Scenes = scenes,
            UrlOpener = Urls,
            Headless = true,
            Seed = seed,
            LogConsole = console ?? TextWriter.Null,
            EchoLog = echoLog || console is not null,
        });
    }

    public Engine Engine { get; }

    public FakeClock Clock { get; }

    public App.RecordingUrlOpener Urls { get; }

    public string DataDir { get; }

    public IReadOnlyList<string> LogLines => Log.Lines;

    public void Start(int sceneIndex) => Engine.Start(sceneIndex);

    public void Frame()
    {
        Clock.Advance(FrameSeconds);
        Engine.RunFrame();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Advances real time in frames of 1/60 s (the last frame may be shorter).</summary>
    public void Advance(double seconds)
    {
        int whole = (int)Math.Floor(seconds / FrameSeconds + 1e-9);
        Frames(whole);
        double rest = seconds - whole * FrameSeconds;
        if (rest > 1e-9)
        {
            Clock.Advance(rest);
            Engine.RunFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            Frame();
        }
        return condition();
    }

    public int ActiveScene => SceneManager.ActiveSceneIndex;

    /// <summary>Presses the UI widget at an object path through the pointer routing, as a player's tap would.</summary>
    public UI.ClickResult Click(string path) => UI.UiRouter.Current.Click(path);

    public UI.ClickResult Click(GameObject target) => UI.UiRouter.Current.Click(target);

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsDataDir)
        {
            try
            {
                Directory.Delete(DataDir, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }
}
