using System.Collections;
using System.Numerics;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Randomness;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Effects;

/// <summary>A flame or lamp: its light wanders a little around where it started and flickers in intensity.</summary>
public sealed class LightAnimation : Behaviour
{
    public Transform? _transform;
    public Light? LightIntensity;
    public float StartIntensity;

    /// <summary>How far (world units) the light wanders from its start position.</summary>
    public float _radius = 0.1f;

    /// <summary>Transitions per second.</summary>
    public float _speed = 5f;

    /// <summary>Relative spread of the intensity around <see cref="StartIntensity"/>.</summary>
    [EditorRange(0f, 1f)]
    public float _randomIntensity = 0.2f;

    public override void Awake()
    {
        LightIntensity = GetComponent<Light>();
        _transform = Transform;
    }

    public override void Start()
    {
        if (LightIntensity is null)
        {
            Log.Error($"LightAnimation on {Name}: the object has no light; nothing to animate");
            return;
        }
        StartRoutine(nameof(FlameAnimation));
    }

    private IEnumerator FlameAnimation()
    {
        var light = LightIntensity!;
        var transform = _transform!;
        var startPosition = transform.Position;
        StartIntensity = light.Intensity;
        while (true)
        {
            var targetPosition = startPosition + InsideUnitSphere() * _radius;
            float targetIntensity = StartIntensity * Rng.Range(1f - _randomIntensity, 1f + _randomIntensity);
            var originPosition = transform.Position;
            float originIntensity = light.Intensity;
            float t = 0f;
            while (t < 1f)
            {
                float k = Math.Clamp(t, 0f, 1f);
                transform.Position = originPosition + (targetPosition - originPosition) * k;
                light.Intensity = originIntensity + (targetIntensity - originIntensity) * k;
                t += Time.DeltaTime * _speed;
                yield return null;
            }
            yield return null;
        }
    }

    /// <summary>A uniform point inside the unit sphere (rejection from the enclosing cube).</summary>
    private static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
