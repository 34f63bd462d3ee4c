using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Classic;

#pragma warning disable CS8981 // the behaviour keeps the lower-case name the scenes know it by

/// <summary>Holds the class-wide flag that every target of the classic level has been reached.</summary>
public sealed class look : Behaviour
{
    static look() => RunState.OnReset(() => TargetAchieve = false);

    public Transform? target;
    public static bool TargetAchieve;

    public override void Start() => TargetAchieve = false;
}
