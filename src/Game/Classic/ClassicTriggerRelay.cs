using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Classic;

/// <summary>
/// Hands the trigger volumes the vehicle drives into on to the level's target counter, which sits on the
/// level's own object rather than on either vehicle model.
/// </summary>
public sealed class ClassicTriggerRelay : Behaviour
{
    public c? counter;

    public override void OnTriggerEnter(Collider other)
    {
        if (counter is not null && counter.IsActiveAndEnabled)
        {
            counter.OnTriggerEnter(other);
        }
    }
}
