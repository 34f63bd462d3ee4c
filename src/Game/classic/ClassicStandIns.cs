using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Classic;

// Until the engine's vehicle package is in this build, the classic behaviours talk
// to these small pieces; each is replaced by the engine's own type when it arrives.

/// <summary>The three on-screen control schemes of the vehicle package.</summary>
public enum ClassicControlScheme
{
    TouchButtons,
    Tilt,
    SteeringWheel,
}

/// <summary>The one global control-scheme setting.</summary>
public static class ClassicControls
{
    static ClassicControls() => RunState.OnReset(() => Scheme = ClassicControlScheme.TouchButtons);

    public static ClassicControlScheme Scheme;

    /// <summary>Switches off the camera behaviour that follows the vehicle.</summary>
    public static void SwitchOffVehicleCamera(GameObject? camera)
    {
        if (camera is null)
        {
            return;
        }
        foreach (var component in camera.Components)
        {
            if (component is Behaviour b)
            {
                b.Enabled = false;
            }
        }
    }
}
