using System.Runtime.ExceptionServices;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.UI;
using Raylib_cs;
using PMesh = OffroadStunts.Platform.Rendering.Mesh;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// The open window and what draws into it: the 3D world, the on-screen driving controls, then the UI (ad
/// overlays are the top canvases),
/// then the frame goes to the screen; the sound device follows the run's sound state.
/// </summary>
internal sealed unsafe class GameWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const string Title = "Offroad Stunts";

    private readonly GpuCache _cache = new();
    private readonly SceneRenderer _scene;
    private readonly UiPainter _ui;
    private readonly ControlsPainter _controls;
    private readonly RaylibAudio _audio;
    private readonly FontAtlas _font;
    private readonly FontAtlas _largeFont;
    private readonly string _fontNote;
    private string? _screenshotPath;

    // On the thread that opens the window: the shaders and the fonts go on the GPU there, while the caller
    // builds the first scene. What speaks in the log or reaches the game waits for Adopt, on the drawing thread.
    private GameWindow(FontLoader.Prepared fonts)
    {
        _scene = new SceneRenderer(_cache);
        _font = FontLoader.Load(fonts, out _largeFont, out _fontNote);
        _ui = new UiPainter(_cache, _font, _largeFont);
        _controls = new ControlsPainter(_ui);
        _audio = new RaylibAudio();
    }

    // On the drawing thread, once the window is its own.
    private void Adopt()
    {
        Log.Info(_fontNote);
        if (_audio.Silent)
        {
            Log.Info("no sound device: the game runs silent");
        }
        // Wrapping labels measure with the font they are drawn in.
        TextMeasurer.Current = _ui;
    }

    public GpuCache Cache => _cache;

    public SceneRenderer Scene => _scene;

    /// <summary>Opens the window (resizable, 1280×720 or as much of the screen as there is).</summary>
    public static GameWindow Open(bool vsync)
    {
        using var opening = BeginOpen(vsync);
        return opening.Finish();
    }

    /// <summary>
    /// Starts opening the window on a thread of its own: opening it, compiling its shaders and putting the fonts
    /// on the GPU take as long as building a small scene, and need nothing of it. <see cref="Opening.Finish"/>
    /// makes the window the calling thread's.
    /// </summary>
    public static Opening BeginOpen(bool vsync) => new(vsync);

    /// <summary>A window being opened on its own thread, until <see cref="Finish"/> hands it to the caller.</summary>
    public sealed class Opening : IDisposable
    {
        private readonly Thread _thread;
        private GameWindow? _window;
        private GlContext.Handle? _context;
        private ExceptionDispatchInfo? _failure;
        private bool _finished;
        // Work for the window's thread while it would otherwise wait for the caller (a load's meshes put on the GPU),
        // until Finish; work still running then stops early.
        private readonly Queue<Action<GameWindow>> _preloads = new();
        private bool _handOver;

        internal Opening(bool vsync)
        {
            VSync = vsync;
            _thread = new Thread(Run) { Name = "window opening", IsBackground = true };
            _thread.Start();
        }

        private void Run()
        {
            try
            {
                var window = OpenHere(VSync);
                while (TakePreload() is { } work)
                {
                    work(window);
                }
                _context = GlContext.Release();
                if (_context is null)
                {
                    // No context that can change threads: closed here, opened again on the drawing thread.
                    window.Dispose();
                    return;
                }
                _window = window;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or InvalidOperationException)
            {
                _failure = ExceptionDispatchInfo.Capture(e);
            }
        }

        private Action<GameWindow>? TakePreload()
        {
            lock (_preloads)
            {
                while (_preloads.Count == 0 && !_handOver)
                {
                    Monitor.Wait(_preloads);
                }
                return _preloads.Count > 0 ? _preloads.Dequeue() : null;
            }
        }

        // Work for the window's thread before the window is handed over; once it is, none is taken.
        private void Preload(Action<GameWindow> work)
        {
            lock (_preloads)
            {
                if (!_handOver)
                {
                    _preloads.Enqueue(work);
                    Monitor.Pulse(_preloads);
                }
            }
        }

        /// <summary>
        /// Puts <paramref name="meshes"/> on the GPU on the window's thread before the window is handed over (the
        /// first load's lit scenery, while the rest of its light bake runs); once it is, does nothing. Any thread.
        /// </summary>
        public void Preload(IReadOnlyList<PMesh> meshes) => Preload(w =>
        {
            foreach (var mesh in meshes)
            {
                if (HandingOver())
                {
                    // The first frame puts up the rest.
                    return;
                }
                w._cache.GetMesh(mesh);
            }
        });

        private bool HandingOver()
        {
            lock (_preloads)
            {
                return _handOver;
            }
        }

        /// <summary>Whether the window paces its frames to the screen (a played run) or runs them as fast as it can.</summary>
        public bool VSync { get; }

        /// <summary>Waits for the window and makes it, and its GL context, the calling thread's.</summary>
        public GameWindow Finish()
        {
            var window = Take();
            window.Adopt();
            return window;
        }

        private GameWindow Take()
        {
            if (_finished)
            {
                throw new InvalidOperationException("the window was handed over already");
            }
            _finished = true;
            lock (_preloads)
            {
                _handOver = true;
                Monitor.Pulse(_preloads);
            }
            _thread.Join();
            _failure?.Throw();
            var window = _window;
            if (window is null)
            {
                window = OpenHere(VSync);
            }
            else if (!GlContext.Acquire(_context!.Value))
            {
                throw new InvalidOperationException("the window's GL context could not be made current on the drawing thread");
            }
            return window;
        }

        /// <summary>Closes a window that was never handed over (the run wanted none after all), saying nothing.</summary>
        public void Dispose()
        {
            if (!_finished)
            {
                Take().Dispose();
            }
        }
    }

    private static GameWindow OpenHere(bool vsync)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var fonts = FontLoader.Prepare();
        var flags = ConfigFlags.ResizableWindow;
        if (vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        // Played frames are paced to 60 a second; scripted and measured frames run as fast as they can.
        Raylib.SetTargetFPS(vsync ? 60 : 0);
        Raylib.SetWindowMinSize(320, 180);
        FitToScreen();
        return new GameWindow(fonts.GetAwaiter().GetResult());
    }

    private static void FitToScreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0 && (mw < DefaultWidth || mh < DefaultHeight))
        {
            int w = Math.Min(DefaultWidth, mw), h = Math.Min(DefaultHeight, mh);
            Raylib.SetWindowSize(w, h);
            Log.Info($"window: the screen is {mw}x{mh}, smaller than {DefaultWidth}x{DefaultHeight}; the window is {w}x{h}");
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Window keys the game does not see as its own: F11 switches fullscreen.</summary>
    public void HandleWindowKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Draws one frame of <paramref name="engine"/> and shows it; writes the pending screenshot from it.</summary>
    public void Draw(Engine engine)
    {
        _cache.BeginFrame();
        Raylib.BeginDrawing();
        _scene.Draw(engine);
        _controls.Draw(engine);
        var list = UiRouter.Current.BuildDrawList();
        _ui.Draw(list);
        if (_screenshotPath is not null)
        {
            Capture(_screenshotPath);
            _screenshotPath = null;
        }
        Raylib.EndDrawing();
        _audio.Update(AudioSystem.Current);
    }

    /// <summary>Writes a PNG of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    private static void Capture(string path)
    {
        // Read the frame before it is swapped away.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        string? dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok)
        {
            Log.Info($"screenshot {path}");
        }
        else
        {
            Log.Error($"screenshot {path} could not be written");
        }
    }

    public void Dispose()
    {
        if (TextMeasurer.Current == _ui)
        {
            TextMeasurer.Current = null;
        }
        _audio.Dispose();
        _ui.Unload();
        _cache.Dispose();
        _scene.Dispose();
        if (_largeFont != _font)
        {
            _largeFont.Dispose();
        }
        _font.Dispose();
        Raylib.CloseWindow();
    }
}
