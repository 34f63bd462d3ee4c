/*
 * Plays the menus, the consent form and full-screen ads without a mouse, tapping through NavPlayer
 * and asserting on the active panels, the scene index and the focus. One test walks from the
 * profile to a moving truck, on keys and on a pad. The modal tests check that a form or an ad
 * keeps Back to itself, and the last class opens the menu panels one at a time to see that Tab
 * stays on them and Esc leaves them.
 */
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;
using OffroadStunts.Platform.Vehicles;
using OffroadStunts.Tests.Support;
using OffroadStunts.Tests.Ads;

namespace OffroadStunts.Tests.UI;

public sealed class MenuNavigationTests
{
    /// <summary>
    /// A path that finds nothing counts as inactive, so this can be polled before the panel exists.
    /// </summary>
    private static bool Active(string path) => UiRouter.Current.FindPath(path) is { ActiveInHierarchy: true };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_profile_to_a_level_and_driving_without_a_mouse(bool pad)
    {
        using var host = TestHost.Game(0);
        var player = new NavPlayer(host, pad);

        // The boot's app-open ad closes with Esc or B.
        Assert.True(host.RunUntil(() => SceneManager.ActiveSceneIndex == 1 && player.AdUp, 12));
        player.Back();
        Assert.False(player.AdUp);

        player.Choose("MenuCanvas/ProfilePanel/Continue");
        player.Until(() => Active("MenuCanvas/MainPanel"));
        player.Choose("MenuCanvas/MainPanel/PlayButton");
        player.Until(() => Active("MenuCanvas/ModePanel"));
        player.Choose("MenuCanvas/ModePanel/Offroad");
        player.Until(() => Active("MenuCanvas/WeatherPanel"));
        player.Choose("MenuCanvas/WeatherPanel/Clear");
        player.Until(() => Active("MenuCanvas/LevelPanel"));
        player.Choose("Level1");
        player.Until(() => Active("MenuCanvas/GaragePanel"));
        player.Choose("MenuCanvas/GaragePanel/PlayButton");
        // Until closes ads by itself while it waits; asking for no ad as well keeps it running
        // until one that comes up with the level is gone, since an ad would hold the input.
        player.Until(() => SceneManager.ActiveSceneIndex == 2 && !player.AdUp);

        // At the wheel: the throttle moves the truck (RT on the pad, Up on the keys).
        var vehicle = host.Engine.World.FindObjectOfType<Vehicle>()!;
        // The level has to be released and time running at full speed first, or the three seconds
        // of throttle below would be partly spent standing still.
        player.Until(() => GameplayUs.StopCo == false && host.Engine.TimeState.TimeScale >= 1f, 5);
        host.Advance(1.5);
        // Taken only now, so movement during the wait is not counted as driving.
        var start = vehicle.Transform.Position;
        if (pad)
        {
            // Centred stick, no brake, full throttle: the last argument is the right trigger.
            host.Engine.Input.SetPadAxes(default, 0, 1);
        }
        else
        {
            host.Engine.Input.SetKey(Key.Up, true);
        }
        host.Advance(3);
        Assert.True((vehicle.Transform.Position - start).Length() > 3, $"moved {(vehicle.Transform.Position - start).Length()} m");
    }
}

