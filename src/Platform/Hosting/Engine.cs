using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Net;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.Threading;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Platform.Hosting;

/// <summary>
/// One run of the game: its clock and time, scenes, stored preferences, dispatcher, input and engine
/// modules, and the frame that ties them together in a fixed order.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? _current;

    private readonly IEngineSystem[] _systems;
    private int _pendingScene = -1;
    private double _fixedAccumulator;
    private bool _disposed;

    public Engine(EngineOptions options)
    {
        Options = options;
        _current = this;
        Log.Configure(options.LogConsole, options.WriteLogFile ? options.Paths.LogFile : null, options.EchoLog);
        RunState.ResetAll();
        TimeState = new TimeState(options.Clock);
        World = new World(TimeState);
        Seed = options.Seed;
        Random = new Random(options.Seed);
        Prefs = new PrefsStore(options.Paths.DataDir, () => TimeState.UtcNow);
        Prefs.Load();
        // A coin's save must not hold up the frame that picks it up.
        Prefs.SaveBehind();
        options.PrefsLoaded?.Invoke(this);
        Reachability = new ReachabilityService(() => options.Clock.Seconds);
        MainThread = Environment.CurrentManagedThreadId;

        // The engine's modules, made here and nowhere else, in the order their hooks run every frame:
        // the UI router routes the pointer before anything else sees the frame, physics steps, audio
        // advances, the ad network delivers, and the developer view collects what the frame drew.
        UiRouter = new UiRouter(this);
        Physics = new PhysicsWorld();
        Audio = new AudioSystem();
        AdNetwork = new AdNetwork(this);
        GizmoView = new GizmoView();
        _systems = [UiRouter, Physics, Audio, AdNetwork, GizmoView];
    }

    /// <summary>The engine of this run. Behaviours and static facades reach it here.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is running");

    public static bool HasCurrent => _current is not null;

    public EngineOptions Options { get; }

    public DataPaths Paths => Options.Paths;

    public SceneRegistry Scenes => Options.Scenes;

    public App.IUrlOpener UrlOpener => Options.UrlOpener;

    public TimeState TimeState { get; }

    public World World { get; }

    public PrefsStore Prefs { get; }

    public MainThreadDispatcher Dispatcher { get; } = new();

    public InputState Input { get; } = new();

    public IInputSource? InputSource { get; set; }

    public ReachabilityService Reachability { get; }

    /// <summary>The run's seed (--seed); a replay played in a running game puts its own here before its load.</summary>
    public int Seed { get; set; }

    /// <summary>The game's random numbers; every scene load starts them afresh from the run's seed and the scene.</summary>
    public Random Random { get; private set; }

    /// <summary>
    /// Called once a new scene is built and started, before the engine's modules take it in (bodies made, and so
    /// on). The task it may return runs beside them and the load waits for it: work that only reads the scene,
    /// such as the window's light bake, then costs the load no time of its own.
    /// </summary>
    public Func<Task?>? SceneBuilt { get; set; }

    /// <summary>Fog, sky and ambient light of the running scene.</summary>
    public Rendering.RenderState Render { get; private set; } = new();

    public int MainThread { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThread;

    public bool QuitRequested { get; private set; }

    public bool ApplicationPaused { get; private set; }

    /// <summary>The window has the keyboard focus (false between a blur and the next focus event).</summary>
    public bool ApplicationFocused { get; private set; } = true;

    // The application is in the background while either holds: the window is minimised (or a script paused
    // it), or the ad SDK's full-screen content covers the game. Only the last of them to let go brings it back.
    private bool _pausedByWindow;
    private bool _coveredByAd;

    public UiRouter UiRouter { get; }

    public PhysicsWorld Physics { get; }

    public AudioSystem Audio { get; }

    public AdNetwork AdNetwork { get; }

    public GizmoView GizmoView { get; }

    /// <summary>The modules in the order their hooks run (fixed when the engine is made).</summary>
    public IReadOnlyList<IEngineSystem> Systems => _systems;

    /// <summary>Modules of this run, found by type (the physics world, the UI router, the ad network).</summary>
    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>Loads the first scene now (by index), before the first frame.</summary>
    public void Start(int sceneIndex)
    {
        var definition = Scenes.Get(sceneIndex) ?? throw new ArgumentException($"no scene with index {sceneIndex}");
        LoadNow(definition);
    }

    internal void RequestSceneLoad(int buildIndex)
    {
        if (Scenes.Get(buildIndex) is null)
        {
            Log.Error($"scene {buildIndex} does not exist; staying in scene {SceneManager.ActiveSceneIndex}");
            return;
        }
        _pendingScene = buildIndex;
    }

    internal void RequestQuit() => QuitRequested = true;

    /// <summary>Runs one frame in the house order: dispatcher, input, physics, Start/Update, routines, scene load, prefs.</summary>
    public void RunFrame()
    {
        TimeState.BeginFrame();

        // 1. Work the SDKs queued from their threads.
        Dispatcher.RunPending();

        // 2. The input snapshot.
        Input.BeginFrame();
        InputSource?.Poll(Input);
        for (int i = 0; i < _systems.Length; i++)
        {
            _systems[i].AfterInput();
        }

        // 3. Fixed physics steps of scaled time, with a cap on catch-up.
        _fixedAccumulator += TimeState.DeltaTime;
        int steps = 0;
        while (_fixedAccumulator >= TimeState.FixedStep)
        {
            if (steps == Options.MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }
            _fixedAccumulator -= TimeState.FixedStep;
            steps++;
            for (int i = 0; i < _systems.Length; i++)
            {
                _systems[i].FixedStep(TimeState.FixedStep);
            }
        }

        // 4. Start for behaviours that became active, then Update.
        World.RunStarts();
        World.RunUpdates();

        // 5. Routines and delayed calls.
        World.Routines.Tick();
        for (int i = 0; i < _systems.Length; i++)
        {
            _systems[i].LateUpdate();
        }

        // End of frame: destroyed objects go.
        World.ProcessDestroys();

        // 6. A scene load asked for during the frame.
        if (_pendingScene >= 0)
        {
            var definition = Scenes.Get(_pendingScene)!;
            _pendingScene = -1;
            LoadNow(definition);
        }

        // 7. One write of the stored preferences if anything changed.
        Prefs.Flush();

        // This frame's input edges are spent.
        Input.EndFrame();
    }

    private void LoadNow(SceneDefinition definition)
    {
        Render = new Rendering.RenderState();
        // A level then draws the same numbers whatever was played before it, so a replay can rebuild it.
        Random = new Random(SceneSeed(Seed, definition.BuildIndex));
        // The new scene's fixed steps count from its own start, not from what the last frame left over.
        _fixedAccumulator = 0;
        TimeState.SceneLoading();
        World.ReplaceScene(definition);
        var beside = SceneBuilt?.Invoke();
        try
        {
            for (int i = 0; i < _systems.Length; i++)
            {
                _systems[i].SceneLoaded();
            }
        }
        finally
        {
            beside?.GetAwaiter().GetResult();
        }
    }

    /// <summary>The seed a scene's random numbers start from.</summary>
    public static int SceneSeed(int seed, int buildIndex) => unchecked(seed * 486187739 + buildIndex * 16777619 + 7);

    /// <summary>The window was minimised (true) or restored (false), or a script says so.</summary>
    internal void RaiseApplicationPause(bool paused) => ChangePause(ref _pausedByWindow, paused);

    /// <summary>The ad SDK's full-screen content opened (true) or closed (false) over the game.</summary>
    internal void SetCoveredByAd(bool covered) => ChangePause(ref _coveredByAd, covered);

    // A restore while a full-screen ad still covers the game is no return to it (that comes when the ad
    // closes), and a second reason to be in the background raises no second pause.
    private void ChangePause(ref bool source, bool paused)
    {
        bool was = _pausedByWindow || _coveredByAd;
        source = paused;
        bool now = _pausedByWindow || _coveredByAd;
        ApplicationPaused = now;
        if (paused && !was)
        {
            World.Broadcast(PauseHook, "OnApplicationPause");
        }
        else if (!paused && !now)
        {
            World.Broadcast(ResumeHook, "OnApplicationPause");
        }
    }

    /// <summary>The window lost (false) or got back (true) the focus; no background or foreground event.</summary>
    internal void RaiseApplicationFocus(bool focused)
    {
        ApplicationFocused = focused;
        World.Broadcast(focused ? FocusHook : BlurHook, "OnApplicationFocus");
    }

    private static readonly Action<Behaviour> PauseHook = b => b.OnApplicationPause(true);
    private static readonly Action<Behaviour> ResumeHook = b => b.OnApplicationPause(false);
    private static readonly Action<Behaviour> FocusHook = b => b.OnApplicationFocus(true);
    private static readonly Action<Behaviour> BlurHook = b => b.OnApplicationFocus(false);

    /// <summary>Saves what is unsaved and closes the log.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Prefs.Flush(now: true);
        Storage.WriteBehind.WaitIdle();
        foreach (var system in _systems)
        {
            (system as IDisposable)?.Dispose();
        }
        Log.Close();
        if (_current == this)
        {
            _current = null;
        }
    }
}
