/*
 * Runs real levels headless through GameplayRun and checks what the player sees: result panels,
 * guide arrow, celebration, minimap, speedometer and on-screen controls. A test starts a level
 * from stored preferences, moves the truck by teleport or key, lets time pass, then reads labels
 * and objects by name. Positions on screen are valid only after UiRouter has laid the UI out for a
 * screen size, so tests that compare them call Layout first. The test of the on-screen controls
 * needs no level and feeds its model by hand.
 */
using System.Numerics;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Tests.Gameplay;

/// <summary>What a run shows while it goes and what the results say about it.</summary>
public sealed class HudAndResultsTests
{
    /// <summary>
    /// The 250 coins stored beforehand tell this run's earnings from the total. The least earned is
    /// 30 for the coin plus 100 times the level number counted from one: 130 for level 0 and 730
    /// for level 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 6)]
    public void The_complete_panel_shows_the_time_driven_the_coins_this_run_earned_and_the_total(int mode, int env, int level)
    {
        using var run = GameplayRun.Start(mode, env, level, before: () => PlayerPrefs.SetInt("TotalCoins", 250));
        run.Advance(2);
        run.Enter(GameplayRun.Find("Coins")!.Transform.GetChild(0).GameObject);
        run.Advance(1.5);
        run.Enter("Finish");
        run.Advance(3.5);

        // The coin picked up and the finish's pay at least (a coin by the finish gate may add one more).
        int earned = GameplayRun.Coins - 250;
        Assert.True(earned >= 30 + 100 * (level + 1), $"earned {earned}");
        Assert.True(GameplayRun.Active("LevelCompletePanel"));
        Assert.Equal("+" + earned + " coins", Text("CoinsText"));
        Assert.Equal("Total " + (250 + earned), Text("TotalText"));
        // About 3.6 s went by before the finish froze the run; it reads minutes, seconds and tenths.
        Assert.Matches(@"^Time 0:0[34]\.\d$", Text("TimeText"));
    }

    /// <summary>
    /// The case name picks the way to fail in the switch below. Leaving the map sideways and
    /// dropping beneath it end in the same note.
    /// </summary>
    [Theory]
    [InlineData("water", RunReport.WaterNote)]
    [InlineData("time", RunReport.TimeNote)]
    [InlineData("fell off the edge", RunReport.FellNote)]
    [InlineData("fell through the ground", RunReport.FellNote)]
    public void The_fail_panel_says_why_the_run_ended(string how, string note)
    {
        using var run = GameplayRun.Start(mode: 1, env: 0, level: 2);
        run.Advance(1);
        var vehicle = run.Vehicle.GetComponent<Vehicle>()!;
        var start = run.Vehicle.Transform.Position;
        switch (how)
        {
            case "water":
                run.Enter(GameplayRun.Find("Water")!.Transform.GetChild(0).GameObject);
                break;
            case "time":
                // Calls what the end of the countdown leads to, so the test need not wait for the
                // clock.
                run.Run.OnGameOver();
                break;
            case "fell off the edge":
                // 600 units to the side is beyond the edge of the terrain, while the default case
                // stays over the map but starts 40 units below the ground.
                vehicle.Teleport(start + new Vector3(600, 0, 0), run.Vehicle.Transform.Rotation);
                break;
            default:
                vehicle.Teleport(start - new Vector3(0, 40, 0), run.Vehicle.Transform.Rotation);
                break;
        }
        run.Advance(3);
        Assert.True(GameplayRun.Active("LevelFailPanel"), $"no failure after {how}");
        Assert.Equal(note, Text("FailNote"));
        // One failure, however long the truck stays where it ended.
        run.Advance(5);
        Assert.Equal(GameplayUs.StoppedTimeScale, GameplayRun.Scale);
    }

    /// <summary>
    /// The first outcome of a run stands. The truck reaches the finish after the failure, and six
    /// seconds give a wrong complete panel or payment time to appear.
    /// </summary>
    [Fact]
    public void A_finish_after_the_time_ran_out_pays_nothing()
    {
        using var run = GameplayRun.Start(mode: 0, level: 0, before: () => PlayerPrefs.SetInt("TotalCoins", 0));
        run.Run.OnGameOver();
        run.Enter("Finish");
        run.Advance(6);
        Assert.True(GameplayRun.Active("LevelFailPanel"));
        Assert.False(GameplayRun.Active("LevelCompletePanel"));
        Assert.Equal(0, GameplayRun.Coins);
    }

