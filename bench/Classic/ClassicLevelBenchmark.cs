using System.Diagnostics;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Classic;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Bench.Classic;

/// <summary>
/// The classic level scene headless: how long the scene takes to build (first build paints the ground; later
/// builds reuse it), then a truck driven through level 14's seventeen targets: simulated seconds per wall
/// second and managed bytes allocated per frame (standing, and over the drive, where each target taken switches
/// the next one on).
/// </summary>
public static class ClassicLevelBenchmark
{
    /// <summary>Steers at the target now shown, easing off in turns.</summary>
    private sealed class Autopilot : Behaviour
    {
        public Vehicle? Truck;
        public GameObject?[] Targets = [];

        public override void Update()
        {
            int next = PlayerPrefs.GetInt("CubeNum");
            if (Truck is null || next >= Targets.Length || Targets[next] is not { } goal)
            {
                return;
            }
            var local = Truck.Transform.InverseTransformDirection(goal.Transform.Position - Truck.Transform.Position);
            float angle = MathF.Atan2(local.X, -local.Z);
            float cap = MathF.Abs(angle) > 0.6f ? 7f : 14f;
            Truck.Drive(new DrivingInput
            {
                Steer = Math.Clamp(angle * 2f, -1f, 1f),
                Throttle = Truck.Speed < cap ? 1f : 0f,
                Brake = Truck.Speed > cap + 3f ? 0.5f : 0f,
            });
        }
    }

    public static int Run(string[] args)
    {
        using var host = new HeadlessHost(GameScenes.Create(classic: true));
        PlayerPrefs.SetInt("level_number", 14);
        PlayerPrefs.SetInt("ModleNum", 0);
        var build = Stopwatch.StartNew();
        host.Start(2);
        double first = build.Elapsed.TotalMilliseconds;
        build.Restart();
        PlayerPrefs.SetInt("level_number", 14);
        SceneManager.LoadScene(2);
        host.Frame();
        double again = build.Elapsed.TotalMilliseconds;

        var counter = host.Engine.World.FindObjectOfType<c>()!;
        var truck = host.Engine.World.FindObjectOfType<Vehicle>()!;
        truck.ReadsPlayerInput = false;
        // Steady state first: the truck standing at the start while the countdown runs.
        host.Frames(600);
        long standing0 = GC.GetAllocatedBytesForCurrentThread();
        host.Frames(600);
        double standing = (GC.GetAllocatedBytesForCurrentThread() - standing0) / 600.0;
        Console.WriteLine($"classic level 14 standing: {standing:F1} bytes allocated per frame (the countdown's label, once a second)");

        truck.GameObject.AddComponent<Autopilot>(a => { a.Truck = truck; a.Targets = counter.cube; });
        host.Frames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (counter.p && frames < 200 * 60)
        {
            host.Frame();
            frames++;
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double simulated = frames / 60.0;
        Console.WriteLine($"classic level scene build: {first:F0} ms first, {again:F0} ms again");
        Console.WriteLine($"classic level 14 drive: {(counter.p ? "not completed" : "completed")} after {21 + simulated:F1} s, " +
                          $"{simulated / watch.Elapsed.TotalSeconds:F0}x real time, {(double)allocated / Math.Max(1, frames):F1} bytes allocated per frame " +
                          $"({frames} frames, {GC.CollectionCount(0) - gc0} gen-0 collections)");
        return 0;
    }
}
