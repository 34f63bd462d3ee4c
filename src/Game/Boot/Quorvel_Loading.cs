using System.Collections;
using OffroadStunts.Platform.Routines;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Boot;

/// <summary>The boot scene's routine: give the ad manager time to start, ask for an app-open ad, open the menu.</summary>
public sealed class Quorvel_Loading : Behaviour
{
    public override void Start() => StartRoutine(nameof(LoadingScene));

    private IEnumerator LoadingScene()
    {
        yield return new WaitForSeconds(6f);
        BootAds.ShowAppOpenAd();
        yield return new WaitForSeconds(1f);
        SceneManager.LoadScene(SceneIndex.MainMenu);
    }
}
