/*
 * Small scenes are built through TestHost, sound state is set on them, and playing flags,
 * positions, volume, pitch and queued one-shots are read back. Where a result depends on time, the
 * test moves the clock with host.Advance or host.Frame between setting the state and reading it.
 * AudioListener and AudioSystem.Current are reached statically, so no test holds a listener of its
 * own.
 */
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Window;

/// <summary>The sound state the device follows: sources playing once or looped, the listener's pause and volume, one-shots.</summary>
public sealed class AudioStateTests
{
    [Fact]
    public void A_clip_played_once_ends_after_its_length_a_looped_one_goes_on_and_the_listener_pause_holds_both()
    {
        AudioSource once = null!, looped = null!;
        var chime = AudioClips.PickupChime();
        using var host = TestHost.WithScene(_ =>
        {
            once = new GameObject("Once").AddComponent<AudioSource>(s => s.Clip = chime);
            looped = new GameObject("Engine").AddComponent<AudioSource>(s =>
            {
                s.Clip = AudioClips.EngineHum();
                s.Loop = true;
                s.PlayOnAwake = true;
            });
        });
        once.Play();
        Assert.True(looped.IsPlaying);

        // Time still at 0 after two seconds shows that the pause holds the position itself and not
        // just the playing flag.
        AudioListener.Pause = true;
        host.Advance(2);
        Assert.True(once.IsPlaying);
        Assert.Equal(0f, once.Time);

        AudioListener.Pause = false;
        // The extra 0.05 s carries the clock past the clip's end, so the check does not hang on
        // the exact step at which the chime finishes.
        host.Advance(chime.Length + 0.05);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        // However long it has run, a looped source must report a position inside its clip, so the
        // position has to wrap.
        Assert.InRange(looped.Time, 0f, looped.Clip!.Length);

        looped.GameObject.SetActive(false);
        Assert.False(looped.IsPlaying);
    }

    /// <summary>
    /// NaN needs its own case: Math.Clamp hands NaN back, so a plain clamp would not give the 0
    /// expected here.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Listener_volume_is_kept_between_0_and_1(float set, float expected)
    {
        using var host = TestHost.WithScene(_ => { });
        AudioListener.Volume = set;
        Assert.Equal(expected, AudioListener.Volume);
    }

    [Fact]
    public void One_shots_are_counted_and_handed_to_the_device_for_one_frame_only()
    {
        AudioSource ui = null!;
        using var host = TestHost.WithScene(_ => ui = new GameObject("Sound_Source").AddComponent<AudioSource>());
        var click = AudioClips.Click();

        ui.PlayOneShot(click);
        ui.PlayOneShot(click, 0.5f);
        Assert.Equal(2, AudioSystem.Current.PendingOneShots.Count);
        Assert.Equal(0.5f, AudioSystem.Current.PendingOneShots[1].Volume);
        // One frame empties the pending list while the source's own count stays at 2: the count is
        // a running total, not the queue's length.
        host.Frame();
        Assert.Empty(AudioSystem.Current.PendingOneShots);
        Assert.Equal(2, ui.OneShotCount);
    }

    [Fact]
    public void The_engine_hum_loops_without_a_click()
    {
        var hum = AudioClips.EngineHum().Samples;
        // Continuing past the last sample should land on the first one: the step across the seam is an ordinary step.
        float seam = MathF.Abs(hum[0] - hum[^1]);
        float typical = Enumerable.Range(1, hum.Length - 1).Max(i => MathF.Abs(hum[i] - hum[i - 1]));
        Assert.True(seam <= typical, $"seam {seam} vs largest step {typical}");
        Assert.All(AudioClips.Click().Samples, s => Assert.InRange(s, -1f, 1f));
    }

    /// <summary>
    /// The cases fit 0.7 + 0.0375 per unit of speed, whichever way the car goes: 20 and -20 both
    /// give 1.45. At 400 that line would give 15.7, so 2.2 is a ceiling, and NaN falls back to the
    /// pitch at rest.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.7f)]
    [InlineData(20f, 1.45f)]
    [InlineData(-20f, 1.45f)]
    [InlineData(400f, 2.2f)]
    [InlineData(float.NaN, 0.7f)]
    public void Engine_hum_loops_and_its_pitch_follows_the_speed(float speed, float pitch)
    {
        EngineSound engine = null!;
        using var host = TestHost.WithScene(_ => engine = new GameObject("Car").AddComponent<EngineSound>());
        host.Frame();
        engine.Speed = speed;
        host.Frame();

        Assert.True(engine.Source!.IsPlaying);
        Assert.True(engine.Source.Loop);
        Assert.Equal(pitch, engine.Source.Pitch, 3);
    }
}
