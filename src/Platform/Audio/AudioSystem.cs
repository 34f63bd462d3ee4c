using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Audio;

/// <summary>The run's sound state: listener volume and pause, the sources, and the one-shots the device is to play.</summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioSource> _sources = new();
    // Sized for a frame's sounds, so the first pickup of a run does not grow it.
    private readonly List<OneShot> _oneShots = new(16);
    private float _volume = 1f;

    public static AudioSystem Current => Engine.Current.Audio;

    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool Paused { get; set; }

    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>One-shots asked for since the device last took them.</summary>
    public IReadOnlyList<OneShot> PendingOneShots => _oneShots;

    public long OneShotsPlayed { get; private set; }

    internal void Register(AudioSource source)
    {
        if (!_sources.Contains(source))
        {
            _sources.Add(source);
        }
    }

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void QueueOneShot(OneShot shot)
    {
        OneShotsPlayed++;
        if (!Paused)
        {
            _oneShots.Add(shot);
        }
    }

    /// <summary>The device took the pending one-shots.</summary>
    public void ClearOneShots() => _oneShots.Clear();

    void IEngineSystem.LateUpdate()
    {
        if (Paused)
        {
            return;
        }
        float dt = Time.UnscaledDeltaTime;
        for (int i = 0; i < _sources.Count; i++)
        {
            _sources[i].Advance(dt);
        }
    }

    void IEngineSystem.AfterInput()
    {
        // Nobody took last frame's one-shots (no window): they are gone, not queued up forever.
        _oneShots.Clear();
    }
}
