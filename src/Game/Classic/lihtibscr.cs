/*
 * A touch on a collider tagged "d" switches both effects on, and a routine started by the same
 * touch switches them off again.
 */
using System.Collections;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Routines;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Classic;

#pragma warning disable CS8981 // the behaviour keeps the lower-case name the scenes know it by

/// <summary>Flashes two effects for a second when a target (tag "d") is touched.</summary>
public sealed class lihtibscr : Behaviour
{
    public GameObject? boomb, boombb;

    public override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag("d"))
        {
            return;
        }
        boomb?.SetActive(true);
        boombb?.SetActive(true);
        // The one-second wait needs a routine, since the trigger callback itself must return to
        // the physics step.
        StartRoutine(nameof(loading));
    }

    private IEnumerator loading()
    {
        yield return new WaitForSeconds(1f);
        boomb?.SetActive(false);
        boombb?.SetActive(false);
    }
}
