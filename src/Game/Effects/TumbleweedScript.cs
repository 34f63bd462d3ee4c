using System.Numerics;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Randomness;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Effects;

/// <summary>A tumbleweed of random size, blown about by gusts of random strength, angle and spacing.</summary>
public sealed class TumbleweedScript : Behaviour
{
    [EditorHeader("Size")]
    [EditorRange(0f, 1f)]
    public float SizeRandomize = 0.5f;
    public float _scale;

    /// <summary>Upper bound of the gust angle. The angle goes into cos/sin as it is, in radians.</summary>
    [EditorHeader("Direction")]
    [EditorRange(0f, 180f)]
    public float WindDirection = 180f;
    public float _windDirection;

    [EditorRange(0f, 1f)]
    public float DirectionRandomize = 1f;
    public Vector3 direction;
    public Rigidbody? PhysicalObj;

    /// <summary>Upper bound of the gust strength (an acceleration); 0 means no gusts at all.</summary>
    [EditorHeader("Force")]
    [EditorRange(0f, 100f)]
    public float WindForce = 30f;
    public float _windForce;

    [EditorRange(0f, 1f)]
    public float ForceRandomize = 0.5f;

    /// <summary>Upper bound of the time between gusts, seconds.</summary>
    [EditorHeader("Interval")]
    [EditorRange(0f, 10f)]
    public float ForceInterval = 2f;
    public float _interval;

    [EditorRange(0f, 1f)]
    public float IntervalRandomize = 0.5f;

    public override void Start()
    {
        float s = Transform.LocalScale.X;
        _scale = Rng.Range(s * (1f - 0.3f * SizeRandomize), s * (1f + SizeRandomize));
        Transform.LocalScale = new Vector3(_scale, _scale, _scale);
        PhysicalObj = GetComponent<Rigidbody>();
        if (PhysicalObj is null)
        {
            Log.Error($"TumbleweedScript on {Name}: the object has no rigid body; no gusts");
            return;
        }
        Invoke(nameof(AddForce), 0f);
    }

    /// <summary>One gust, then the next one is scheduled.</summary>
    public void AddForce()
    {
        if (WindForce == 0f || PhysicalObj is null)
        {
            return;
        }
        _windForce = Rng.Range(WindForce * (1f - ForceRandomize), WindForce);
        _windDirection = Rng.Range(WindDirection * (1f - DirectionRandomize), WindDirection);
        direction = new Vector3(MathF.Cos(_windDirection), 0.5f, MathF.Sin(_windDirection));
        _interval = Rng.Range(ForceInterval * (1f - IntervalRandomize), ForceInterval);
        PhysicalObj.AddForce(_windForce * direction, ForceMode.Acceleration);
        Invoke(nameof(AddForce), _interval);
    }
}
