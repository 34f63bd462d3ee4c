namespace OffroadStunts.Platform.Vehicles;

/// <summary>A driving control a script or test can hold down.</summary>
[Flags]
public enum DriveControl
{
    None = 0,
    Throttle = 1,
    Brake = 2,
    Left = 4,
    Right = 8,
    Handbrake = 16,
}
