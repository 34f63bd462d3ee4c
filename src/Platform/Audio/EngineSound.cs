using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Audio;

/// <summary>
/// A vehicle's engine: loops the synthesised hum on the object's <see cref="AudioSource"/> (added if missing)
/// and raises its pitch with <see cref="Speed"/>, which the vehicle sets every frame.
/// </summary>
public sealed class EngineSound : Behaviour
{
    private AudioSource? _source;

    /// <summary>Current speed in units a second; negative (reversing) counts as its size.</summary>
    public float Speed { get; set; }

    /// <summary>The speed at which the pitch tops out.</summary>
    public float TopSpeed { get; set; } = 40f;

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

    /// <summary>Pitch for a speed: idle at rest, rising evenly to the top pitch at the top speed, no further.</summary>
    public float PitchFor(float speed)
    {
        float t = TopSpeed > 0 ? Math.Clamp(MathF.Abs(speed) / TopSpeed, 0, 1) : 0;
        if (float.IsNaN(t))
        {
            t = 0;
        }
        return IdlePitch + (TopPitch - IdlePitch) * t;
    }

    private void Apply()
    {
        if (_source is not null)
        {
            _source.Pitch = PitchFor(Speed);
        }
    }
}
