using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Vehicles;

/// <summary>The engine sound's pitch through a gearbox: up through each gear, down at each change up.</summary>
public class EngineSoundGearTests
{
    [Theory]
    // Gears topping out at 10, 20 and 30 m/s; pitch 1 at rest to 2 at the top of a gear.
    [InlineData(5f, 1, 1.5f)]
    [InlineData(10f, 1, 2f)]
    [InlineData(10f, 2, 1.5f)]
    [InlineData(25f, 2, 2f)]
    [InlineData(15f, 0, 1.75f)]
    [InlineData(25f, 0, 1.8333f)]
    [InlineData(40f, 0, 2f)]
    [InlineData(-5f, 1, 1.5f)]
    [InlineData(12f, 9, 1.4f)]
    public void PitchFollowsTheGearEngaged(float speed, int gear, float pitch)
    {
        EngineSound engine = null!;
        using var host = TestHost.WithScene(_ => engine = new GameObject("Car").AddComponent<EngineSound>(e =>
        {
            e.IdlePitch = 1f;
            e.TopPitch = 2f;
            e.GearTopSpeeds = [10f, 20f, 30f];
        }));
        host.Frame();
        engine.Gear = gear;
        engine.Speed = speed;
        host.Frame();
        Assert.Equal(pitch, engine.Source!.Pitch, 3);
    }
}
