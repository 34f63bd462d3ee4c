namespace OffroadStunts.Platform.Vehicles;

/// <summary>What the driver asks of the vehicle this frame, from every device put together.</summary>
public struct DrivingInput
{
    /// <summary>0..1.</summary>
    public float Throttle;

    /// <summary>0..1; held at a standstill it drives backwards.</summary>
    public float Brake;

    /// <summary>-1 (full left) .. 1 (full right).</summary>
    public float Steer;

    public bool Handbrake;

    /// <summary>Pressed this frame: put the vehicle upright where it stands.</summary>
    public bool Reset;

    /// <summary>Pressed this frame: back to the last place passed (the game says where).</summary>
    public bool Respawn;

    /// <summary>Pressed this frame: the chase camera's next view.</summary>
    public bool CycleCamera;

    /// <summary>Combines two sources: the stronger pedal and steer wins, buttons add up.</summary>
    public static DrivingInput Combine(in DrivingInput a, in DrivingInput b) => new()
    {
        Throttle = MathF.Max(a.Throttle, b.Throttle),
        Brake = MathF.Max(a.Brake, b.Brake),
        Steer = Math.Clamp(MathF.Abs(a.Steer) >= MathF.Abs(b.Steer) ? a.Steer : b.Steer, -1f, 1f),
        Handbrake = a.Handbrake || b.Handbrake,
        Reset = a.Reset || b.Reset,
        Respawn = a.Respawn || b.Respawn,
        CycleCamera = a.CycleCamera || b.CycleCamera,
    };
}
