/*
 * A single button handler flips soundct and brings the listener's pause state and the two
 * indicator objects into line with it.
 */
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Classic;

#pragma warning disable CS8981 // the behaviour keeps the lower-case name the scenes know it by

/// <summary>The classic sound toggle: pauses and un-pauses the audio listener; not stored.</summary>
public sealed class sound : Behaviour
{
    public AudioSource? click;
    public GameObject? soundoff, soundon;
    /// <summary>
    /// True while this toggle has the listener paused. It starts false, so the first press pauses,
    /// shows soundon and hides soundoff; the second press does the reverse.
    /// </summary>
    private bool soundct;

    public void switching()
    {
        bool wasPaused = soundct;
        soundct = !soundct;
        if (wasPaused)
        {
            AudioListener.Pause = false;
            soundon?.SetActive(false);
            soundoff?.SetActive(true);
            Log.Info("Off");
            click?.Play();
        }
        else
        {
            AudioListener.Pause = true;
            soundon?.SetActive(true);
            soundoff?.SetActive(false);
            click?.Play();
            Log.Info("On");
        }
    }
}
