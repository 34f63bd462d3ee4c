using System.Numerics;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Classic;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Game.Menu;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.UI;
using OffroadStunts.Tests.Ads;

namespace OffroadStunts.Tests.UI;

/// <summary>
/// Walks every screen of the game with the real ad manager and the stand-in network's test units, so each
/// screen has exactly the banners the game asks for there, and looks at it in windows of many shapes: no
/// widget that takes presses and no card may lie under a banner.
/// </summary>
public sealed class AdSafeScreensTests : IDisposable
{
    private static readonly Vector2[] Windows =
    [
        new(1280, 720), new(1920, 1080), new(960, 540), new(2560, 1080), new(1024, 768), new(1280, 1024), new(800, 600),
    ];

    private readonly HeadlessHost _host = new(GameScenes.Create());
    private readonly List<string> _problems = new();
    private readonly HashSet<string> _screensWithBanners = new(StringComparer.Ordinal);

    public AdSafeScreensTests()
    {
        _host.Start(SceneIndex.Boot);
        _host.Network().SetLatency(100);
        Assert.True(_host.AdRunUntil(() => _host.ActiveScene == SceneIndex.MainMenu, 10), "the boot did not open the menu");
        CloseAds();
    }

    private AdScreen Screen => _host.Network().Screen;

    private static Quorvel_MianMenu Menu => Quorvel_MianMenu.ins!;

    private PauseGame Pause => _host.Engine.World.FindAny("PauseGame")!.GetComponent<PauseGame>()!;

    [Fact]
    public void No_interactable_widget_or_card_lies_under_a_banner_on_any_screen_at_any_window_size()
    {
        // The menu, as a player goes through it.
        Check("profile name page");
        Menu.Next_ProfileSubPannel();
        Check("profile face page");
        Menu.Next_ProfileSubPannel();
        Check("profile age page");
        Go(Menu.BackMain_4m_Profile);
        Check("main panel");
        Go(Menu.OpenSetting_4m_Main);
        Check("settings controls page");
        Menu.Next_SettingSubPannel();
        Check("settings quality page");
        Menu.Next_SettingSubPannel();
        Check("settings sound page");
        Go(Menu.Open_GaragePannel);
        Check("garage from the settings");
        Menu.Close_GaragePannel();
        Check("settings again from the garage");
        Menu.BackMain_4m_Setting();
        Go(Menu.OpenShopPannel_4m_Main);
        Check("shop");
        Menu.BackMain_4m_Shop();
        Go(Menu.OpenExit_4m_Main);
        Check("exit");
        Menu.BackMain_4m_Exit();
        Go(Menu.OpenLevel_4m_Main);
        Check("off-road levels from the main panel");
        Menu.BackMain_4m_Level();
        Go(Menu.OpenGarage_4m_Main);
        Check("garage from the main panel");
        for (int bar = 0; bar < 3; bar++)
        {
            Menu.Open_SpecificationBar(bar);
            Check("garage bar " + bar);
        }
        Menu.Close_SpecificationBar();
        Menu.NextCar();
        Check("garage, second truck for sale");
        Menu.NextCar();
        Check("garage, third truck for sale");
        Menu.BackLevel_4m_Garage();
        Go(Menu.OpenMode_4m_Main);
        Check("mode");
        Go(() => Menu.SelectMode(1));
        Check("weather");
        Go(() => Menu.SelectWeather(1));
        Check("environment");
        Go(() => Menu.SelectEnvironment(0));
        Check("forest levels");
        Menu.BackEnv_4m_StuntP();
        Go(() => Menu.SelectEnvironment(1));
        Check("desert locked: environment with the video offer");
        CloseAds();
        Menu.BackWeather_4m_Level();
        Menu.BackMode_4m_Weather();
        Go(() => Menu.SelectMode(0));
        Go(() => Menu.SelectWeather(0));
        Check("off-road levels");
        Menu.Select_Level(0);
        _host.AdAdvance(0.2);
        Check("garage with play");

        // A level run: the HUD, the pause panel and both outcomes.
        Menu.PlayGame();
        Assert.True(_host.AdRunUntil(() => { CloseAds(); return _host.ActiveScene == SceneIndex.Gameplay; }, 10), "no level started");
        _host.AdAdvance(1);
        Check("gameplay HUD");
        Pause.PauesGame();
        _host.AdAdvance(0.3);
        CloseAds();
        _host.AdAdvance(0.3);
        Check("pause panel");
        Pause.ResumeGame();
        _host.AdAdvance(0.5);
        GameplayUs.ins!.OnLevelComplete();
        Outcome();
        Check("complete panel");
        Pause.RetryGame();
        _host.AdAdvance(0.5);
        GameplayUs.ins!.OnGameOver();
        Outcome();
        Check("fail panel");

        // The classic flow, reached from the main menu.
        Pause.Home();
        _host.AdAdvance(0.5);
        GameFlows.OpenClassic();
        _host.AdAdvance(0.5);
        Check("classic menu");
        var classic = _host.Engine.World.FindAny("ClassicMenu")!.GetComponent<uiscrip>()!;
        classic.play();
        _host.AdAdvance(0.2);
        Check("classic levels, page 1");
        classic.nextbut();
        Check("classic levels, page 2");
        classic.backbutlevel();
        classic.select(0);
        Check("classic truck choice");
        classic.ModleSelctionBtnnnnnnnnnnn();
        Assert.True(_host.AdRunUntil(() => { CloseAds(); return _host.ActiveScene == SceneIndex.Gameplay; }, 10), "no classic level started");
        _host.AdAdvance(1);
        Check("classic level");
        var clock = _host.Engine.World.Objects.Select(o => o.GetComponent<timer>()).First(t => t is not null)!;
        clock.puse();
        _host.AdAdvance(0.5);
        CloseAds();
        Check("classic pause");
        clock.resume();
        GameObjectNamed("FailPanel").SetActive(true);
        ClassicAdsForFailure();
        Check("classic fail panel");

        Assert.True(_problems.Count == 0, string.Join("\n", _problems));
        // The walk is worth something only if the banners were really up on the screens that ask for them.
        Assert.Contains("main panel", _screensWithBanners);
        Assert.Contains("settings controls page", _screensWithBanners);
        Assert.Contains("complete panel", _screensWithBanners);
        Assert.Contains("classic menu", _screensWithBanners);
        Assert.Contains("classic fail panel", _screensWithBanners);
    }