/// <summary>
/// Both modal cases rest on the same rule: while a form or an ad is up, Back is answered there and
/// does not reach what lies behind.
/// </summary>
public sealed class ModalNavigationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_consent_form_is_answered_by_keys_or_pad_and_back_does_not_dismiss_it(bool pad)
    {
        // With this region the network has a consent form up from the start.
        using var ads = new ManagerHost(networkJson: """{ "region": "EEA" }""");
        var screen = ads.Network.Screen;
        Assert.NotNull(screen.Form);
        var player = new NavPlayer(ads.Host, pad);
        var seen = new HashSet<string>();
        // Four taps over two buttons go round more than once, so a focus escaping to the menu
        // behind would add a third name to the set.
        for (int i = 0; i < 4; i++)
        {
            if (pad) player.Tap(PadInput.DPadRight); else player.Tap(Key.Tab);
            seen.Add(player.Focus!.GameObject.Name);
        }
        // Sorted by name, so the button that takes the focus first does not matter.
        Assert.Equal(["Consent", "DoNotConsent"], seen.Order());
        player.Back();
        Assert.NotNull(screen.Form);
        player.Choose("AdOverlay/ConsentForm/Dialog/DoNotConsent");
        ads.Host.Settle();
        Assert.Null(screen.Form);
    }

    private sealed class EscProbe : Behaviour
    {
        /// <summary>
        /// Frames in which game code saw Esc go down.
        /// </summary>
        public int Seen;

        public override void Update() => Seen += Input.WasPressed(Key.Escape) ? 1 : 0;
    }

    [Fact]
    public void Esc_closes_a_full_screen_ad_and_the_game_behind_it_does_not_see_that_press()
    {
        using var ads = new ManagerHost();
        var probe = new GameObject("Probe").AddComponent<EscProbe>();
        OffroadStunts.Game.Ads.AdmobAdsManager.instance!.ShowInterstitial();
        ads.Host.Settle();
        var player = new NavPlayer(ads.Host, pad: false);
        Assert.True(player.AdUp);
        player.Tap(Key.Escape);
        Assert.False(player.AdUp);
        // Tap runs one frame with the key down and one with it up, so zero also shows that the
        // press did not leak through in the frame after the ad closed.
        Assert.Equal(0, probe.Seen);
        player.Tap(Key.Escape); // nothing is up now: the game has it
        Assert.Equal(1, probe.Seen);
    }
}

public sealed class MenuPanelsByKeysTests
{
    // Every menu panel: the keys find a widget on it, and Esc leaves it (the main panel has no way back).
    [Theory]
    [InlineData("Profile_Pannel", true)]
    [InlineData("Main_Pannel", false)]
    [InlineData("Setting_Pannel", true)]
    [InlineData("Shop_Pannel", true)]
    [InlineData("Exit_Pannel", true)]
    [InlineData("ModeSelection_Pannel", true)]
    [InlineData("Weather_Pannel", true)]
    [InlineData("EnvSelection_Pannel", true)]
    [InlineData("LevelSelection_Pannel", true)]
    [InlineData("Stunt_ForestLevel_Pannel", true)]
    [InlineData("Stunt_DesertLevel_Pannel", true)]
    [InlineData("Garage_Pannel", true)]
    public void Each_panel_takes_the_focus_and_esc_goes_back(string field, bool hasBack)
    {
        using var menu = Menu.MenuHost.Start();
        // Panels that may be showing after the start are switched off, so that the one under test
        // is the only one to offer widgets.
        foreach (var name in new[] { "Profile_Pannel", "Main_Pannel", "Loading_Pannel" })
        {
            menu.Panel(name).SetActive(false);
        }
        var panel = menu.Panel(field);
        panel.SetActive(true);
        menu.Host.Frame();
        var player = new NavPlayer(menu.Host, pad: false);
        var reached = new HashSet<Selectable>();
        // More taps than a lap needs on a small panel, so the wrap from the last widget to the
        // first is checked for staying on the panel too.
        for (int i = 0; i < 40; i++)
        {
            player.Tap(Key.Tab);
            Assert.NotNull(player.Focus);
            Assert.True(Under(player.Focus!.Transform, panel.Transform), $"{player.Focus.GameObject.Name} is not on {field}");
            reached.Add(player.Focus);
        }
        // A set of widgets, not of taps: a focus stuck on one widget would pass the checks in the
        // loop but leave a count of 1 here.
        Assert.True(reached.Count >= 2, $"only {reached.Count} widget on {field}");
        player.Back();
        // With a way back the panel must now be off; without one, Esc must have left it on.
        Assert.Equal(!hasBack, panel.ActiveSelf);
    }

    /// <summary>
    /// Climbs the parents starting from the transform itself, so a panel counts as under itself;
    /// running out of parents means it is elsewhere.
    /// </summary>
    private static bool Under(Transform t, Transform panel)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == panel)
            {
                return true;
            }
        }
        return false;
    }
}