    [Fact]
    public void The_guide_arrow_is_never_under_a_hud_box()
    {
        using var run = GameplayRun.Start(mode: 0, level: 0);
        var screen = new Vector2(1280, 720);
        // Samples four seconds in half-second steps, since the arrow's place on screen changes
        // with the truck and the camera.
        for (int step = 0; step < 8; step++)
        {
            run.Advance(0.5);
            UiRouter.Current.Layout(screen);
            var camera = OffroadStunts.Platform.Physics.Physics.MainCamera!;
            var arrow = GameplayRun.Any("Arrow");
            Assert.True(arrow.ActiveInHierarchy);
            var at = ToScreen(camera, arrow.Transform.Position, screen);
            foreach (var box in new[] { "TimerPanel", "SpeedPanel", "Cp_Image", "Minimap", "PauseButton" })
            {
                var r = GameplayRun.Any(box).GetComponent<UiElement>()!.ScreenRect;
                // The negative inset widens the box by 20 pixels a side, so the arrow's centre
                // must keep that distance and not merely miss the box.
                Assert.False(r.Inset(-20).Contains(at), $"the arrow at {at} lies under {box} {r}");
            }
        }
    }

    [Fact]
    public void The_celebration_is_a_short_burst_of_small_flakes_that_fade_above_the_road()
    {
        using var run = GameplayRun.Start(mode: 0, level: 0);
        run.Advance(0.5);
        run.Enter(GameplayRun.Find("Checkpoint_1")!);
        var win = GameplayRun.Any("WinPartical");
        Assert.True(win.ActiveInHierarchy);
        var screen = UiRouter.Current.ReferenceSize;
        int seen = 0;
        // 70 frames are about 1.17 s, enough to see the whole burst and its end while the object
        // itself is still on.
        for (int f = 0; f < 70; f++)
        {
            run.Host.Frame();
            UiRouter.Current.Layout(new Vector2(1280, 720));
            foreach (var flake in win.GetComponentsInChildren<Image>())
            {
                // A flake that has faded out may be anywhere, so the limits apply to visible ones.
                if (flake.Color.A <= 0)
                {
                    continue;
                }
                seen++;
                Assert.True(flake.Rect.Width <= 12 && flake.Rect.Height <= 12, $"flake {flake.Rect} is not small");
                Assert.True(flake.Rect.Bottom <= screen.Y * ScreenConfetti.LowestFraction + 0.5f, $"flake {flake.Rect} comes down over the road");
            }
        }
        // Without this count the checks above would pass on a burst that drew nothing. It asks for
        // more than ten visible frames per flake on average.
        Assert.True(seen > ScreenConfetti.Flakes * 10, "the burst was hardly drawn");
        // A second after it began nothing is left on screen, though the object stays on for its full 2 s.
        Assert.True(win.ActiveInHierarchy);
        Assert.All(win.GetComponentsInChildren<Image>(), i => Assert.False(i.GameObject.ActiveInHierarchy && i.Color.A > 0));
        // The world-space sparkle of old is gone: nothing particle-like rides with the truck.
        Assert.Null(win.GetComponent<OffroadStunts.Platform.Rendering.ParticleSystem>());
    }

    [Fact]
    public void The_minimap_places_the_checkpoints_the_finish_and_the_truck_where_they_are()
    {
        using var run = GameplayRun.Start(mode: 0, level: 0);
        run.Advance(0.5);
        var map = GameplayRun.Any("Minimap").GetComponent<HudMinimap>()!;
        // Inactive dots are left out, so the count must match the checkpoints of this level and
        // not those of a larger pool.
        var checkpoints = map.GameObject.Transform.Children.Where(t => t.GameObject.Name.StartsWith("Checkpoint", StringComparison.Ordinal) && t.GameObject.ActiveSelf).ToList();
        Assert.Equal(run.Run.CheckPoint.Length, checkpoints.Count);

        run.Enter("Finish");
        run.Host.Frame();
        var finishDot = map.GameObject.Transform.Find("Finish")!.GameObject.GetComponent<RectTransform>()!;
        // The dot's position is its corner, so half its size is added to get the centre to compare
        // with the truck.
        var finishCentre = finishDot.AnchoredPosition + finishDot.SizeDelta / 2;
        Assert.True(Vector2.Distance(map.TruckOnMap, finishCentre) < 8, $"truck at {map.TruckOnMap}, finish at {finishCentre}");

        // The truck at the start is far from the finish on the map, and inside it.
        using var again = GameplayRun.Start(mode: 0, level: 0);
        again.Advance(0.5);
        var map2 = GameplayRun.Any("Minimap").GetComponent<HudMinimap>()!;
        // The finish position comes from the first run's map. It can be compared here because both
        // runs load the same level and so draw the same map.
        Assert.True(Vector2.Distance(map2.TruckOnMap, finishCentre) > map2.Size / 3);
        Assert.InRange(map2.TruckOnMap.X, 0, map2.Size);
        Assert.InRange(map2.TruckOnMap.Y, 0, map2.Size);
        // The map turns so the route leaves the start upwards: a point 20 m on lies above the truck.
        var start = again.Run.Transform.Position;
        var route = LevelCatalog.LoadAll().Offroad!.Levels![0].Route;
        var ahead = Vector2.Normalize(new Vector2(route[1][0] - route[0][0], route[1][1] - route[0][1]));
        // Y grows downwards on the map, so a point above the truck has the smaller Y. The
        // direction comes from the first two route points, whose second number is the world's Z.
        Assert.True(map2.ToMap(new Vector2(start.X, start.Z) + 20 * ahead).Y < map2.TruckOnMap.Y);
    }

