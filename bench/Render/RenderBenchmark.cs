using System.Diagnostics;
using System.Globalization;
using OffroadStunts.Desktop.Window;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Bench.Render;

/// <summary>
/// Frame time of the engine drawing terrain (256×256 cells) and 200 props in the window, against a bare
/// Raylib-cs program drawing the same meshes; and the managed bytes the engine allocates per drawn frame.
/// Needs a display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- render</c>.
/// </summary>
public static class RenderBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 150;
        int rounds = 3;
        using var window = GameWindow.Open(vsync: false);

        var scenes = new SceneRegistry();
        scenes.Register(0, "bench-render", RenderBenchScene.Build);
        string dataDir = Path.Combine(Path.GetTempPath(), "offroad-bench-render-" + Guid.NewGuid().ToString("N"));
        var clock = new FakeClock();
        using var engine = new Engine(new EngineOptions
        {
            Clock = clock,
            Paths = DataPaths.Resolve(dataDir),
            Scenes = scenes,
            Headless = false,
            LogConsole = TextWriter.Null,
            EchoLog = false,
            WriteLogFile = false,
        });
        engine.Start(0);
        using var bare = new BareRaylibRenderer();

        var engineTimes = new List<double>(frames * rounds);
        var bareTimes = new List<double>(frames * rounds);
        long engineBytes = 0;
        int engineFrames = 0;

        // Warm-up: uploads, JIT, driver caches.
        for (int i = 0; i < 30; i++)
        {
            EngineFrame(engine, clock, window);
            bare.DrawFrame();
        }

        // Alternate rounds so neither side gets a warmer machine.
        for (int r = 0; r < rounds; r++)
        {
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.DrawFrame();
                bareTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                EngineFrame(engine, clock, window);
                engineTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            engineBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            engineFrames += frames;
        }

        // Where the bytes go: the frame's logic alone, then the drawing alone.
        long logic = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(HeadlessHost.FrameSeconds);
            engine.RunFrame();
        }
        logic = GC.GetAllocatedBytesForCurrentThread() - logic;
        long draw = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            window.Draw(engine);
        }
        draw = GC.GetAllocatedBytesForCurrentThread() - draw;

        double e = Median(engineTimes), b = Median(bareTimes);
        Console.WriteLine($"render: terrain {RenderBenchScene.Cells}x{RenderBenchScene.Cells} cells + {RenderBenchScene.Props} props, 1280x720, {rounds}x{frames} frames each");
        Console.WriteLine($"render: engine median frame {e:F2} ms, bare raylib median frame {b:F2} ms, ratio {e / b:F3}");
        Console.WriteLine($"render: engine allocates {(double)engineBytes / engineFrames:F1} managed bytes per drawn frame (after warm-up), {window.Scene.DrawnMeshes} meshes drawn");
        Console.WriteLine($"render: of which the frame's logic {(double)logic / frames:F1} bytes, the drawing {(double)draw / frames:F1} bytes");
        // The engine's frame may cost at most 1.2 times the bare program's drawing the same triangles.
        if (e / b <= 1.2)
        {
            Console.WriteLine("render: engine frame within 1.2x of the bare frame");
        }
        MeasureLab(window, dataDir, frames);
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        return 0;
    }

    /// <summary>Bytes per drawn frame of the render-lab scene, which adds UI text, a panel, a button and rain.</summary>
    private static void MeasureLab(GameWindow window, string dataDir, int frames)
    {
        var scenes = Game.Boot.GameScenes.Create();
        var clock = new FakeClock();
        using var engine = new Engine(new EngineOptions
        {
            Clock = clock,
            Paths = DataPaths.Resolve(Path.Combine(dataDir, "lab")),
            Scenes = scenes,
            Headless = false,
            LogConsole = TextWriter.Null,
            EchoLog = false,
            WriteLogFile = false,
        });
        engine.Start(scenes.Find(Game.Labs.RenderLabScene.Name)!.BuildIndex);
        for (int i = 0; i < 30; i++)
        {
            EngineFrame(engine, clock, window);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            EngineFrame(engine, clock, window);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"render: render-lab (UI, text, rain) allocates {(double)bytes / frames:F1} managed bytes per drawn frame");
    }

    private static void EngineFrame(Engine engine, FakeClock clock, GameWindow window)
    {
        clock.Advance(HeadlessHost.FrameSeconds);
        engine.RunFrame();
        window.Draw(engine);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
