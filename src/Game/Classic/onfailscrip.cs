/*
 * The first touch of a "droping" collider latches ads, mutes the sound, hides the timer object and
 * starts a routine that brings up the fail panel. The latch is not cleared in this class, so one
 * instance fails the level at most once.
 */
using System.Collections;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Routines;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Classic;

#pragma warning disable CS8981 // the behaviour keeps the lower-case name the scenes know it by

/// <summary>Fails the classic level when the vehicle drops into a fall volume (tag "droping"), once per run.</summary>
public sealed class onfailscrip : Behaviour
{
    public GameObject? timer;
    public GameObject? caretext;
    public GameObject? failpanel;
    public GameObject? loading;
    private bool ads;

    /// <summary>True once a fall has been processed.</summary>
    internal bool Fell => ads;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("droping") || ads)
        {
            return;
        }
        // Set before the routine starts, so another fall volume touched during its four seconds
        // returns early.
        ads = true;
        StartRoutine(nameof(Loadinggg));
        AudioListener.Volume = 0f;
        caretext?.SetActive(true);
        timer?.SetActive(false);
    }

    private IEnumerator Loadinggg()
    {
        yield return new WaitForSeconds(2f);
        failpanel?.SetActive(true);
        // Muted again after the wait, because timer.resume may have set the volume back to 1
        // meanwhile.
        AudioListener.Volume = 0f;
        loading?.SetActive(true);
        ClassicAds.ShowBottomLeftLargeBanner();
        yield return new WaitForSeconds(1f);
        ClassicAds.LevelFail();
        yield return new WaitForSeconds(1f);
        loading?.SetActive(false);
    }
}
