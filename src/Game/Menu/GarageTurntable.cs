using System.Numerics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Menu;

/// <summary>Turns the showroom's platform, and the vehicles on it, slowly about the vertical axis.</summary>
public sealed class GarageTurntable : Behaviour
{
    /// <summary>Degrees per second; real time, so the showroom keeps turning whatever the time scale.</summary>
    public float DegreesPerSecond = 20f;

    public override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.UnscaledDeltaTime);
}
