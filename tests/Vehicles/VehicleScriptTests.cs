/*
 * Tests the test track in two ways: through script text, and by holding the controls directly. The
 * script tests start the track with TestTrack, pass lines to Run and check the exit code, the
 * printed text and the truck's state in the same host. Run does not restart the host, so a second
 * script carries on where the first one left the truck. The drive test instead steps the host
 * itself and reads the track's log to see which triggers the truck entered.
 */
using OffroadStunts.Desktop;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Labs;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Scripting;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Tests.Vehicles;

/// <summary>The hold and teleport script commands against the test track.</summary>
public class VehicleScriptTests
{
    /// <summary>
    /// Runs a script against an already running host and returns the exit code with both text
    /// streams. The writers are local to the call, so the returned text belongs to this script
    /// alone.
    /// </summary>
    private static (int Code, string Out, string Err) Run(HeadlessHost host, string script)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        int code = new ScriptRunner(GameAssemblies.All).Run(script, new HeadlessScriptDriver(host.Engine, host.Clock), output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Finds the scene's build index by name and runs 60 frames so the truck can settle. The caller
    /// owns the host and has to dispose it.
    /// </summary>
    private static HeadlessHost TestTrack()
    {
        var scenes = GameScenes.Create();
        var host = new HeadlessHost(scenes);
        host.Start(scenes.Find(TestTrackScene.Name)!.BuildIndex);
        host.Frames(60);
        return host;
    }

    [Fact]
    public void Hold_drives_for_the_given_time_then_lets_go()
    {
        using var host = TestTrack();
        var truck = host.Engine.World.FindObjectOfType<Vehicle>()!;
        var (code, _, errors) = Run(host, "hold throttle 4\n");
        Assert.True(code == 0, errors);
        // Nothing may stay held once the script ends, or the truck would keep accelerating into
        // the next one.
        Assert.Equal(DriveControl.None, VehicleInput.Held);
        Assert.InRange(truck.SpeedKmh, 40f, 110f);
        // The truck drives towards -Z, so 20 m of progress is a Z at least 20 below the start.
        Assert.True(truck.Transform.Position.Z < TestTrackScene.Start.Z - 20);

        float before = truck.SpeedKmh;
        (code, _, errors) = Run(host, "hold brake 1.5\n");
        Assert.True(code == 0, errors);
        Assert.True(truck.SpeedKmh < before - 20, $"braked from {before} to {truck.SpeedKmh}");
    }

    [Fact]
    public void Teleport_puts_the_vehicle_at_rest_inside_the_tagged_trigger_so_it_is_reported_there()
    {
        using var host = TestTrack();
        var truck = host.Engine.World.FindObjectOfType<Vehicle>()!;
        var water = GameObject.FindWithTag("Water")!;
        var (code, output, errors) = Run(host, "teleport Vehicle tag:Water\nframes 2\n");
        Assert.True(code == 0, errors);
        // The script names the component type, Vehicle, while the output names the object that
        // carries it, Truck.
        Assert.Contains("> teleport Truck to Water at", output, StringComparison.Ordinal);
        Assert.True(PhysicsWorld.Current.IsInside(water.GetComponent<BoxCollider>()!, truck.GetComponent<BoxCollider>()!));

        (code, _, errors) = Run(host, "teleport Vehicle name:Finish\nframes 1\n");
        Assert.True(code == 0, errors);
        // The teleport has to clear the truck's motion; one frame later, little more than the
        // start of a fall can have built up.
        Assert.True(truck.Speed < 1f);
        Assert.True(PhysicsWorld.Current.IsInside(GameObject.Find("Finish")!.GetComponent<BoxCollider>()!, truck.GetComponent<BoxCollider>()!));
    }

    /// <summary>
    /// The cases cover an unknown control, a time that is not a number, a target without a prefix,
    /// a prefix without a name, a well-formed target that matches nothing, and a type that cannot
    /// be teleported. All of them have to end with code 2.
    /// </summary>
    [Theory]
    [InlineData("hold nitro 2\n", "expected throttle, brake, left, right or handbrake, got \"nitro\"")]
    [InlineData("hold throttle soon\n", "expected a number of seconds, got \"soon\"")]
    [InlineData("teleport Vehicle Water\n", "expected name:NAME or tag:TAG, got \"Water\"")]
    [InlineData("teleport Vehicle tag:\n", "expected name:NAME or tag:TAG, got \"tag:\"")]
    [InlineData("teleport Vehicle name:Atlantis\n", "no active object with name Atlantis")]
    [InlineData("teleport Time name:Water\n", "Time is not a behaviour")]
    public void Bad_hold_and_teleport_lines_say_what_was_expected(string script, string message)
    {
        using var host = TestTrack();
        var (code, _, errors) = Run(host, script);
        Assert.Equal(2, code);
        Assert.Contains(message, errors, StringComparison.Ordinal);
    }
}

/// <summary>The truck on the test track itself: the flat run over the jump ramp to the finish.</summary>
public class TestTrackDriveTests
{
    [Fact]
    public void Full_throttle_down_the_run_jumps_the_ramp_and_reaches_the_finish_upright()
    {
        var scenes = GameScenes.Create();
        using var host = new HeadlessHost(scenes);
        host.Start(scenes.Find(TestTrackScene.Name)!.BuildIndex);
        var truck = host.Engine.World.FindObjectOfType<Vehicle>()!;
        host.Frames(60);
        VehicleInput.Hold(DriveControl.Throttle);
        bool airborne = false;
        float worstTilt = 0;
        // The condition runs again and again as the host steps, so it also serves as the driver
        // and the recorder: it lets go of the throttle, notes the jump and keeps the worst tilt
        // before it looks for the finish in the log.
        bool finished = host.RunUntil(() =>
        {
            // Off the throttle after the second checkpoint, so the truck can stop before the end of the track.
            if (truck.Transform.Position.Z < -62)
            {
                VehicleInput.Hold(DriveControl.Throttle, false);
            }
            // Once true, this stays true, since the truck is back on the ground by the finish. The
            // Z limit leaves out any hop near the start.
            airborne |= truck.IsAirborne && truck.Transform.Position.Z < -8;
            worstTilt = MathF.Max(worstTilt, truck.TiltDegrees);
            return host.LogLines.Any(l => l.Contains("test track: truck entered Finish (finish)", StringComparison.Ordinal));
        }, 20);
        VehicleInput.ReleaseAll();
        Assert.True(finished, $"truck at {truck.Transform.Position}");
        Assert.True(airborne, "the ramp threw the truck into the air");
        Assert.True(worstTilt < 35f, $"leaned {worstTilt}°");
        // Reaching the finish alone could hide a missed trigger, so the ones along the way are
        // looked up in the log too.
        foreach (var tag in new[] { "Coin (coin)", "Checkpoint 1 (checkpoint)", "Checkpoint 2 (checkpoint)" })
        {
            Assert.Contains(host.LogLines, l => l.Contains("test track: truck entered " + tag, StringComparison.Ordinal));
        }
        // Brings the truck down from its run, so the last checks see it slowed and on four wheels,
        // not just passing the finish.
        VehicleInput.Hold(DriveControl.Brake);
        host.Advance(2.5);
        VehicleInput.ReleaseAll();
        Assert.InRange(truck.TiltDegrees, 0f, 8f);
        Assert.Equal(4, truck.GroundedWheels);
    }
}
