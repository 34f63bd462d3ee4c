using System.Diagnostics;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Labs;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Bench;

/// <summary>
/// The truck driving the test track under a fixed input script, headless: simulated seconds per wall second
/// (whole frames: input, physics, behaviours, camera) and managed bytes allocated per physics step after warm-up.
/// </summary>
public static class VehicleTrackBenchmark
{
    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 ? double.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 600;
        var scenes = GameScenes.Create();
        int index = scenes.Find(TestTrackScene.Name)!.BuildIndex;
        using var host = new HeadlessHost(scenes);
        host.Start(index);
        var world = PhysicsWorld.Current;
        var truck = host.Engine.World.FindObjectOfType<Vehicle>()!;
        // The development read-out formats a string every frame; it is not part of the game being measured.
        host.Engine.World.Find("HUD")?.SetActive(false);

        int frame = 0;
        void Drive(int frames)
        {
            for (int i = 0; i < frames; i++, frame++)
            {
                Script(frame, truck);
                host.Frame();
            }
        }

        // Warm-up: one whole minute of the script, so every action in it (the reset too) has run once and the JIT,
        // the lists and pools, the first contacts and the runtime's own one-off caches are behind us.
        Drive(3600);
        long steps0 = world.StepCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        int frames = (int)(seconds * 60);
        Drive(frames);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        long steps = world.StepCount - steps0;
        double simulated = frames / 60.0;
        Console.WriteLine($"vehicle on test track: {simulated / watch.Elapsed.TotalSeconds:F0}x real time ({simulated:F0} s simulated in {watch.Elapsed.TotalSeconds:F2} s), " +
                          $"{(double)allocated / Math.Max(1, steps):F1} bytes allocated per physics step ({steps} steps, {GC.CollectionCount(0) - gc0} gen-0 collections), " +
                          $"truck ended at {truck.Transform.Position}, {truck.SpeedKmh:F0} km/h");
        // The marks this bench is held to: the speed and the garbage of the kart it replaced (1,244x, 0.2 bytes).
        double speed = simulated / watch.Elapsed.TotalSeconds, perStep = (double)allocated / Math.Max(1, steps);
        if (speed >= 1244 && perStep <= 0.2)
        {
            Console.WriteLine("vehicle on test track: at 1244x real time or more and 0.2 bytes per step or fewer");
        }
        VehicleInput.ReleaseAll();
        return 0;
    }

    /// <summary>A 20 s loop: throttle with weaving, a handbrake turn, braking into reverse; a reset every minute; back to the start when near the edge.</summary>
    private static void Script(int frame, Vehicle truck)
    {
        int t = frame % 1200;
        VehicleInput.ReleaseAll();
        if (t < 700)
        {
            VehicleInput.Hold(DriveControl.Throttle);
            int weave = t / 90 % 4;
            if (weave == 1) VehicleInput.Hold(DriveControl.Left);
            if (weave == 3) VehicleInput.Hold(DriveControl.Right);
        }
        else if (t < 820)
        {
            VehicleInput.Hold(DriveControl.Throttle | DriveControl.Right | DriveControl.Handbrake);
        }
        else
        {
            VehicleInput.Hold(DriveControl.Brake);
        }
        if (frame % 3600 == 3599)
        {
            truck.ResetUpright();
        }
        var p = truck.Transform.Position;
        if (MathF.Abs(p.X) > 140 || MathF.Abs(p.Z) > 140)
        {
            // Keep the run on the terrain: near the edge, back to the start.
            truck.Teleport(TestTrackScene.Start, System.Numerics.Quaternion.Identity);
        }
    }
}
