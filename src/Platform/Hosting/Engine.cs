using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Net;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Threading;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Hosting;

/// <summary>
/// One run of the game: its clock and time, scenes, stored preferences, dispatcher, input and engine
/// modules, and the frame that ties them together in a fixed order.
/// </summary>
public sealed class Engine : IDisposable
{
    private static Engine? _current;

    private readonly List<IEngineSystem> _systems = new();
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
        Reachability = new ReachabilityService(() => options.Clock.Seconds);
        MainThread = Environment.CurrentManagedThreadId;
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

    /// <summary>Fog, sky and ambient light of the running scene.</summary>
    public Rendering.RenderState Render { get; private set; } = new();

    public int MainThread { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThread;

    public bool QuitRequested { get; private set; }

    public bool ApplicationPaused { get; private set; }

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

    public T GetOrAddSystem<T>(Func<T> create) where T : class, IEngineSystem
    {
        var existing = GetSystem<T>();
        if (existing is not null)
        {
            return existing;
        }
        var made = create();
        _systems.Add(made);
        return made;
    }

    public void AddSystem(IEngineSystem system) => _systems.Add(system);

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
        for (int i = 0; i < _systems.Count; i++)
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
            for (int i = 0; i < _systems.Count; i++)
            {
                _systems[i].FixedStep(TimeState.FixedStep);
            }
        }

        // 4. Start for behaviours that became active, then Update.
        World.RunStarts();
        World.RunUpdates();

        // 5. Routines and delayed calls.
        World.Routines.Tick();
        for (int i = 0; i < _systems.Count; i++)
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
        for (int i = 0; i < _systems.Count; i++)
        {
            _systems[i].SceneLoaded();
        }
    }

    /// <summary>The seed a scene's random numbers start from.</summary>
    public static int SceneSeed(int seed, int buildIndex) => unchecked(seed * 486187739 + buildIndex * 16777619 + 7);

    internal void RaiseApplicationPause(bool paused)
    {
        ApplicationPaused = paused;
        World.Broadcast(paused ? PauseHook : ResumeHook, "OnApplicationPause");
    }

    private static readonly Action<Behaviour> PauseHook = b => b.OnApplicationPause(true);
    private static readonly Action<Behaviour> ResumeHook = b => b.OnApplicationPause(false);

    /// <summary>Saves what is unsaved and closes the log.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Prefs.Flush();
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
