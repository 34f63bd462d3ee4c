using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Effects;

/// <summary>A wind volume: every body inside its trigger is accelerated along the object's forward direction.</summary>
public sealed class Sandstorm : Behaviour
{
    /// <summary>Acceleration given to bodies inside.</summary>
    [EditorRange(0f, 50f)]
    public float WindForce = 5f;

    public Vector3 WindDirection;

    public override void Start() => WindDirection = Vector3.Normalize(Transform.Forward);

    public override void OnTriggerStay(Collider other)
    {
        // A collider without a body (scenery) is not pushed.
        other.AttachedRigidbody?.AddForce(WindForce * WindDirection, ForceMode.Acceleration);
    }
}
