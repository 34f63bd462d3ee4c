/*
 * Runs two scenes headless through the same timing routine, to show the engine's own cost per
 * frame. Run registers a synthetic scene beside the game's own and hands both to Measure, which
 * starts a fresh host for each, warms it up, then times a block of frames. In the synthetic scene
 * each object carries one Update and two routines, one parked and one resumed by a null yield.
 */
using System.Collections;
using System.Diagnostics;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Routines;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Bench;

/// <summary>Frames per wall second and bytes allocated per frame: the boot scene, and 1,000 busy behaviours.</summary>
public static class EngineFrameBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20_000;

        var scenes = GameScenes.Create();
        int busy = scenes.RegisterDevelopment("bench-busy", BuildBusy);

        // The boot leaves scene 0 at 7 s (420 frames): warm-up and measured frames both end before that, or the
        // figure would be the menu's load.
        Measure("boot scene", scenes, 0, Math.Min(frames, 340));
        // Takes the uncapped count, since nothing BuildBusy creates loads another scene.
        Measure("1000 behaviours with routines", scenes, busy, frames);
        return 0;
    }

    private static void Measure(string label, SceneRegistry scenes, int scene, int frames)
    {
        using var host = new HeadlessHost(scenes);
        host.Start(scene);
        // A tenth of the run, at most 60: the boot scene's 340 frames get 34, ending at 374, short
        // of 420. Under 10 frames there is no warm-up.
        host.Frames(Math.Min(frames / 10, 60)); // warm-up: JIT, first routine steps, list growth
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Frames(frames);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label}: {frames / watch.Elapsed.TotalSeconds:F0} frames/s, {(double)allocated / frames:F1} bytes allocated per frame ({frames} frames)");
    }

    private static void BuildBusy(Scene scene)
    {
        for (int i = 0; i < 1000; i++)
        {
            var go = new GameObject("busy " + i);
            go.AddComponent<BusyBehaviour>();
        }
    }

    private sealed class BusyBehaviour : Behaviour
    {
        /// <summary>
        /// One shared instance, so waiting allocates no new object per behaviour. An hour outlasts
        /// the default run, about 334 s at 60 frames a second.
        /// </summary>
        private static readonly WaitForSeconds Long = new(3600f);
        private float _sum;

        public override void Start()
        {
            StartRoutine(Waiting());
            StartRoutine(EveryFrame());
        }

        public override void Update() => _sum += 1f;

        private IEnumerator Waiting()
        {
            while (true)
            {
                yield return Long;
            }
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                _sum -= 0.5f;
                yield return null;
            }
        }
    }
}
