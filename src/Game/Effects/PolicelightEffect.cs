using System.Numerics;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Effects;

/// <summary>A two-colour beacon: the glows blink alternately frame by frame, red first, and the lights turn in opposite directions.</summary>
public sealed class PolicelightEffect : Behaviour
{
    public Light? redlight;
    public Light? bluelight;
    public GameObject? redli;
    public GameObject? blueli;
    public Vector3 redtemp = Vector3.Zero;
    public Vector3 bluetemp = Vector3.Zero;
    public bool sirenlight;

    /// <summary>Rotation speed, degrees per second.</summary>
    public int speed;

    private bool _reported;

    public override void Update()
    {
        if (!_reported && (redlight is null || bluelight is null || redli is null || blueli is null))
        {
            // A half-wired beacon still does what it can with the parts it has.
            _reported = true;
            Log.Error($"PolicelightEffect on {Name}: a light or glow object is not set");
        }

        if (!sirenlight)
        {
            redli?.SetActive(true);
            blueli?.SetActive(false);
        }
        else
        {
            redli?.SetActive(false);
            blueli?.SetActive(true);
        }
        sirenlight = !sirenlight;

        redtemp.Y += Time.DeltaTime * speed;
        bluetemp.Y -= Time.DeltaTime * speed;
        if (redlight is not null)
        {
            redlight.Transform.EulerAngles = redtemp;
        }
        if (bluelight is not null)
        {
            bluelight.Transform.EulerAngles = bluetemp;
        }
    }
}