    /// <summary>
    /// Two readings: close to zero at rest, then within 3 km/h of the vehicle's own speed. The
    /// check for more than 10 keeps a truck that did not move from passing the second one.
    /// </summary>
    [Fact]
    public void The_speedometer_reads_the_trucks_road_speed_in_kmh()
    {
        using var run = GameplayRun.Start(mode: 0, level: 0);
        run.Advance(1);
        Assert.InRange(int.Parse(Text("SpeedText"), System.Globalization.CultureInfo.InvariantCulture), 0, 2);
        run.Host.Engine.Input.SetKey(Key.Up, true);
        run.Advance(3);
        var vehicle = run.Vehicle.GetComponent<Vehicle>()!;
        run.Host.Frame();
        int shown = int.Parse(Text("SpeedText"), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(shown > 10, $"{shown} km/h after three seconds of throttle");
        Assert.InRange(shown, vehicle.SpeedKmh - 3, vehicle.SpeedKmh + 3);
        run.Host.Engine.Input.SetKey(Key.Up, false);
    }

    /// <summary>The on-screen controls show only once the pointer drives, and go when keys or a gamepad take over.</summary>
    [Fact]
    public void On_screen_controls_follow_whoever_drives()
    {
        var model = new OnScreenControls();
        var input = new InputState { ScreenSize = new Vector2(1280, 720) };
        // One frame of input in the order the model needs: changes are fed between BeginFrame and
        // EndFrame, and Update runs before EndFrame closes the frame.
        void Frame(Action feed)
        {
            input.BeginFrame();
            feed();
            model.Update(input, ControlScheme.TouchButtons);
            input.EndFrame();
        }

        // The rows run in order on one model, so each expects a result that depends on those
        // before it. Letting go of the pointer keeps the controls on; a key or gamepad turns them
        // off. A press at height 60, on the HUD band, does not count as driving, while one at 500
        // does.
        var steps = new (string What, Action Feed, bool Shown)[]
        {
            ("nothing yet", () => { }, false),
            ("keys drive", () => input.SetKey(Key.Up, true), false),
            ("keys let go", () => input.SetKey(Key.Up, false), false),
            ("a press on the HUD band", () => input.SetPointer(new Vector2(640, 60), true), false),
            ("released", () => input.SetPointer(new Vector2(640, 60), false), false),
            ("a press on the throttle", () => input.SetPointer(new Vector2(1200, 650), true), true),
            ("held", () => { }, true),
            ("released", () => input.SetPointer(new Vector2(1200, 650), false), true),
            ("a gamepad drives", () => input.GamepadThrottle = 0.8f, false),
            ("the gamepad lets go", () => input.GamepadThrottle = 0, false),
            ("a press on the road", () => input.SetPointer(new Vector2(640, 500), true), true),
            ("released", () => input.SetPointer(new Vector2(640, 500), false), true),
            ("A steers", () => input.SetKey(Key.A, true), false),
        };
        foreach (var (what, feed, shown) in steps)
        {
            Frame(feed);
            Assert.True(model.PointerDriving == shown, $"after {what}: shown {model.PointerDriving}");
        }
    }

    /// <summary>
    /// Finds inactive objects too, so a label on a hidden panel can be read; a test that cares
    /// whether it shows checks Active as well.
    /// </summary>
    private static string Text(string name) => GameplayRun.Any(name).GetComponent<Label>()!.Text;

    /// <summary>
    /// Projects a world point to pixels. The camera looks along its negative Z, so depth is
    /// -local.Z, and the point must lie in front of it. FieldOfView is the vertical angle in
    /// degrees; dividing by 360 instead of 180 halves it. X is also divided by the aspect ratio,
    /// and Y is flipped because screens count downwards. A point straight ahead has local X and Y
    /// of 0 and lands at (640, 360) on a 1280 by 720 screen.
    /// </summary>
    private static Vector2 ToScreen(OffroadStunts.Platform.Rendering.Camera camera, Vector3 world, Vector2 screen)
    {
        var local = Vector3.Transform(world - camera.Transform.Position, Quaternion.Inverse(camera.Transform.Rotation));
        float tanHalf = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float x = (local.X / -local.Z / (tanHalf * screen.X / screen.Y) + 1) / 2 * screen.X;
        float y = (1 - local.Y / -local.Z / tanHalf) / 2 * screen.Y;
        return new Vector2(x, y);
    }
}
