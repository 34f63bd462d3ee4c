/*
 * Brings raylib's sounds into line with the game's audio state each time Update is called. For
 * each source that has a clip it keeps a voice, an alias that shares the clip's samples, and
 * compares what the source asks for with what the voice is doing. One-shots take turns on the
 * clip's pool of aliases. Clips are converted and loaded when first needed and stay loaded until
 * Dispose, while a voice goes when its source changes clip or is found removed.
 */
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Logging;
using Raylib_cs;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// Plays the run's sound state on the sound device: one sound alias per source following its play, stop,
/// pause, loop, volume and pitch, and a small pool per clip for one-shots. With no device: silent, said once.
/// </summary>
internal sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>
    /// A fifth one-shot of the same clip takes the first one's alias again and restarts it, cutting
    /// off what is left.
    /// </summary>
    private const int OneShotVoices = 4;

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AudioSource, Voice> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> _gone = new();
    private bool _wasPaused;

    public RaylibAudio()
    {
        Raylib.InitAudioDevice();
        // The window says so in the log when it has the device.
        Silent = !Raylib.IsAudioDeviceReady();
    }

    public bool Silent { get; }

    public void Update(AudioSystem audio)
    {
        if (Silent)
        {
            // Dropped even when silent, or the waiting one-shots would pile up.
            audio.ClearOneShots();
            return;
        }
        Raylib.SetMasterVolume(audio.Volume);
        bool paused = audio.Paused;

        var sources = audio.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.Clip is null)
            {
                continue;
            }
            if (!_voices.TryGetValue(s, out var v) || v.Clip != s.Clip)
            {
                if (v is not null)
                {
                    Raylib.StopSound(v.Sound);
                    Raylib.UnloadSoundAlias(v.Sound);
                }
                // Generation -1 stands for not yet started, so that a source already playing when
                // its voice is made is started below.
                v = new Voice { Clip = s.Clip, Sound = Raylib.LoadSoundAlias(Sounds(s.Clip).Main), Generation = -1 };
                _voices[s] = v;
            }
            Raylib.SetSoundVolume(v.Sound, s.Mute ? 0 : s.Volume);
            Raylib.SetSoundPitch(v.Sound, s.Pitch);
            bool shouldPlay = s.IsPlaying && !s.IsPaused && !paused;
            // A changed generation means play was asked for again, which restarts the sound even
            // if it is still playing. Started while paused, it goes on to the pause branch below
            // and is held at once.
            if (s.PlayGeneration != v.Generation && s.IsPlaying)
            {
                v.Generation = s.PlayGeneration;
                Raylib.PlaySound(v.Sound);
                v.Held = false;
            }
            if (!s.IsPlaying)
            {
                if (Raylib.IsSoundPlaying(v.Sound) || v.Held)
                {
                    Raylib.StopSound(v.Sound);
                    v.Held = false;
                }
            }
            else if (!shouldPlay)
            {
                // Held records that the sound was paused here, so that it is paused once and
                // resumed once instead of on each update.
                if (!v.Held)
                {
                    Raylib.PauseSound(v.Sound);
                    v.Held = true;
                }
            }
            else if (v.Held)
            {
                Raylib.ResumeSound(v.Sound);
                v.Held = false;
            }
            else if (s.Loop && !Raylib.IsSoundPlaying(v.Sound))
            {
                // Loops are made here by starting the ended sound again, so a loop needs Update to
                // keep being called.
                Raylib.PlaySound(v.Sound);
            }
        }

        var shots = audio.PendingOneShots;
        for (int i = 0; i < shots.Count; i++)
        {
            var shot = shots[i];
            var c = Sounds(shot.Clip);
            var sound = c.Pool[c.Next];
            c.Next = (c.Next + 1) % c.Pool.Length;
            Raylib.SetSoundVolume(sound, shot.Volume);
            Raylib.SetSoundPitch(sound, shot.Pitch);
            Raylib.PlaySound(sound);
        }
        audio.ClearOneShots();

        // Pool sounds have no Held flag, so they are paused and resumed only when the state flips;
        // one-shots started just above are included.
        if (paused != _wasPaused)
        {
            _wasPaused = paused;
            foreach (var c in _clips.Values)
            {
                foreach (var sound in c.Pool)
                {
                    if (paused)
                    {
                        Raylib.PauseSound(sound);
                    }
                    else
                    {
                        Raylib.ResumeSound(sound);
                    }
                }
            }
        }

        ForgetRemoved(audio);
    }

    private void ForgetRemoved(AudioSystem audio)
    {
        // More voices than sources proves that some voice has lost its source; only then is the
        // list searched.
        if (_voices.Count <= audio.Sources.Count)
        {
            return;
        }
        _gone.Clear();
        foreach (var s in _voices.Keys)
        {
            if (!Contains(audio.Sources, s))
            {
                _gone.Add(s);
            }
        }
        foreach (var s in _gone)
        {
            if (_voices.Remove(s, out var v))
            {
                Raylib.StopSound(v.Sound);
                Raylib.UnloadSoundAlias(v.Sound);
            }
        }
        // Emptied so that the reused list does not keep removed sources alive.
        _gone.Clear();

        static bool Contains(IReadOnlyList<AudioSource> list, AudioSource s)
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] == s)
                {
                    return true;
                }
            }
            return false;
        }
    }

    private ClipSounds Sounds(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var c))
        {
            return c;
        }
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            // Full scale is 32,767: 0.5 becomes 16,383, and samples beyond 1 are clamped instead
            // of wrapping round.
            pcm[i] = (short)Math.Clamp(clip.Samples[i] * short.MaxValue, short.MinValue, short.MaxValue);
        }
        Sound main;
        fixed (short* p = pcm)
        {
            // The device copies the samples into its own buffer.
            main = Raylib.LoadSoundFromWave(new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p });
        }
        var pool = new Sound[OneShotVoices];
        for (int i = 0; i < pool.Length; i++)
        {
            pool[i] = Raylib.LoadSoundAlias(main);
        }
        c = new ClipSounds { Main = main, Pool = pool };
        _clips[clip] = c;
        return c;
    }

    public void Dispose()
    {
        if (Silent)
        {
            return;
        }
        // Aliases share the main sound's samples, so they are unloaded first, then the main
        // sounds, then the device is closed.
        foreach (var v in _voices.Values)
        {
            Raylib.UnloadSoundAlias(v.Sound);
        }
        foreach (var c in _clips.Values)
        {
            foreach (var s in c.Pool)
            {
                Raylib.UnloadSoundAlias(s);
            }
            Raylib.UnloadSound(c.Main);
        }
        Raylib.CloseAudioDevice();
    }

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public Sound Sound;
        public int Generation;
        public bool Held;
    }

    private sealed class ClipSounds
    {
        public Sound Main;
        public Sound[] Pool = [];
        /// <summary>
        /// The pool slot the next one-shot takes, wrapping from 3 to 0.
        /// </summary>
        public int Next;
    }
}
