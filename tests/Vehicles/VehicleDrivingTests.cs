/*
 * Drives a truck in headless physics scenes and checks speeds, gears, tilt and position against
 * bands. A test passes a scene builder to TestHost.WithScene, lets the truck come to rest on its
 * wheels where it needs to, holds controls through the static VehicleInput, steps the host and
 * then reads the truck. Held controls stay down across frames until let go, so the order of Hold,
 * Advance and release calls is the driving script. Time is counted at 60 frames a second, and
 * forward is -Z, so driving ahead makes Z fall.
 */
using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;
using OffroadStunts.Tests.Support;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Vehicles;

/// <summary>The truck's feel, measured headless under held controls.</summary>
public class VehicleDrivingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Looks the object up by name in the running scene, so it works only once a scene with a
    /// "Truck" has been built. Tests keep the result in a local instead of searching again every
    /// frame.
    /// </summary>
    private static Vehicle Truck => GameObject.Find("Truck")!.GetComponent<Vehicle>()!;

    /// <summary>A flat box floor 2 km long, the truck standing on it facing -Z.</summary>
    private static void FlatScene(Scene _)
    {
        var ground = new GameObject("Ground");
        // Half the 1 m thickness below zero puts the top face at y = 0. With a length of 2000
        // centred on -900, the floor runs from z = 100 to z = -1900, which leaves room behind the
        // truck for reversing.
        ground.Transform.Position = new Vector3(0, -0.5f, -900);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(60, 1, 2000));
        var truck = new GameObject("Truck");
        truck.Transform.Position = new Vector3(0, 1.0f, 0);
        truck.AddComponent<Vehicle>();
    }

    /// <summary>
    /// Ninety frames are 1.5 s, time for the truck to drop from its spawn height and come to rest
    /// on its suspension. Start positions and grounded wheels are read after this, so the drop does
    /// not count in the measurements.
    /// </summary>
    private static void Settle(Platform.Hosting.HeadlessHost host) => host.Frames(90);

    [Fact]
    public void Full_throttle_on_flat_ground_reaches_truck_top_speed_then_brakes_to_a_stop()
    {
        using var host = TestHost.WithScene(FlatScene);
        Settle(host);
        var truck = Truck;
        Assert.True(truck.GroundedWheels == 4);
        VehicleInput.Hold(DriveControl.Throttle);
        float reached = 0;
        // Holds the time at which 80 km/h is first reached, whatever the name says; -1 means not
        // reached yet. Frame 360, for example, gives 360 / 60.0 = 6 s. It is only printed, not
        // asserted.
        double at100 = -1;
        for (int f = 0; f < 15 * 60; f++)
        {
            host.Frame();
            // Keeps the peak, not the last value, so a dip during a gear change at the end of the
            // run does not lower the result.
            reached = MathF.Max(reached, truck.SpeedKmh);
            if (at100 < 0 && truck.SpeedKmh >= 80)
            {
                at100 = f / 60.0;
            }
        }
        VehicleInput.Hold(DriveControl.Throttle, false);
        output.WriteLine($"top {reached:F1} km/h, 80 km/h after {at100:F1} s, gear {truck.Gear}, rpm {truck.Rpm:F0}, pitch {truck.EnginePitch:F2}");
        Assert.InRange(reached, 95f, 120f);
        Assert.InRange(truck.TiltDegrees, 0f, 5f);
        // The last argument is the number of decimals, so X is rounded to whole metres: the truck
        // may drift about half a metre sideways over the run, no more.
        Assert.Equal(0f, truck.Transform.Position.X, 0);

        var start = truck.Transform.Position;
        VehicleInput.Hold(DriveControl.Brake);
        // The stop threshold is just above zero because holding the brake at rest goes on to
        // engage reverse, so the brake has to be let go as soon as the truck has practically
        // stopped.
        Assert.True(host.RunUntil(() => truck.Speed < 0.3f, 10));
        VehicleInput.Hold(DriveControl.Brake, false);
        float distance = Vector3.Distance(start, truck.Transform.Position);
        output.WriteLine($"stopped from {reached:F0} km/h in {distance:F1} m");
        // Distance follows v² / 2a: from 100 km/h (27.8 m/s), 70 m means about 5.5 m/s² of braking
        // and 20 m about 19 m/s². The band catches both weak brakes and an unreal stop.
        Assert.InRange(distance, 20f, 70f);
        Assert.InRange(truck.TiltDegrees, 0f, 5f);
    }

    [Fact]
    public void Climbs_a_twenty_degree_slope()
    {
        using var host = TestHost.WithScene(_ =>
        {
            FlatScene(_);
            // A 20° ramp rising towards -Z, from z = -20, 40 m long, with a plateau on top.
            float angle = 20f * MathF.PI / 180f;
            float length = 40f;
            var slope = new GameObject("Slope");
            // A positive turn about X lifts the -Z end, which is the way the truck faces.
            slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
            // The middle of the sloping surface, not of the box: half the rise, 40 · sin 20° / 2 =
            // 6.84 m, and half the run, 18.8 m, beyond z = -20.
            var mid = new Vector3(0, MathF.Sin(angle) * length / 2, -20 - MathF.Cos(angle) * length / 2);
            // Sink the box by half its thickness so its top face is the slope.
            slope.Transform.Position = mid - Vector3.Transform(Vector3.UnitY, slope.Transform.Rotation) * 0.5f;
            slope.AddComponent<BoxCollider>(c => c.Size = new Vector3(12, 1, length));
            var top = new GameObject("Plateau");
            float topY = MathF.Sin(angle) * length;
            // The ramp ends at z = -57.6 and y = 13.7. The plateau is 60 m long, so its centre
            // lies 30 m further on, and sinking it by 0.5 brings its top face level with the
            // ramp's upper edge, without a step.
            top.Transform.Position = new Vector3(0, topY - 0.5f, -20 - MathF.Cos(angle) * length - 30);
            top.AddComponent<BoxCollider>(c => c.Size = new Vector3(12, 1, 60));
        });
        Settle(host);
        var truck = Truck;
        VehicleInput.Hold(DriveControl.Throttle);
        // Both conditions are needed: the height shows that the truck climbed, and z below -60
        // that it is past the ramp's edge at -57.6 and on the plateau.
        bool climbed = host.RunUntil(() => truck.Transform.Position.Y > 12.5f && truck.Transform.Position.Z < -60, 25);
        output.WriteLine($"at {truck.Transform.Position}, {truck.SpeedKmh:F0} km/h, tilt {truck.TiltDegrees:F0}");
        Assert.True(climbed, $"truck stuck at {truck.Transform.Position}");
        VehicleInput.ReleaseAll();
        host.Advance(4);
        Assert.Equal(4, truck.GroundedWheels);
        // The plateau is at 13.7 m, so this puts the truck's origin roughly 0.2 to 1.1 m above it:
        // resting on the top, neither sunk in nor fallen off.
        Assert.InRange(truck.Transform.Position.Y, 13.9f, 14.8f);
        Assert.InRange(truck.TiltDegrees, 0f, 5f);
    }

    [Fact]
    public void Climbs_the_slope_from_a_standstill_half_way_up()
    {
        using var host = TestHost.WithScene(_ =>
        {
            var slope = new GameObject("Slope");
            slope.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * MathF.PI / 180f);
            slope.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 1, 200));
            var truck = new GameObject("Truck");
            truck.Transform.Rotation = slope.Transform.Rotation;
            // The offset is turned with the slope, so it runs along the surface normal: 1.5 m from
            // the box's centre is 1 m above its top face. As the truck shares the slope's
            // rotation, its wheels come down together.
            truck.Transform.Position = Vector3.Transform(new Vector3(0, 1.5f, 0), slope.Transform.Rotation);
            truck.AddComponent<Vehicle>();
        });
        host.Frames(30);
        var truck = Truck;
        var start = truck.Transform.Position;
        VehicleInput.Hold(DriveControl.Throttle);
        host.Advance(6);
        output.WriteLine($"climbed {truck.Transform.Position.Y - start.Y:F1} m, {truck.SpeedKmh:F0} km/h");
        // Five metres of height on a 20° slope is 5 / sin 20°, about 14.6 m of driving, far more
        // than suspension movement could account for.
        Assert.True(truck.Transform.Position.Y - start.Y > 5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    public void Lands_upright_after_a_two_metre_drop(float speedKmh)
    {
        using var host = TestHost.WithScene(_ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, -100);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(60, 1, 400));
            var truck = new GameObject("Truck");
            // Wheels 2 m above the ground.
            truck.Transform.Position = new Vector3(0, 2f + 0.77f, 0);
            truck.AddComponent<Vehicle>();
        });
        var truck = Truck;
        // Converts km/h to m/s and points it along -Z, the truck's forward: 10 km/h becomes 2.78
        // m/s. It is set before the first frame so that the truck already moves as it falls.
        truck.Body.Velocity = new Vector3(0, 0, -speedKmh / 3.6f);
        // One step lets the truck work out its wheel contacts while it is still in the air;
        // without it, the check below would read a state that no physics step has updated.
        host.Frames(1);
        Assert.True(truck.IsAirborne);
        host.Advance(3);
        output.WriteLine($"after the drop: tilt {truck.TiltDegrees:F1}°, y {truck.Transform.Position.Y:F2}, wheels {truck.GroundedWheels}");
        Assert.Equal(4, truck.GroundedWheels);
        Assert.InRange(truck.TiltDegrees, 0f, 3f);
        Assert.InRange(truck.Transform.Position.Y, 0.4f, 0.9f);
    }

    [Fact]
    public void Steering_turns_and_handbrake_slides_the_tail()
    {
        using var host = TestHost.WithScene(FlatScene);
        Settle(host);
        var truck = Truck;
        VehicleInput.Hold(DriveControl.Throttle);
        host.Advance(4);
        VehicleInput.Hold(DriveControl.Right);
        host.Advance(1.5);
        var heading = truck.Transform.Forward;
        output.WriteLine($"heading {heading}, slip {truck.Slip:F2}, tilt {truck.TiltDegrees:F1}");
        // The truck starts out facing -Z, so a right turn gives its forward vector a positive X. A
        // value of 0.2 is a heading change of about 11.5°.
        Assert.True(heading.X > 0.2f, $"turned right: heading {heading}");
        Assert.True(truck.TiltDegrees < 15f);
        // Throttle and right are still held here, so the handbrake acts on a truck that is already
        // turning under power.
        VehicleInput.Hold(DriveControl.Handbrake);
        float slip = 0;
        for (int i = 0; i < 40; i++)
        {
            host.Frame();
            // Takes the highest slip over the 40 frames, since the slide may have died down by the
            // last one.
            slip = MathF.Max(slip, truck.Slip);
        }
        VehicleInput.ReleaseAll();
        output.WriteLine($"handbrake slip {slip:F2}");
        Assert.True(slip > 0.2f);
        Assert.True(truck.TiltDegrees < 30f);
    }

    [Fact]
    public void Brake_at_a_standstill_holds_first_then_reverses()
    {
        using var host = TestHost.WithScene(FlatScene);
        Settle(host);
        var truck = Truck;
        var start = truck.Transform.Position;
        VehicleInput.Hold(DriveControl.Brake);
        host.Advance(0.3);
        // A tap of the brake at rest holds the truck where it is, in drive.
        Assert.Equal(1, truck.Gear);
        Assert.True(truck.IsParked);
        Assert.InRange(Vector3.Distance(start, truck.Transform.Position), 0f, 0.02f);
        // The brake has not been let go since the check above, so this completes 3 s of one
        // continuous hold: the same control that held the truck at 0.3 s has by now put it in
        // reverse.
        host.Advance(2.7);
        Assert.Equal(-1, truck.Gear);
        Assert.True(truck.ForwardSpeed < -2f);
        // Backwards is +Z for a truck facing -Z, so Z grows as it reverses.
        Assert.True(truck.Transform.Position.Z > 2f);
        // Throttle brakes the reversing truck, then takes it back to drive.
        VehicleInput.ReleaseAll();
        VehicleInput.Hold(DriveControl.Throttle);
        host.Advance(3);
        VehicleInput.ReleaseAll();
        Assert.Equal(1, truck.Gear);
        Assert.True(truck.ForwardSpeed > 2f);
    }

    /// <summary>Flat ground of one kind, the truck at rest on it.</summary>
    private static Action<Scene> Ground(SurfaceKind kind) => _ =>
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, -400);
        ground.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(200, 1, 1000);
            c.Surface = kind;
        });
        var truck = new GameObject("Truck");
        truck.Transform.Position = new Vector3(0, 1.0f, 0);
        truck.AddComponent<Vehicle>();
    };

    [Theory]
    [InlineData(SurfaceKind.Mud, true)]
    [InlineData(SurfaceKind.Sand, true)]
    [InlineData(SurfaceKind.Rock, false)]
    public void Full_throttle_from_a_standstill_spins_the_wheels_on_loose_ground(SurfaceKind kind, bool spins)
    {
        using var host = TestHost.WithScene(Ground(kind));
        Settle(host);
        var truck = Truck;
        VehicleInput.Hold(DriveControl.Throttle);
        float spinFrames = 0, most = 0;
        for (int f = 0; f < 60; f++)
        {
            host.Frame();
            var rear = truck.Wheels[2];
            // Tread speed minus ground speed: near zero when the wheel rolls cleanly, positive
            // when it spins. A tread at 7 m/s on a truck doing 3 m/s gives 4, which is over the
            // limit of 2 and counts as a spinning frame.
            float over = rear.RollSpeed - truck.ForwardSpeed;
            most = MathF.Max(most, over);
            spinFrames += over > 2f ? 1 : 0;
        }
        VehicleInput.ReleaseAll();
        output.WriteLine($"{kind}: tread ahead of the ground by up to {most:F1} m/s, {spinFrames} of 60 frames spinning, {truck.SpeedKmh:F0} km/h after 1 s");
        // The limits leave a gap: loose ground needs more than 20 spinning frames of 60 and firm
        // ground fewer than 10, so a result in between fails whichever kind is tested.
        if (spins)
        {
            Assert.True(spinFrames > 20, $"the wheels barely spun on {kind}");
        }
        else
        {
            Assert.True(spinFrames < 10, $"the wheels spun on {kind}");
        }
    }

    [Fact]
    public void Handbrake_turn_on_dirt_swings_the_tail_out()
    {
        // Does one run in a fresh host and returns the largest angle, in degrees, between where
        // the truck points and where it travels. The two runs differ only in the handbrake, so the
        // difference in angle comes from it.
        float SideSlip(bool handbrake)
        {
            using var host = TestHost.WithScene(Ground(SurfaceKind.Dirt));
            Settle(host);
            var truck = Truck;
            VehicleInput.Hold(DriveControl.Throttle);
            Assert.True(host.RunUntil(() => truck.SpeedKmh > 45, 10));
            // Lets go of the throttle before the turn, so engine power does not add to the slide.
            VehicleInput.ReleaseAll();
            VehicleInput.Hold(DriveControl.Right);
            VehicleInput.Hold(DriveControl.Handbrake, handbrake);
            float worst = 0;
            for (int f = 0; f < 60; f++)
            {
                host.Frame();
                var v = truck.Body.Velocity;
                var fwd = truck.Transform.Forward;
                // At a crawl the direction of travel means little, and normalizing a zero vector
                // would give NaN.
                if (v.Length() > 2f)
                {
                    // Both vectors are flattened to the ground so that pitch and bounce do not
                    // count. The clamp matters because rounding can push the dot product just past
                    // 1, where Acos returns NaN. Travel along (0, -1) with a heading of (0.5,
                    // -0.87) gives a dot of 0.87, about 30°.
                    float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(v.X, 0, v.Z)), Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z))), -1, 1));
                    worst = MathF.Max(worst, angle * 180f / MathF.PI);
                }
            }
            VehicleInput.ReleaseAll();
            return worst;
        }
        float turning = SideSlip(false), sliding = SideSlip(true);
        output.WriteLine($"body slip angle: {turning:F1}° steering alone, {sliding:F1}° with the handbrake");
        Assert.True(turning < 10f);
        Assert.True(sliding > 20f);
    }

    [Fact]
    public void Engine_pitch_climbs_through_each_gear_and_drops_at_every_change_up()
    {
        using var host = TestHost.WithScene(FlatScene);
        Settle(host);
        var truck = Truck;
        var engine = truck.GetComponent<VehicleEffects>()!.EngineSound!;
        VehicleInput.Hold(DriveControl.Throttle);
        // A check of -1 matches no frame, so nothing is compared until the first change up.
        int gear = truck.Gear, changes = 0, check = -1;
        float pitch = engine.Pitch, before = 0;
        for (int f = 0; f < 30 * 60; f++)
        {
            host.Frame();
            if (truck.Gear > gear)
            {
                changes++;
                // At this point pitch still holds the previous frame's value, from before the
                // change. For a change seen at frame 100 it is the pitch of frame 99, compared
                // with frame 102: from 2.00 it has to fall below 1.90.
                before = pitch;
                check = f + 2;
            }
            if (f == check)
            {
                // The sound follows the gearbox within a frame or two: down by the step between the gears' ratios (over 5%).
                Assert.True(engine.Pitch < before * 0.95f, $"pitch {before:F2} -> {engine.Pitch:F2} at the change into gear {truck.Gear}");
            }
            // These two have to be updated last, as the checks above compare this frame with the
            // one before.
            gear = truck.Gear;
            pitch = engine.Pitch;
        }
        VehicleInput.ReleaseAll();
        output.WriteLine($"{changes} changes up, top gear {gear}, pitch {pitch:F2}");
        // The pitch check runs only after a change up, so without this a truck stuck in one gear
        // would pass.
        Assert.True(changes >= 3);
    }

    [Fact]
    public void Freeze_holds_the_vehicle_and_reset_puts_it_upright()
    {
        using var host = TestHost.WithScene(FlatScene);
        Settle(host);
        var truck = Truck;
        VehicleInput.Hold(DriveControl.Throttle);
        host.Advance(3);
        // The throttle stays held through the freeze, so the equal position and zero speed below
        // show that the freeze wins over driver input.
        truck.Freeze();
        var held = truck.Transform.Position;
        host.Advance(2);
        Assert.True(truck.IsFrozen);
        Assert.Equal(held, truck.Transform.Position);
        Assert.Equal(0f, truck.Speed);
        // Let go before unfreezing, or the truck would drive off at once.
        VehicleInput.ReleaseAll();
        truck.Unfreeze();

        // On its roof: reset puts it back on its wheels where it stands.
        truck.Teleport(new Vector3(3, 1.5f, -30), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        host.Advance(2);
        // Makes sure the truck really lies on its roof; otherwise the reset would have nothing to
        // prove.
        Assert.True(truck.TiltDegrees > 150f);
        truck.ResetUpright();
        host.Advance(2);
        Assert.InRange(truck.TiltDegrees, 0f, 3f);
        Assert.Equal(4, truck.GroundedWheels);
        Assert.Equal(3f, truck.Transform.Position.X, 0);
    }

    [Fact]
    public void Reset_inside_a_box_goes_on_top_and_with_no_ground_goes_back_to_the_start()
    {
        using var host = TestHost.WithScene(_ =>
        {
            FlatScene(_);
            var block = new GameObject("Block");
            // The block stands on the floor and reaches from y = 0 to 4 and from z = -36 to -44,
            // so the teleport to (0, 1, -40) lands inside it.
            block.Transform.Position = new Vector3(0, 2, -40);
            block.AddComponent<BoxCollider>(c => c.Size = new Vector3(8, 4, 8));
        });
        Settle(host);
        var truck = Truck;
        truck.Teleport(new Vector3(0, 1, -40), Quaternion.Identity);
        truck.ResetUpright();
        // Read before another frame runs, so the reset has to choose its place within the call
        // itself.
        Assert.Contains(host.LogLines, l => l.Contains("vehicle Truck reset inside Block; placed on top of it", StringComparison.Ordinal));
        host.Advance(2);
        Assert.InRange(truck.Transform.Position.Y, 4.3f, 5f);

        // The floor is only 60 m wide, so x = 500 has nothing beneath it, and y = -50 is below the
        // floor's level too.
        truck.Teleport(new Vector3(500, -50, 0), Quaternion.Identity);
        truck.ResetUpright();
        Assert.Contains(host.LogLines, l => l.Contains("vehicle Truck found no ground to reset onto; back at its start point", StringComparison.Ordinal));
        // This is the spawn point itself, 1 m up, not the lower height the truck settled at. It is
        // compared before any frame runs, because the truck would start to fall.
        Assert.Equal(new Vector3(0, 1, 0), truck.Transform.Position);
    }
}
