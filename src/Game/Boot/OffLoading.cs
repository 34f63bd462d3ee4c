using System.Collections;
using OffroadStunts.Platform.Routines;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Boot;

/// <summary>A panel that closes itself after <see cref="time"/> real seconds, paused or not.</summary>
public sealed class OffLoading : Behaviour
{
    /// <summary>How long the panel stays open, in real seconds.</summary>
    public float time;

    public override void OnEnable() => StartRoutine(nameof(OffPannel));

    private IEnumerator OffPannel()
    {
        yield return new WaitForSecondsRealtime(time);
        GameObject.SetActive(false);
    }
}
