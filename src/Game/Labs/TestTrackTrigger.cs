using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Labs;

/// <summary>On the track's trigger boxes: tells the read-out what the truck drove into.</summary>
public sealed class TestTrackTrigger : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Vehicle>() is not null)
        {
            OffroadStunts.Platform.Hosting.Engine.Current.World.FindObjectOfType<TestTrackHud>()?.Entered(Tag);
            OffroadStunts.Platform.Logging.Log.Info($"test track: truck entered {Name} ({Tag})");
        }
    }
}
