using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Menu;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Tests.Ads;

namespace OffroadStunts.Tests.Menu;

/// <summary>The menu with the real ad manager from the boot scene and the stand-in ad network's test units.</summary>
public sealed class MenuAdsTests : IDisposable
{
    private readonly HeadlessHost _host = new(GameScenes.Create());

    public MenuAdsTests()
    {
        _host.Start(SceneIndex.Boot);
        _host.Network().SetLatency(100);
        Assert.True(_host.AdRunUntil(() => _host.ActiveScene == SceneIndex.MainMenu, 10), "the boot did not open the menu");
        // The boot's app-open ad, if one was shown, is closed as a player would.
        Screen.Close();
        _host.AdAdvance(1);
    }

    private AdScreen Screen => _host.Network().Screen;

    private static Quorvel_MianMenu Menu => Quorvel_MianMenu.ins!;

    private bool Shown(AdPosition position) => Screen.VisibleBanners.Any(b => b.Position == position);

    [Fact]
    public void Transitions_move_the_banners_and_request_the_interstitial_on_their_timeline()
    {
        Assert.True(Shown(AdPosition.Top), "top banner at the menu's start");
        Assert.True(Shown(AdPosition.BottomRight), "large banner at the menu's start");

        // Profile to main: the large banner stays over the 2.5 s wait, then goes.
        Menu.BackMain_4m_Profile();
        _host.AdAdvance(1);
        Assert.True(Shown(AdPosition.BottomRight));
        _host.AdAdvance(1.6);
        Assert.True(Menu.Main_Pannel!.ActiveSelf);
        Assert.False(Shown(AdPosition.BottomRight));
        Assert.True(Shown(AdPosition.Top));

        // Main to exit: top banner off at once, interstitial at 1.5 s, the panel at 3 s with the large banner
        // still up and the top banner shown again.
        Menu.OpenExit_4m_Main();
        _host.AdFrame();
        Assert.False(Shown(AdPosition.Top));
        Assert.True(Shown(AdPosition.BottomRight));
        _host.AdAdvance(1.3);
        Assert.Null(Screen.FullScreen);
        _host.AdAdvance(0.4);
        Assert.Equal(AdFormat.Interstitial, Screen.FullScreen?.Ad.Format);
        Screen.Close();
        _host.AdAdvance(1.1);
        Assert.False(Menu.Exit_Pannel!.ActiveSelf);
        _host.AdAdvance(0.3);
        Assert.True(Menu.Exit_Pannel.ActiveSelf);
        Assert.False(Menu.Loading_Pannel!.ActiveSelf);
        Assert.True(Shown(AdPosition.Top));
        Assert.True(Shown(AdPosition.BottomRight));

        Menu.BackMain_4m_Exit();
        Assert.False(Shown(AdPosition.BottomRight));
        Menu.OpenMode_4m_Main();
        _host.AdAdvance(3.1);
        Screen.Close();
        _host.AdAdvance(0.2);
        Assert.True(Menu.ModeSelection_Pannel!.ActiveSelf);

        // Off-road weather: the large banner is hidden at once and stays hidden over the wait and after it.
        Menu.SelectMode(0);
        _host.AdAdvance(2.6);
        Menu.SelectWeather(0);
        _host.AdAdvance(0.5);
        Assert.False(Shown(AdPosition.BottomRight));
        _host.AdAdvance(1.2);
        Screen.Close();
        _host.AdAdvance(1.5);
        Assert.True(Menu.LevelSelection_Pannel!.ActiveSelf);
        Assert.False(Shown(AdPosition.BottomRight));
    }

    [Fact]
    public void A_watched_video_unlocks_the_desert_and_pays_for_the_coin_video()
    {
        Menu.Profile_Pannel!.SetActive(false);
        Menu.EnvSelection_Pannel!.SetActive(true);
        _host.Settle();

        Menu.SelectEnvironment(1);
        _host.Settle();
        Assert.Equal(AdFormat.Rewarded, Screen.FullScreen?.Ad.Format);
        Assert.True(Screen.Watch());
        _host.Settle();
        Screen.Close();
        _host.Settle();
        Assert.Equal(1, Quorvel_MianMenu.DesertNum);
        Assert.True(Menu.Stunt_DesertLevel_Pannel!.ActiveSelf);
        Assert.False(Menu.EnvSelection_Pannel.ActiveSelf);
        Assert.Equal(1, PlayerPrefs.GetInt("env"));

        int coins = PlayerPrefs.GetInt("TotalCoins");
        Menu.Watch_RewardedAD();
        _host.Settle();
        Assert.Equal(AdFormat.Rewarded, Screen.FullScreen?.Ad.Format);
        Screen.Close(); // closed before the end: no reward
        _host.Settle();
        Assert.Equal(coins, PlayerPrefs.GetInt("TotalCoins"));
        // With no video ready a press shows nothing and asks for one; the next press shows it.
        Menu.Watch_RewardedAD();
        _host.Settle();
        if (Screen.FullScreen is null)
        {
            Menu.Watch_RewardedAD();
            _host.Settle();
        }
        Assert.True(Screen.Watch());
        _host.Settle();
        Screen.Close();
        _host.Settle();
        Assert.Equal(coins + 500, PlayerPrefs.GetInt("TotalCoins"));
        Assert.All(Menu.TotalCoin, l => Assert.Equal((coins + 500).ToString(System.Globalization.CultureInfo.InvariantCulture), l.Text));
    }

    public void Dispose() => _host.Dispose();
}
