/*
 * Drives whole classic levels with a simulated driver to check that each tried time limit leaves
 * room to spare. The test starts a level through ClassicHost, turns player input off, attaches
 * Autopilot to the truck and runs the simulation until the counter's p goes false or the limit
 * passes. The autopilot looks its target up from the stored CubeNum on every update, so progress
 * in the game steers the drive.
 */
using OffroadStunts.Game.Classic;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Tests.Classic;

public class ClassicDriveTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>Drives the truck at the target now shown, easing off in turns, as a careful player would.</summary>
    private sealed class Autopilot : Behaviour
    {
        public Vehicle? Truck;
        public Func<GameObject?>? Goal;

        public override void Update()
        {
            if (Truck is null || Goal?.Invoke() is not { } goal)
            {
                return;
            }
            var local = Truck.Transform.InverseTransformDirection(goal.Transform.Position - Truck.Transform.Position);
            // Forward is -Z, so 0 means dead ahead and a positive angle means the goal lies toward
            // +X. Steering doubles this, reaching full lock at 0.5 rad.
            float angle = MathF.Atan2(local.X, -local.Z);
            float speed = Truck.Speed;
            float cap = MathF.Abs(angle) > 0.6f ? 7f : 14f;
            Truck.Drive(new DrivingInput
            {
                Steer = Math.Clamp(angle * 2f, -1f, 1f),
                Throttle = speed < cap ? 1f : 0f,
                Brake = speed > cap + 3f ? 0.5f : 0f,
            });
        }
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(0, 1)]
    [InlineData(6, 0)]
    [InlineData(9, 1)]
    [InlineData(14, 0)]
    public void A_careful_drive_completes_the_level_with_time_to_spare(int level, int model)
    {
        using var run = ClassicHost.Level(level, model);
        var truck = run.Truck;
        truck.ReadsPlayerInput = false;
        var targets = run.Counter.cube;
        truck.GameObject.AddComponent<Autopilot>(a =>
        {
            a.Truck = truck;
            a.Goal = () => targets[PlayerPrefs.GetInt("CubeNum")];
        });
        int limit = ClassicLevels.TimeLimit(level);

        bool done = run.Host.RunUntil(() => !run.Counter.p, limit);
        double took = Time.SinceStart;
        output.WriteLine($"level {level}, model {model}: completed after {took:F1} s of {limit} s");

        Assert.True(done, $"level {level}, model {model}: {run.CountText} after {limit} s, truck at {truck.Transform.Position}");
        // A 40 s limit therefore demands a finish within about 34.8 s.
        Assert.True(took * 1.15 <= limit, $"level {level}, model {model}: {took:F0} s of {limit} s leaves less than 15%");
        Assert.True(truck.TiltDegrees < 60f);
    }
}
