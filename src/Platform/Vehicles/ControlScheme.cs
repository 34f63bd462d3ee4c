namespace OffroadStunts.Platform.Vehicles;

/// <summary>The on-screen driving controls a phone player uses.</summary>
public enum ControlScheme
{
    /// <summary>Pedal buttons and left/right arrow buttons.</summary>
    TouchButtons,

    /// <summary>Steer by tilting (on the desktop: the pointer's horizontal position, or a gamepad stick); pedal buttons.</summary>
    Tilt,

    /// <summary>A steering wheel the pointer drags round; pedal buttons.</summary>
    SteeringWheel,
}
