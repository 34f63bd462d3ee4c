using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Bench;

/// <summary>
/// MeshDeformer.Deform over a 10,000-vertex grid: vertices per second and bytes allocated per call after warm-up,
/// for a dent that moves no vertex (the pure ring search) and for pointer-sized and wheel-sized dents, which log
/// one line per moved vertex.
/// </summary>
public static class DeformBenchmark
{
    private const int Warmup = 300;

    public static int Run(string[] args)
    {
        int calls = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2_000;
        var scenes = new SceneRegistry();
        MeshDeformer? deformer = null;
        scenes.Register(0, "deform-bench", _ =>
        {
            // 100 × 100 grid points, 0.25 apart: 10,000 vertices.
            var mesh = MeshFactory.Heightmap(99, 99, 0.25f, 0.25f, static (_, _) => 0f, "Bench mud");
            var go = new GameObject("Mud") { Tag = "DeformableMesh" };
            go.AddComponent<MeshRenderer>(r => r.Mesh = mesh);
            deformer = go.AddComponent<MeshDeformer>();
        });
        using var host = new HeadlessHost(scenes);
        host.Start(0);
        var d = deformer!;
        Console.WriteLine($"mesh: {d.mesh!.Vertices.Length} vertices");
        for (int i = 0; i < 3000; i++)
        {
            // Lets the JIT settle on its optimised code before anything is timed.
            d.Deform(new Vector3(100, 0, 100), 0.5f, 0.05f, -0.1f, -0.01f, Vector3.UnitY);
        }

        // Each dent is made a little further along a straight track, on ground not yet pressed, as a wheel or a
        // dragged pointer does; every case has its own track.
        Measure("no vertex in reach", d, calls, 100f, IcosphereBehaviour.Radius, IcosphereBehaviour.StepRadius, IcosphereBehaviour.Strength, IcosphereBehaviour.StepStrength);
        Measure("pointer dent (IcosphereBehaviour)", d, calls, -9f, IcosphereBehaviour.Radius, IcosphereBehaviour.StepRadius, IcosphereBehaviour.Strength, IcosphereBehaviour.StepStrength);
        Measure("deep pointer dent (MouseBehaviour)", d, calls, -5f, MouseBehaviour.Radius, MouseBehaviour.StepRadius, MouseBehaviour.Strength, MouseBehaviour.StepStrength);
        Measure("wheel press (SphereBehaviour)", d, calls, 0f, SphereBehaviour.Radius, SphereBehaviour.StepRadius, SphereBehaviour.Strength, SphereBehaviour.StepStrength);
        d.recalculateNormals = true;
        Measure("wheel press with normals recomputed", d, calls, 5f, SphereBehaviour.Radius, SphereBehaviour.StepRadius, SphereBehaviour.Strength, SphereBehaviour.StepStrength);
        return 0;
    }

    private static void Measure(string label, MeshDeformer d, int calls, float trackZ, float radius, float stepRadius, float strength, float stepStrength)
    {
        int vertices = d.mesh!.Vertices.Length;
        float step = 20f / (calls + Warmup);
        var point = new Vector3(-10f, 0f, trackZ);
        for (int i = 0; i < Warmup; i++)
        {
            d.Deform(point, radius, stepRadius, strength, stepStrength, Vector3.UnitY);
            point.X += step;
        }
        int logBefore = OffroadStunts.Platform.Logging.Log.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++)
        {
            d.Deform(point, radius, stepRadius, strength, stepStrength, Vector3.UnitY);
            point.X += step;
        }
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double lines = (double)(OffroadStunts.Platform.Logging.Log.Count - logBefore) / calls;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {vertices * (double)calls / watch.Elapsed.TotalSeconds / 1e6:F1} M vertices/s, {watch.Elapsed.TotalMilliseconds * 1000 / calls:F0} µs/call, {(double)allocated / calls:F0} bytes/call, {lines:F1} log lines/call"));
    }
}
