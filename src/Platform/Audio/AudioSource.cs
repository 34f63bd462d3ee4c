using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Audio;

/// <summary>
/// Plays a clip once or looped, with volume and pitch, and one-shot clips on top of whatever it plays.
/// The window's sound device follows its state; headless, the state moves on just the same.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>Starts playing when the object first becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    public bool Mute { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch: 1 as recorded; kept within 0.1 to 4.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0.1f, 4f);
    }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>Changes on every <see cref="Play"/>, so the device restarts the sound.</summary>
    public int PlayGeneration { get; private set; }

    /// <summary>One-shots this source has started (for tests and the log).</summary>
    public int OneShotCount { get; private set; }

    public override void Awake()
    {
        AudioSystem.Current.Register(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public override void OnDisable() => Stop();

    public override void OnDestroy() => AudioSystem.Current.Unregister(this);

    public void Play()
    {
        if (Clip is null)
        {
            return;
        }
        AudioSystem.Current.Register(this);
        Time = 0;
        IsPlaying = true;
        IsPaused = false;
        PlayGeneration++;
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        Time = 0;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPaused = true;
        }
    }

    public void UnPause() => IsPaused = false;

    /// <summary>Plays <paramref name="clip"/> once over whatever the source is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        OneShotCount++;
        AudioSystem.Current.QueueOneShot(new OneShot(clip, Mute ? 0 : Volume * Math.Clamp(volumeScale, 0, 1), Pitch));
    }

    /// <summary>Moves the playback on by real seconds (the device keeps its own time; this keeps the state honest headless).</summary>
    internal void Advance(float seconds)
    {
        if (!IsPlaying || IsPaused || Clip is null)
        {
            return;
        }
        Time += seconds * _pitch;
        if (Time >= Clip.Length)
        {
            if (Loop && Clip.Length > 0)
            {
                Time %= Clip.Length;
            }
            else
            {
                Stop();
            }
        }
    }
}
