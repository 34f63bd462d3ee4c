using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Bench;

/// <summary>
/// What pressing ruts costs: a truck crossing a 7 × 9 m mud patch (0.25 m cells, 1,073 vertices, the size the level
/// dressing uses) at a steady throttle: without wheel contact bodies, with them and the patch's collider kept as built,
/// and with them and the collider rebuilt after every dent.
/// Reports microseconds per frame and bytes allocated per frame while the truck is on the patch.
/// </summary>
public static class RutBenchmark
{
    public static int Run(string[] args)
    {
        var without = Measure("truck crossing mud, no wheel contact bodies", ruts: false, rebuild: true);
        Measure("truck crossing mud, pressing ruts, collider kept as built", ruts: true, rebuild: false);
        var with = Measure("truck crossing mud, pressing ruts, collider rebuilt", ruts: true, rebuild: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"cost of the ruts: {with - without:F0} µs per frame on the patch"));
        return 0;
    }

    private static double Measure(string label, bool ruts, bool rebuild)
    {
        Vehicle? truck = null;
        var scenes = new SceneRegistry();
        scenes.Register(0, "rut-bench", _ =>
        {
            var ground = new GameObject("Ground");
            var plane = MeshFactory.Plane(200, 200, 8, 8);
            ground.AddComponent<MeshRenderer>(r => r.Mesh = plane);
            ground.AddComponent<MeshCollider>(c => c.Mesh = plane);
            EffectsPlacement.AddDeformablePatch(ground.Transform, "Mud", new Vector3(0, 0, -20), 7f, 9f, new Color(0.3f, 0.2f, 0.1f)).collisionDetection = rebuild;
            var go = new GameObject("Truck");
            go.Transform.Position = new Vector3(0, 1, 0);
            truck = go.AddComponent<Vehicle>(v => v.ReadsPlayerInput = false);
            if (ruts)
            {
                EffectsPlacement.AddWheelPressers(truck);
            }
        });
        using var host = new HeadlessHost(scenes);
        host.Start(0);
        host.Frames(60);
        int frames = 0;
        long bytes = 0;
        var watch = new Stopwatch();
        for (int i = 0; i < 1200 && truck!.Transform.Position.Z > -30f; i++)
        {
            truck.Drive(new DrivingInput { Throttle = 0.35f });
            bool onPatch = truck.Transform.Position.Z is < -14f and > -26f;
            long before = GC.GetAllocatedBytesForCurrentThread();
            if (onPatch)
            {
                watch.Start();
            }
            host.Frame();
            if (onPatch)
            {
                watch.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
        }
        double perFrame = watch.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {perFrame:F0} µs per frame, {(double)bytes / Math.Max(1, frames):F0} bytes allocated per frame ({frames} frames on the patch)"));
        return perFrame;
    }
}
