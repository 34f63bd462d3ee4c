using System.Diagnostics;
using System.Globalization;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Effects;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Bench;

/// <summary>
/// What the desert's wind costs the physics: the gameplay scene on desert level 1 (its 30 tumbleweeds and two wind
/// volumes, the truck at its start), timed as played, then again after the tumbleweeds and wind are removed.
/// Reports whole frames of 1/60 s (one step each) over the first minute after warm-up, then the physics step alone
/// (called directly) over the next minute, in microseconds, and managed bytes allocated per frame. The cost follows
/// how many weeds are rolling and touching at the time, so the two figures bracket it rather than agree.
/// </summary>
public static class DesertWindBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3600;
        using var host = new HeadlessHost(GameScenes.Create());
        PlayerPrefs.SetInt("mode", 1);
        PlayerPrefs.SetInt("env", 1);
        PlayerPrefs.SetInt("Level", 0);
        host.Start(SceneIndex.Gameplay);
        host.Frames(300); // warm-up: bodies settle, gusts start, lists grow
        var world = host.Engine.World;
        int weeds = world.Behaviours.OfType<TumbleweedScript>().Count(t => t.IsActiveAndEnabled);
        int winds = world.Behaviours.OfType<Sandstorm>().Count(s => s.IsActiveAndEnabled);
        var with = Measure($"desert level 1 with {weeds} tumbleweeds and {winds} wind volumes", host, frames);

        foreach (var b in world.Behaviours.Where(b => b is TumbleweedScript or Sandstorm).ToList())
        {
            GameObject.Destroy(b.GameObject);
        }
        host.Frames(300);
        var without = Measure("the same level without them", host, frames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"cost of the wind and tumbleweeds: {with.Step - without.Step:F1} µs per physics step, {with.Frame - without.Frame:F1} µs per frame"));
        return 0;
    }

    private static (double Step, double Frame) Measure(string label, HeadlessHost host, int frames)
    {
        var physics = PhysicsWorld.Current;
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Frames(frames);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double frame = watch.Elapsed.TotalMilliseconds * 1000 / frames;

        // The step alone, called the way the frame calls it, for as many steps again.
        watch.Restart();
        for (int i = 0; i < frames; i++)
        {
            physics.Step(Time.FixedDeltaTime);
        }
        watch.Stop();
        double step = watch.Elapsed.TotalMilliseconds * 1000 / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{label}: {step:F1} µs per physics step, {frame:F1} µs per frame, {(double)allocated / frames:F1} bytes allocated per frame, {physics.BodyCount} bodies"));
        return (step, frame);
    }
}
