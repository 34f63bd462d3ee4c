using System.Numerics;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Classic;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Game.Menu;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.UI;
using OffroadStunts.Tests.Ads;

namespace OffroadStunts.Tests.UI;

/// <summary>
/// Walks every screen of the game with the real ad manager and the stand-in network's test units, so each
/// screen has exactly the banners the game asks for there, and looks at it in windows of many shapes: no
/// widget that takes presses and no card may lie under a banner, and no text may be cut off by its box.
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
    private Action<string, Vector2> _look = (_, _) => { };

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
        _look = LookForWidgetsUnderBanners;
        WalkEveryScreen();

        Assert.True(_problems.Count == 0, string.Join("\n", _problems));
        // The walk is worth something only if the banners were really up on the screens that ask for them.
        Assert.Contains("main panel", _screensWithBanners);
        Assert.Contains("settings controls page", _screensWithBanners);
        Assert.Contains("complete panel", _screensWithBanners);
        Assert.Contains("classic menu", _screensWithBanners);
        Assert.Contains("classic fail panel", _screensWithBanners);
    }

    [Fact]
    public void Every_text_is_on_the_type_scale_and_fits_its_box_on_any_screen_at_any_window_size()
    {
        int texts = 0;
        _look = (screen, window) => texts += LookForCutTexts(screen, window);
        WalkEveryScreen();

        Assert.True(_problems.Count == 0, string.Join("\n", _problems));
        Assert.True(texts > 1000, $"only {texts} texts were looked at");
    }

    /// <summary>The menu, a level run with its panels, and the classic flow, as a player goes through them.</summary>
    private void WalkEveryScreen()
    {
        // The menu, as a player goes through it, with a long name on every panel that shows it.
        Menu.PlayerName!.Text = "Maximilian Alexanderson";
        Menu.Change_Name();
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
        var keys = GameObjectNamed(ControlsPage.PanelName).GetComponent<ControlsPage>()!;
        keys.Open();
        Check("keys and pad page");
        foreach (var action in InputBindings.Actions)
        {
            // Each wait puts its own words on the status line.
            keys.Listen(action, 0);
            Check("keys and pad page, waiting for a key for " + action);
            keys.Listen(action, ControlsPage.PadSlot);
            Check("keys and pad page, waiting for a pad input for " + action);
        }
        keys.Close();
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

    /// <summary>Lays the screen out in each window shape and looks at it there.</summary>
    private void Check(string screen)
    {
        var router = UiRouter.Current;
        foreach (var window in Windows)
        {
            _host.Engine.Input.ScreenSize = window;
            router.Layout(window);
            _look(screen, window);
        }
        _host.Engine.Input.ScreenSize = new Vector2(1280, 720);
        router.Layout(new Vector2(1280, 720));
    }

    private void LookForWidgetsUnderBanners(string screen, Vector2 window)
    {
        var router = UiRouter.Current;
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

    /// <summary>
    /// Every label and text field drawn (the ads' own excepted) is set in a step of the type scale and measured
    /// as the window draws it: one line no wider than its box, wrapped lines no taller than it, and a line height
    /// that fits. Returns how many were looked at.
    /// </summary>
    private int LookForCutTexts(string screen, Vector2 window)
    {
        var router = UiRouter.Current;
        var measure = TextMeasurer.Current;
        int looked = 0;
        foreach (var e in router.DrawOrder)
        {
            if (RootOf(e.Transform).GameObject.Name == AdOverlay.ObjectName)
            {
                continue;
            }
            var (text, size, wraps, spacing) = e switch
            {
                Label l when l.Color.A > 0 => (l.Text, l.FittedFontSize(router.Scale * l.FrameScale), l.WordWrap, l.LineSpacing),
                TextInput t => (t.Text.Length > 0 ? t.Text : t.Placeholder, t.FontSize, false, 1f),
                _ => ("", 0f, false, 1f),
            };
            if (string.IsNullOrEmpty(text))
            {
                continue;
            }
            looked++;
            float scale = router.Scale * e.FrameScale;
            float px = size * scale;
            // A field draws its text inside a margin of 6 reference pixels.
            var box = e is TextInput ? e.ScreenRect.Inset(6 * scale) : e.ScreenRect;
            string where = $"{screen} at {window.X}x{window.Y}: {e.Transform.Path} \"{text}\" at {size}";
            if (!TypeScale.Steps.Contains(size))
            {
                _problems.Add($"{where}: not a size of the type scale");
            }
            if (px > box.Height + 0.5f)
            {
                _problems.Add($"{where}: {px:0} px high in a box {box.Height:0} px high");
            }
            if (wraps)
            {
                var lines = TextWrap.Break(text, box.Width, s => measure.Width(s, px));
                float height = px + (lines.Count - 1) * px * spacing;
                if (height > box.Height + 0.5f)
                {
                    _problems.Add($"{where}: {lines.Count} lines, {height:0} px high in a box {box.Height:0} px high");
                }
                continue;
            }
            float width = measure.Width(text, px);
            if (width > box.Width + 0.5f)
            {
                _problems.Add($"{where}: {width:0} px wide in a box {box.Width:0} px wide");
            }
        }
        return looked;
    }
}
