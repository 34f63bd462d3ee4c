using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Gameplay;

// Stand-ins for the UI, audio, physics and vehicle modules while they are being built; each goes when the real type arrives.

public sealed class PendingBody : Component
{
    public bool IsKinematic { get; set; }

    public bool FrozenAll { get; set; }
}

public enum PendingScheme
{
    TouchButtons,
    Tilt,
    SteeringWheel,
}

public static class PendingControls
{
    public static PendingScheme Scheme { get; set; } = PendingScheme.TouchButtons;

    static PendingControls() => RunState.OnReset(() => Scheme = PendingScheme.TouchButtons);
}
