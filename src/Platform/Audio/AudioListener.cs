namespace OffroadStunts.Platform.Audio;

/// <summary>The player's ears: the master volume and pause over every sound of the run.</summary>
public static class AudioListener
{
    /// <summary>Master volume 0 to 1 (out-of-range values are clamped, NaN is 0).</summary>
    public static float Volume
    {
        get => AudioSystem.Current.Volume;
        set => AudioSystem.Current.Volume = value;
    }

    /// <summary>While true no sound plays or moves on.</summary>
    public static bool Pause
    {
        get => AudioSystem.Current.Paused;
        set => AudioSystem.Current.Paused = value;
    }
}
