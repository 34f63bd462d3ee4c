using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Classic;

// Until the engine's audio and vehicle package are in this build, the classic behaviours talk
// to these small pieces; each is replaced by the engine's own type when it arrives.

/// <summary>A sound that plays once when asked.</summary>
public sealed class ClassicAudioSource : Component
{
    public int plays;

    public void Play() => plays++;
}

/// <summary>The audio listener: master volume and pause.</summary>
public static class ClassicListener
{
    static ClassicListener() => RunState.OnReset(() => { volume = 1f; pause = false; });

    public static float volume = 1f;

    public static bool pause;
}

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
