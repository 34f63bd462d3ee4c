using System.Numerics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Classic;

#pragma warning disable CS8981 // the behaviour keeps the lower-case name the scenes know it by

/// <summary>Spins its object about its own z axis at 300 degrees per second of scaled time.</summary>
public sealed class move : Behaviour
{
    public override void Update() => Transform.Rotate(Vector3.UnitZ, 300f * Time.DeltaTime);
}
