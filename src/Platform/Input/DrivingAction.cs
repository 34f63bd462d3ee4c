namespace OffroadStunts.Platform.Input;

/// <summary>What the player does at the wheel; each has its keys and a gamepad input in <see cref="InputBindings"/>.</summary>
public enum DrivingAction
{
    Throttle,
    Brake,
    Left,
    Right,
    Handbrake,
    Reset,
    Respawn,
    Camera,
    Pause,
}