    public void Dispose()
    {
        // Back to the main flow for whatever runs next in this process.
        GameFlows.Use(_host.Engine.Scenes, classic: false);
        _host.Dispose();
    }

    /// <summary>Runs a menu operation and waits out its transition, closing the interstitial it may bring.</summary>
    private void Go(Action operation)
    {
        operation();
        for (int i = 0; i < 4; i++)
        {
            _host.AdAdvance(0.9);
            CloseAds();
        }
    }

    // The outcome routines: panel at 1 to 2.5 s, the interstitial a second later, the world stopped after that.
    private void Outcome()
    {
        for (int i = 0; i < 6; i++)
        {
            _host.AdAdvance(1);
            CloseAds();
        }
    }

    private void CloseAds()
    {
        while (Screen.FullScreen is not null)
        {
            Screen.Close();
            _host.AdAdvance(0.1);
        }
    }

    private GameObject GameObjectNamed(string name) => _host.Engine.World.FindAny(name)!;

    // The classic failure shows its panel with the large banner in the bottom-left corner.
    private void ClassicAdsForFailure()
    {
        OffroadStunts.Game.Ads.AdmobAdsManager.instance!.ShowBottomLeftLargeBanner();
        _host.AdAdvance(0.5);
    }

    private static Transform RootOf(Transform t)
    {
        while (t.Parent is not null)
        {
            t = t.Parent;
        }
        return t;
    }

    private void Check(string screen)
    {
        var router = UiRouter.Current;
        foreach (var window in Windows)
        {
            _host.Engine.Input.ScreenSize = window;
            router.Layout(window);
            var banners = new List<(UiRect Rect, BannerView View)>();
            Screen.SetSize((int)router.ReferenceSize.X, (int)router.ReferenceSize.Y);
            foreach (var view in Screen.VisibleBanners)
            {
                var (x, y, w, h) = Screen.RectOf(view);
                banners.Add((new UiRect(x, y, w, h), view));
            }
            if (banners.Count > 0)
            {
                _screensWithBanners.Add(screen);
            }
            foreach (var e in router.DrawOrder)
            {
                bool counts = e is Selectable { IsInteractable: true } || e is Image { IsCard: true };
                if (!counts || RootOf(e.Transform).GameObject.Name == AdOverlay.ObjectName)
                {
                    continue;
                }
                var r = e.Rect;
                foreach (var (b, view) in banners)
                {
                    if (r.X < b.Right - 0.5f && b.X < r.Right - 0.5f && r.Y < b.Bottom - 0.5f && b.Y < r.Bottom - 0.5f)
                    {
                        _problems.Add($"{screen} at {window.X}x{window.Y}: {e.Transform.Path} {r} under the {view.Position} banner {b}");
                    }
                }
            }
        }
        _host.Engine.Input.ScreenSize = new Vector2(1280, 720);
        router.Layout(new Vector2(1280, 720));
    }
}
