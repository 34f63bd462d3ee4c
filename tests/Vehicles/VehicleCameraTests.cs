/*
 * Checks where the chase camera sits relative to its truck, at rest, at speed and after a landing.
 * Each test builds the same scene in its own host, lets it settle for a few seconds and then
 * measures with Offset or VehicleCamera.Dip. Truck and Camera look their objects up by name in the
 * running scene, so they work only while a host is alive.
 */
using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;
using OffroadStunts.Tests.Support;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Vehicles;

/// <summary>The chase camera's views and its feel: farther and higher far view, pulling back with speed, dipping on a landing.</summary>
public class VehicleCameraTests(ITestOutputHelper output)
{
    private static void Scene(Scene _)
    {
        var ground = new GameObject("Ground");
        // The box is 1 high with its centre at -0.5, so its top is at y = 0. It reaches from z =
        // 100 to z = -1900, which leaves room for the long drive.
        ground.Transform.Position = new Vector3(0, -0.5f, -900);
        ground.AddComponent<BoxCollider>(c => { c.Size = new Vector3(200, 1, 2000); c.Surface = SurfaceKind.Dirt; });
        var truck = new GameObject("Truck");
        truck.Transform.Position = new Vector3(0, 1.0f, 0);
        truck.AddComponent<Vehicle>();
        var cam = new GameObject("Camera");
        cam.AddComponent<VehicleCamera>(c => c.Target = truck.GetComponent<Vehicle>());
    }

    private static Vehicle Truck => GameObject.Find("Truck")!.GetComponent<Vehicle>()!;

    private static VehicleCamera Camera => GameObject.Find("Camera")!.GetComponent<VehicleCamera>()!;

    /// <summary>Distance behind the truck (along the ground) and height above it.</summary>
    private static (float Behind, float Above) Offset()
    {
        var d = Camera.Transform.Position - Truck.Transform.Position;
        return (new Vector2(d.X, d.Z).Length(), d.Y);
    }

    [Fact]
    public void The_far_view_is_clearly_farther_and_higher()
    {
        using var host = TestHost.WithScene(Scene);
        host.Advance(3);
        var near = Offset();
        Camera.CycleView();
        host.Advance(3);
        var far = Offset();
        output.WriteLine($"near {near.Behind:F1} m behind, {near.Above:F1} m up; far {far.Behind:F1} m behind, {far.Above:F1} m up");
        Assert.True(far.Behind > near.Behind * 1.7f);
        Assert.True(far.Above > near.Above * 1.7f);
    }

    [Fact]
    public void At_speed_the_camera_drops_back_a_little()
    {
        using var host = TestHost.WithScene(Scene);
        host.Advance(3);
        var still = Offset();
        VehicleInput.Hold(DriveControl.Throttle);
        host.Advance(12);
        var moving = Offset();
        // The held control is set on the VehicleInput type, not on the host, so it is let go
        // before the assertion can end the test.
        VehicleInput.ReleaseAll();
        output.WriteLine($"at rest {still.Behind:F1} m behind; at {Truck.SpeedKmh:F0} km/h {moving.Behind:F1} m");
        Assert.InRange(moving.Behind - still.Behind, 1.5f, 9f);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(0.15f, false)]
    public void A_hard_landing_dips_the_camera_and_it_recovers(float dropHeight, bool dips)
    {
        using var host = TestHost.WithScene(Scene);
        host.Advance(2);
        var truck = Truck;
        truck.Teleport(truck.Transform.Position + Vector3.UnitY * dropHeight, Quaternion.Identity);
        Camera.Snap();
        float deepest = 0;
        // The high drop must leave the ground within half a second. The low one may or may not, so
        // its wait is allowed to run out.
        Assert.True(host.RunUntil(() => truck.IsAirborne, 0.5) || !dips);
        for (int f = 0; f < 90; f++)
        {
            host.Frame();
            // The dip passes quickly, so its maximum over 90 frames is kept rather than its last
            // value.
            deepest = MathF.Max(deepest, Camera.Dip);
        }
        host.Advance(2);
        output.WriteLine($"dropped {dropHeight} m: camera dipped {deepest:F2} m, {Camera.Dip:F3} m two seconds on");
        if (dips)
        {
            Assert.InRange(deepest, 0.25f, 1.2f);
        }
        else
        {
            Assert.Equal(0f, deepest);
        }
        Assert.InRange(MathF.Abs(Camera.Dip), 0f, 0.02f);
    }
}
