using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OffroadStunts.Desktop.Window;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Timing;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace OffroadStunts.Bench.Gameplay;

/// <summary>
/// Median frame time of level 0 of each environment drawn by the engine in the window, the truck standing, against
/// a bare Raylib loop drawing a snapshot of what the renderer drew (the same meshes, lights, particles and sky,
/// with the plain lit shader) from the same camera. Needs a display:
/// <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench -- gameplay-render [FRAMES [WEATHER]]</c>
/// (weather 0, rain, unless given; 1 is the dry weather the benches before the rain measured).
/// </summary>
public static class GameplayRenderBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 120;
        // Rain unless asked otherwise: what a fresh install plays.
        int weather = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 0;
        // Engine median frames of an earlier build, run just before in the same weather (off-road,forest,desert):
        // each level's frame is then held to at most 1.5 times its frame there.
        double[]? before = args.Length > 2 ? args[2].Split(',').Select(v => double.Parse(v, CultureInfo.InvariantCulture)).ToArray() : null;
        if (before is { Length: not 3 })
        {
            Console.Error.WriteLine("gameplay-render: the earlier frames are three figures, off-road,forest,desert (ms)");
            return 2;
        }
        using var window = GameWindow.Open(vsync: false);
        bool within = true;
        var levels = new[] { ("OffroadEnv", 0, 0), ("StuntEnv_Forest", 1, 0), ("StuntEnv_Desret", 1, 1) };
        for (int i = 0; i < levels.Length; i++)
        {
            var (name, mode, env) = levels[i];
            double median = Measure(window, name, mode, env, weather, frames);
            if (before is not null)
            {
                double ratio = median / before[i];
                within &= ratio <= 1.5;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} level 0: {median:F2} ms against {before[i]:F2} ms before, ratio {ratio:F2} (at most 1.5)"));
            }
        }
        if (before is not null && within)
        {
            Console.WriteLine("every level's frame within 1.5x of the earlier build's");
        }
        return 0;
    }

    private static double Measure(GameWindow window, string name, int mode, int env, int weather, int frames)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "offroad-bench-level-" + Guid.NewGuid().ToString("N"));
        var clock = new FakeClock();
        using var engine = new Engine(new EngineOptions
        {
            Clock = clock,
            Paths = DataPaths.Resolve(dataDir),
            Scenes = GameScenes.Create(),
            Headless = false,
            LogConsole = TextWriter.Null,
            EchoLog = false,
            WriteLogFile = false,
        });
        PlayerPrefs.SetInt("mode", mode);
        PlayerPrefs.SetInt("env", env);
        PlayerPrefs.SetInt("Level", 0);
        PlayerPrefs.SetInt("weather", weather);
        engine.Start(2);
        // Settle: the vehicle comes to rest on its wheels, the camera behind it, uploads done.
        for (int i = 0; i < 90; i++)
        {
            Frame(engine, clock, window);
        }

        var (bake, bakeMs) = window.Scene.LastBake;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} level 0: light bake {bakeMs:F0} ms once at load ({bake.Renderers} static renderers, {bake.Vertices} vertices, {bake.Texels} ground texels, {bake.WaterSurfaces} water surfaces); {window.Scene.ShadowsDrawn} soft shadows a frame"));

        var merge = window.Scene.LastMerge;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} level 0: static scenery regrouped once at load in {merge.Milliseconds:F0} ms ({merge.Renderers} renderers into {merge.Meshes} meshes)"));
        var draws = window.Scene.LastDraws;
        int drawn = draws.Count, triangles = draws.Sum(d => d.Mesh.TriangleCount);
        using var bare = new Summary.WindowFigures.BareFrame(window.Scene, engine.Render);

        var engineTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                bare.Draw();
                bareTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            for (int i = 0; i < frames; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Frame(engine, clock, window);
                engineTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }
        double e = Median(engineTimes), b = Median(bareTimes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name} level 0: {drawn} meshes drawn, {triangles} triangles; engine median frame {e:F2} ms, bare raylib {b:F2} ms, ratio {e / b:F2}"));
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        return e;
    }

    private static void Frame(Engine engine, FakeClock clock, GameWindow window)
    {
        clock.Advance(HeadlessHost.FrameSeconds);
        engine.RunFrame();
        window.Draw(engine);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
