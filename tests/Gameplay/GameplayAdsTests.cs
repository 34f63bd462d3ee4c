/*
 * Plays from boot through the menu into a level and its finish, and reads from the log which ads
 * were asked for and when. The scenes run in order in one host, and the test makes sure the ad
 * manager exists before it loads the level.
 */
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Tests.Gameplay;

public class GameplayAdsTests
{
    /// <summary>
    /// Takes an absolute log index, so a caller can note Log.Count before an action and see just
    /// the ad lines that came after it.
    /// </summary>
    private static List<string> AdLines(int from) => Log.LinesFrom(from).Where(l => l.StartsWith("ZR >> Admob:", StringComparison.Ordinal)).ToList();

    [Fact]
    public void With_the_ad_manager_running_the_level_asks_for_its_banners_and_the_interstitial_at_their_moments()
    {
        using var host = new HeadlessHost(GameScenes.Create());
        host.Start(SceneIndex.Boot);
        host.Advance(7.2);
        Assert.Equal(SceneIndex.MainMenu, host.ActiveScene);
        Assert.NotNull(Game.Ads.AdmobAdsManager.instance);
        // The level reads its choice from these preferences, so they have to be stored before the
        // scene loads.
        PlayerPrefs.SetInt("mode", 1);
        PlayerPrefs.SetInt("env", 1);
        PlayerPrefs.SetInt("Level", 0);

        int atLoad = Log.Count;
        Platform.Scenes.SceneManager.LoadScene(SceneIndex.Gameplay);
        host.Frame();
        Assert.Contains(AdLines(atLoad), l => l.StartsWith("ZR >> Admob:smallAdaptiveBanner:ShowCall", StringComparison.Ordinal));

        var run = Game.Gameplay.GameplayUs.ins!;
        var finish = Platform.Hosting.Engine.Current.World.Find("Finish")!;
        run.GetComponent<Platform.Vehicles.Vehicle>()!.Teleport(finish.Transform.Position, run.Transform.Rotation);
        // Teleporting only moves the truck; frames must run before the physics reports it inside
        // the finish.
        host.Frames(2);
        int atFinish = Log.Count;
        host.Advance(1.9);
        // The interstitial comes about two seconds after the finish: not yet after 1.9 s, but
        // there after 2.1 s.
        Assert.DoesNotContain(AdLines(atFinish), l => l.Contains(":iad:ShowCall", StringComparison.Ordinal));
        host.Advance(0.2);
        var after = AdLines(atFinish);
        Assert.Contains(after, l => l == "ZR >> Admob:smallAdaptiveBanner:Hide");
        Assert.Contains(after, l => l.StartsWith("ZR >> Admob:mediumBanner:ShowCall", StringComparison.Ordinal));
        Assert.Contains(after, l => l.StartsWith("ZR >> Admob:iad:ShowCall", StringComparison.Ordinal));
    }
}
