using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Audio;

/// <summary>
/// A vehicle's engine: loops the synthesised hum on the object's <see cref="AudioSource"/> (added if missing)
/// and raises its pitch with <see cref="Speed"/>, which the vehicle sets every frame. With gears given
/// (<see cref="GearTopSpeeds"/>), the pitch climbs through each gear and falls back at every change up, as an
/// engine's revolutions do.
/// </summary>
public sealed class EngineSound : Behaviour
{
    private AudioSource? _source;

    /// <summary>Current speed in units a second; negative (reversing) counts as its size.</summary>
    public float Speed { get; set; }

    /// <summary>The speed at which the pitch tops out.</summary>
    public float TopSpeed { get; set; } = 40f;

    /// <summary>Speed at the top of each gear, first gear first; empty for one even rise up to <see cref="TopSpeed"/>.</summary>
    public float[] GearTopSpeeds { get; set; } = [];

    /// <summary>The gear engaged (1 = first), as the gearbox says; 0 to take the lowest gear whose range holds the speed.</summary>
    public int Gear { get; set; }

    public float IdlePitch { get; set; } = 0.7f;

    public float TopPitch { get; set; } = 2.2f;

    public float Volume { get; set; } = 0.6f;

    public AudioSource? Source => _source;

    public override void Start()
    {
        _source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        _source.Clip ??= AudioClips.EngineHum();
        _source.Loop = true;
        _source.Volume = Volume;
        Apply();
        _source.Play();
    }

    public override void Update() => Apply();

    public override void OnEnable()
    {
        if (_source is { IsPlaying: false })
        {
            _source.Play();
        }
    }

    /// <summary>
    /// Pitch for a speed: idle at rest, rising evenly to the top pitch at the top speed (or at the top of the
    /// gear in use), no further.
    /// </summary>
    public float PitchFor(float speed)
    {
        float s = float.IsNaN(speed) ? 0 : MathF.Abs(speed);
        float top = TopSpeed;
        var gears = GearTopSpeeds;
        if (gears.Length > 0)
        {
            int g = Gear >= 1 ? Math.Min(Gear, gears.Length) - 1 : LowestGearFor(s, gears);
            top = gears[g];
        }
        float t = top > 0 ? Math.Clamp(s / top, 0, 1) : 0;
        if (float.IsNaN(t))
        {
            t = 0;
        }
        return IdlePitch + (TopPitch - IdlePitch) * t;
    }

    private static int LowestGearFor(float speed, float[] gears)
    {
        for (int g = 0; g < gears.Length; g++)
        {
            if (speed <= gears[g])
            {
                return g;
            }
        }
        return gears.Length - 1;
    }

    private void Apply()
    {
        if (_source is not null)
        {
            _source.Pitch = PitchFor(Speed);
        }
    }
}
