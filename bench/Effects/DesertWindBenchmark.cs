using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Bench;

/// <summary>
/// What the desert's wind costs the physics: a stretch of dune terrain (four heightmap chunks, 160 m square) with
/// 30 tumbleweeds and two wind volumes, against the same terrain without them. Frames of 1/60 s, one physics step
/// each; reports microseconds per frame and managed bytes allocated per frame after warm-up.
/// </summary>
public static class DesertWindBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3600;
        var without = Measure("desert without wind or tumbleweeds", frames, withEffects: false);
        var with = Measure("desert with 30 tumbleweeds and 2 wind volumes", frames, withEffects: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cost of the effects: {with - without:F1} µs per physics step ({with / without:F2}× the bare desert)"));
        return 0;
    }

    private static double Measure(string label, int frames, bool withEffects)
    {
        var scenes = new SceneRegistry();
        scenes.Register(0, "desert-bench", _ => Build(withEffects));
        using var host = new HeadlessHost(scenes);
        host.Start(0);
        host.Frames(300); // warm-up: bodies settle, gusts start, lists grow
        var physics = PhysicsWorld.Current;
        long steps = physics.StepCount;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Frames(frames);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        steps = physics.StepCount - steps;
        double perStep = watch.Elapsed.TotalMilliseconds * 1000 / steps;
        int moving = host.Engine.World.Behaviours.OfType<TumbleweedScript>().Count(t => t.PhysicalObj!.Velocity.Length() > 0.1f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {perStep:F1} µs per frame (one physics step each, {steps} steps), {(double)allocated / frames:F1} bytes allocated per frame, {physics.BodyCount} bodies{(withEffects ? $", {moving} tumbleweeds moving at the end" : "")}"));
        return perStep;
    }

    private static void Build(bool withEffects)
    {
        var sand = new Material("Sand", new Color(0.86f, 0.74f, 0.5f));
        const float chunk = 80f;
        for (int cz = 0; cz < 2; cz++)
        {
            for (int cx = 0; cx < 2; cx++)
            {
                var centre = new Vector3(chunk * (cx - 0.5f), 0, chunk * (cz - 0.5f));
                var mesh = MeshFactory.Heightmap(32, 32, chunk / 32, chunk / 32,
                    (x, z) => 0.8f * MathF.Sin((x + centre.X) * 0.09f) * MathF.Cos((z + centre.Z) * 0.07f), $"Dunes {cx},{cz}");
                var go = new GameObject($"Dunes {cx},{cz}");
                go.Transform.Position = centre;
                go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = sand; });
                go.AddComponent<MeshCollider>(c => c.Mesh = mesh);
            }
        }
        if (!withEffects)
        {
            return;
        }
        var root = new GameObject("Desert effects").Transform;
        EffectsPlacement.AddDesertWind(root, new Vector3(0, 3, -20), new Vector3(120, 6, 40), -90f, 5f);
        EffectsPlacement.AddDesertWind(root, new Vector3(0, 3, 20), new Vector3(120, 6, 40), 90f, 5f);
        EffectsPlacement.AddTumbleweeds(root, 30, new Vector3(0, 1.5f, 0), 45f);
    }
}
