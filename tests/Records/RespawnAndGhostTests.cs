/*
 * Tests the respawn and the ghost of the best run inside live levels. The first test asks for
 * respawns by key and checks place, attitude, speed and time cost, before and after a checkpoint
 * and after the level has failed. The second asks for one in the middle of an autopilot run and
 * replays that run, so the request has to travel through the recorded steps. The third records a
 * best run into a directory and starts a second run on the same directory, where the ghost follows
 * the kept poses.
 */
using System.Numerics;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Game.Records;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Replays;
using OffroadStunts.Platform.Vehicles;
using OffroadStunts.Tests.Effects;
using OffroadStunts.Tests.Gameplay;

namespace OffroadStunts.Tests.Records;

public class RespawnAndGhostTests
{
    /// <summary>
    /// Replaces the engine's input source with a queue holding one key, then runs three frames so
    /// the press can be read and its effect can show.
    /// </summary>
    private static void Press(GameplayRun run, Key key)
    {
        var keys = new KeyPresses();
        run.Host.Engine.InputSource = keys;
        keys.Presses.Enqueue(key);
        run.Host.Frames(3);
    }

    /// <summary>
    /// Distance over the ground: height is left out, because a truck set down on a marker need not
    /// share the marker's Y.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Backspace_puts_the_truck_upright_at_rest_on_the_last_checkpoint_for_five_seconds()
    {
        using var run = GameplayRun.Start(mode: 0, level: 0);
        var vehicle = run.Vehicle.GetComponent<Vehicle>()!;
        var start = run.Vehicle.Transform.Position;
        run.Advance(1.2);

        // No checkpoint yet: back to the start.
        vehicle.Teleport(start + new Vector3(30, 0, 30), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2.5f));
        run.Host.Frames(2);
        // Read just before the press, so the difference shows the cost of the respawn and not the
        // time that ran before it.
        int before = run.Run.SecondsLeft;
        Press(run, Key.Backspace);
        Assert.True(Flat(start, run.Vehicle.Transform.Position) < 0.1f, $"at {run.Vehicle.Transform.Position}, start {start}");
        Assert.Equal(before - RunRespawn.CostSeconds, run.Run.SecondsLeft);

