using System.Numerics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Gameplay;

/// <summary>Turns a coin slowly about the vertical so it catches the eye.</summary>
public sealed class CoinSpin : Behaviour
{
    public float DegreesPerSecond = 90f;

    public override void Update() => Transform.Rotate(new Vector3(0, DegreesPerSecond * Time.DeltaTime, 0));
}
