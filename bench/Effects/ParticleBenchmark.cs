using System.Diagnostics;
using System.Globalization;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Bench;

/// <summary>
/// What a particle step costs at a 60 Hz frame once the crowd is steady: the gameplay rain (1,200 drops, no
/// gravity, about 17 born and retired a frame) and a wheel's dust (90 specks under gravity) while it emits.
/// Reports nanoseconds per step (median of rounds) and bytes allocated per step.
/// </summary>
public static class ParticleBenchmark
{
    public static int Run(string[] args)
    {
        // The game's own emitters, so the bench follows any change to them.
        Measure("rain, 1200 drops", GameplayScene.ShapeRain);
        Measure("wheel dust, 90 specks, gravity", p =>
        {
            VehicleEffects.ShapeWheelDust(p);
            p.Emitting = true;
        });
        return 0;
    }

    private static void Measure(string label, Action<ParticleSystem> shape)
    {
        ParticleSystem? particles = null;
        var scenes = new SceneRegistry();
        scenes.Register(0, "particle-bench", _ =>
        {
            var go = new GameObject("Particles");
            particles = go.AddComponent(shape);
            particles.Enabled = false;
        });
        using var host = new HeadlessHost(scenes);
        host.Start(0);
        var p = particles!;
        const float dt = 1f / 60;
        for (int i = 0; i < 600; i++)
        {
            p.Step(dt);
        }
        const int steps = 20000;
        var rounds = new double[9];
        long bytes = 0;
        for (int r = 0; r < rounds.Length; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++)
            {
                p.Step(dt);
            }
            rounds[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / steps;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(rounds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {rounds[rounds.Length / 2]:F0} ns per step (rounds {rounds[0]:F0}-{rounds[^1]:F0}), {p.Count} alive, {(double)bytes / (steps * rounds.Length):F2} bytes per step"));
    }
}