        var checkpoint = GameplayRun.Find("Checkpoint_1")!;
        var at = checkpoint.Transform.Position;
        run.Enter(checkpoint);
        // Far off and upside down, moving.
        vehicle.Teleport(at + new Vector3(-40, 5, 25), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 3f));
        vehicle.Body.Velocity = new Vector3(5, 0, 3);
        run.Host.Frames(2);
        // Log lines from before this point are skipped, so the respawn at the start can't satisfy
        // the check below.
        int logFrom = Log.Count;
        Press(run, Key.Backspace);
        Assert.True(Flat(at, run.Vehicle.Transform.Position) < 0.6f, $"at {run.Vehicle.Transform.Position}, checkpoint {at}");
        Assert.True(vehicle.TiltDegrees < 8f, $"tilted {vehicle.TiltDegrees}°");
        Assert.True(vehicle.Speed < 1.5f, $"moving at {vehicle.Speed} m/s");
        Assert.Contains(Log.LinesFrom(logFrom), l => l.StartsWith("respawn at checkpoint Checkpoint_1", StringComparison.Ordinal));
        // Both respawns so far are charged: the recorder's elapsed time exceeds the time of the
        // driven steps by twice the cost.
        Assert.Equal(2 * RunRespawn.CostSeconds, run.Vehicle.GetComponent<RunRecorder>()!.Elapsed - OffroadStunts.Platform.Replays.ReplayTape.Step / 60.0, 6);

        // Water still fails the level, and a respawn after that changes nothing.
        run.Enter(Engine.Current.World.FindWithTag("Water")!);
        run.Advance(1);
        // The position is taken after the failure and compared exactly, so even a small shift by
        // the refused respawn would show.
        var where = run.Vehicle.Transform.Position;
        Press(run, Key.Backspace);
        Assert.Equal(where, run.Vehicle.Transform.Position);
        run.Advance(2.5);
        Assert.True(GameplayRun.Active("LevelFailPanel"));
    }

    [Fact]
    public void On_a_stunt_level_the_respawn_is_the_last_route_marker_passed_and_a_replay_repeats_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "os-respawn-" + Guid.NewGuid().ToString("N"));
        try
        {
            Vector3 placed = default;
            // The callback runs while the autopilot is driving and before the finish is awaited,
            // so the respawn becomes part of the recorded run.
            var replay = ReplayRunTests.RecordAutopilotRun(1, 0, dir, run =>
            {
                run.Advance(8);
                var route = RouteAutopilot.RouteOf(1, 0);
                var respawn = run.Vehicle.GetComponent<RunRespawn>()!;
                // The autopilot drives, so the request goes in as the key's would.
                run.Vehicle.GetComponent<Vehicle>()!.RequestRespawn();
                run.Host.Frame();
                placed = run.Vehicle.Transform.Position;
                // On a marker past the start, the one the truck passed last.
                int marker = Array.FindIndex(route, p => Vector2.Distance(p, new Vector2(placed.X, placed.Z)) < 0.6f);
                // FindIndex gives -1 when no marker is within 0.6 m and 0 for the start, so the
                // test for more than 0 rules out both.
                Assert.True(marker > 0, $"respawned at {placed}, not on a route marker; place {respawn.Place}; nearest {route.Min(p => Vector2.Distance(p, new Vector2(placed.X, placed.Z)))}");
                Assert.Equal(1, respawn.Respawns);
            });
            // Actions are flags that can be combined in one step, so the respawn bit is masked out
            // instead of comparing the whole value.
            Assert.Contains(replay.Steps, s => (s.Actions & StepActions.Respawn) != 0);
            using var host = new HeadlessHost(GameScenes.Create());
            // The new host has no keyboard or autopilot request to rely on: a match means the
            // respawn was repeated from the recorded steps.
            var outcome = ReplayPlayer.Play(host.Engine, replay, s => { host.Clock.Advance(s); host.Engine.RunFrame(); }, freshEngine: true);
            Assert.True(outcome.Matches, outcome.Line);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_best_run_drives_beside_the_truck_as_a_ghost_that_touches_nothing_and_can_be_switched_off()
    {
        var dir = Path.Combine(Path.GetTempPath(), "os-ghost-" + Guid.NewGuid().ToString("N"));
        try
        {
            var best = ReplayRunTests.RecordAutopilotRun(0, 0, dir);
            // The same data directory as the recorded run, which is where this run finds the best
            // replay for its ghost.
            using var run = GameplayRun.Start(mode: 0, level: 0, dataDir: dir);
            var ghost = run.Vehicle.GetComponent<GhostRun>()!.Ghost;
            Assert.NotNull(ghost);
            Assert.Empty(ghost.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(ghost.GetComponentsInChildren<Rigidbody>(includeInactive: true));

            run.Advance(6);
            // The ghost is placed by the step count of the current run, so its position must equal
            // the stored pose for that step exactly.
            var expected = best.PoseAt(ReplayTape.Step).Position;
            Assert.Equal(expected, ghost.Transform.Position);
            // Guards against an empty success: a ghost standing still at the start would otherwise
            // match a pose that had not moved.
            Assert.True(Flat(best.Poses[0].Position, expected) > 10, "the ghost should have driven off by now");

            GhostRun.Shown = false;
            run.Host.Frame();
            Assert.False(ghost.ActiveSelf);
            Assert.Equal(1, PlayerPrefs.GetInt(GhostRun.HiddenKey));
            // Shown is static, so setting it back also keeps the hidden state from reaching later
            // tests.
            GhostRun.Shown = true;
            run.Host.Frame();
            Assert.True(ghost.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
