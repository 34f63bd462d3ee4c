using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Boot;

/// <summary>How far the boot has got, 0 to 1 over its seven seconds; the loading screen's bar shows it.</summary>
public sealed class BootProgress : Behaviour
{
    public const float BootSeconds = 7f;

    private double _startedAt;

    public float Fraction { get; private set; }

    public override void Start() => _startedAt = Time.SinceStart;

    public override void Update() =>
        Fraction = (float)Math.Clamp((Time.SinceStart - _startedAt) / BootSeconds, 0, 1);
}
