using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;
using OffroadStunts.Tests.Support;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Vehicles;

/// <summary>The truck's body roll in a steady turn, where a wrong sign in the anti-roll bars would hide.</summary>
public class VehicleLeanTests(ITestOutputHelper output)
{
    /// <summary>
    /// Mean roll, degrees, positive towards the outside of the turn, over the last 2 s of a 6 s full-lock turn
    /// under full throttle on flat ground (after 4 s straight: about 6-7 m/s² sideways, the tyres near their peak).
    /// </summary>
    private (float Lean, float Lateral) SteadyTurnLean(DriveControl steer, float antiRollScale)
    {
        using var host = TestHost.WithScene(_ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(600, 1, 600));
            var truck = new GameObject("Truck");
            truck.Transform.Position = new Vector3(0, 1.0f, 0);
            truck.AddComponent<Vehicle>(v => v.AntiRollStiffness *= antiRollScale);
        });
        var truck = GameObject.Find("Truck")!.GetComponent<Vehicle>()!;
        var body = truck.GetComponent<Rigidbody>()!;
        host.Frames(90);
        VehicleInput.Hold(DriveControl.Throttle);
        host.Advance(4);
        VehicleInput.Hold(steer);
        host.Advance(4);
        // Right side up is a lean to the left: the outside of a right turn.
        float outside = steer == DriveControl.Right ? 1f : -1f;
        float lean = 0, lateral = 0;
        const int frames = 120;
        for (int f = 0; f < frames; f++)
        {
            host.Frame();
            lean += outside * MathF.Asin(Math.Clamp(Vector3.Dot(truck.Transform.Right, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;
            lateral += truck.Speed * MathF.Abs(body.AngularVelocity.Y);
        }
        VehicleInput.ReleaseAll();
        Assert.Equal(4, truck.GroundedWheels);
        return (lean / frames, lateral / frames);
    }

    [Theory]
    [InlineData(DriveControl.Right)]
    [InlineData(DriveControl.Left)]
    public void In_a_steady_turn_the_body_leans_to_the_outside_a_little_and_less_than_without_its_anti_roll_bars(DriveControl steer)
    {
        var (lean, lateral) = SteadyTurnLean(steer, 1f);
        var (loose, _) = SteadyTurnLean(steer, 0f);
        output.WriteLine($"{steer}: lean {lean:F2}° at {lateral:F1} m/s² sideways; without the bars {loose:F2}°");
        Assert.True(lateral > 5f, $"not a hard turn: {lateral:F1} m/s²");
        // About 6° (7.4° without the bars): a truck's lean, not a kart's; bars that push the wrong way make it 8.6°.
        Assert.InRange(lean, 3f, 7.5f);
        Assert.True(lean < loose - 0.5f, $"the bars do not hold the body up: {lean:F2}° with them, {loose:F2}° without");
    }
}
