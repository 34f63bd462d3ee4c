/*
 * Checks which widget receives a press, how the canvas maps to the window, and what a click
 * reports. Each test builds a Fixture, whose buttons count their clicks by name, and then acts in
 * one of two ways: Tap feeds the engine's pointer and runs frames, while UiRouter.Current.Click
 * and the script runner address an object directly. Both ways end in the same click actions, so
 * the counts can be compared whichever was used. The router is reached through the static
 * UiRouter.Current, so the fixture's host has to be alive while it is used.
 */
using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Scripting;
using OffroadStunts.Platform.UI;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.UI;

public sealed class UiRouterTests
{
    /// <summary>
    /// Two buttons overlapping in the middle of the screen (Front drawn over Back), a third alone, and an
    /// inactive overlay that covers everything. Counts of clicks per button name.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// A name is missing until its button is first clicked; Count reads that as 0.
        /// </summary>
        public readonly Dictionary<string, int> Clicks = new();
        public Button Back = null!, Front = null!, Alone = null!;
        public Image Overlay = null!;
        public readonly HeadlessHost Host;

        public Fixture()
        {
            Host = TestHost.WithScene(_ =>
            {
                var canvas = Ui.Canvas();
                Back = Make(canvas.Transform, "Back", new UiRect(500, 300, 200, 100));
                // Back spans x 500 to 700 and Front 600 to 800, so they share 600 to 700. Front is
                // made later, which makes it the later sibling and puts it on top.
                Front = Make(canvas.Transform, "Front", new UiRect(600, 300, 200, 100));
                Alone = Make(canvas.Transform, "Alone", new UiRect(40, 40, 100, 50));
                // The higher sort order puts this canvas above the buttons' canvas, so the overlay
                // covers them once it is active.
                var top = Ui.Canvas("Top", sortOrder: 10);
                Overlay = Ui.Overlay(top.Transform, "Loading", new Color(0, 0, 0, 0.5f));
                Overlay.GameObject.SetActive(false);
            });
        }

        private Button Make(Transform parent, string name, UiRect box) =>
            Ui.Button(parent, name, name, box, () => Clicks[name] = Clicks.GetValueOrDefault(name) + 1);

        public int Count(string name) => Clicks.GetValueOrDefault(name);

        /// <summary>A player's tap at a point in window pixels: down one frame, up the next.</summary>
        public void Tap(Vector2 p)
        {
            // Down and up each need a frame of their own: with both set before one frame, only the
            // last pointer state would be left to see.
            Host.Engine.Input.SetPointer(p, true);
            Host.Frame();
            Host.Engine.Input.SetPointer(p, false);
            Host.Frame();
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Topmost_interactable_widget_takes_the_press_and_non_interactable_ones_are_passed_over()
    {
        using var f = new Fixture();
        var overlap = new Vector2(650, 350);

        f.Tap(overlap);
        Assert.Equal((0, 1), (f.Count("Back"), f.Count("Front")));

        // A non-interactable widget on top is not a target: the one beneath it gets the press.
        f.Front.Interactable = false;
        f.Tap(overlap);
        Assert.Equal((1, 1), (f.Count("Back"), f.Count("Front")));

        // Same for a disabled button component.
        f.Front.Interactable = true;
        f.Front.Enabled = false;
        f.Tap(overlap);
        Assert.Equal((2, 1), (f.Count("Back"), f.Count("Front")));

        // Sibling order decides: moving Back last puts it on top.
        f.Front.Enabled = true;
        // Taking Back out of its parent and adding it again makes it the last child. The path
        // lookup below confirms that it is back under the canvas before the tap relies on it.
        f.Back.Transform.SetParent(null);
        f.Back.Transform.SetParent(f.Front.Transform.Parent, keepWorldPosition: false);
        Assert.Equal(UiRouter.Current.FindPath("Canvas/Back"), f.Back.GameObject);
        f.Tap(overlap);
        Assert.Equal((3, 1), (f.Count("Back"), f.Count("Front")));
    }

    [Fact]
    public void Release_away_from_the_button_does_not_click_and_the_pressed_look_shows_while_held()
    {
        using var f = new Fixture();
        var input = f.Host.Engine.Input;
        var image = f.Alone.GetComponent<Image>()!;
        // Read before the press, as the reference for both the pressed and the disabled look.
        var normal = image.DrawColor;

        input.SetPointer(new Vector2(60, 60), true);
        f.Host.Frame();
        Assert.True(f.Alone.IsPressed);
        Assert.NotEqual(normal, image.DrawColor);

        // The pointer leaves the button while still down, and only then is let go, so press and
        // release fall on different places.
        input.SetPointer(new Vector2(400, 600), true);
        f.Host.Frame();
        input.SetPointer(new Vector2(400, 600), false);
        f.Host.Frame();
        Assert.Equal(0, f.Count("Alone"));
        Assert.False(f.Alone.IsPressed);

        f.Alone.Interactable = false;
        // No frame runs after Interactable changes, so DrawColor has to reflect the new state as
        // soon as it is read.
        Assert.Equal(f.Alone.DisabledTint.A * normal.A, image.DrawColor.A, 3);
    }

    [Fact]
    public void An_active_overlay_takes_presses_meant_for_what_lies_beneath()
    {
        using var f = new Fixture();
        f.Overlay.GameObject.SetActive(true);

        f.Tap(new Vector2(60, 60));
        // A click addressed to the object itself is still subject to covering: it is refused with
        // the name of what lies on top, just as the tap had no effect.
        var result = UiRouter.Current.Click(f.Alone.GameObject);

        Assert.Equal(0, f.Count("Alone"));
        Assert.Equal(ClickOutcome.Covered, result.Outcome);
        Assert.Equal("click Alone: covered by Loading, nothing happens", result.Message);

        f.Overlay.GameObject.SetActive(false);
        Assert.True(UiRouter.Current.Click(f.Alone.GameObject).Clicked);
        // The count is 1 after three attempts, so neither of the two covered ones was kept and
        // delivered later.
        Assert.Equal(1, f.Count("Alone"));
    }

    /// <summary>
    /// The scale follows the tighter side: 640x720 is 0.5 of 1280 wide but 1 of 720 high, and gives
    /// 0.5. There the tap lands at (30, 30), inside the button's scaled box from (20, 20) to (70,
    /// 45).
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 720, 0.5f)]
    public void The_canvas_scales_to_the_window_and_pointer_positions_are_window_pixels(int w, int h, float scale)
    {
        using var f = new Fixture();
        f.Host.Engine.Input.ScreenSize = new Vector2(w, h);

        f.Tap(new Vector2(60, 60) * scale);

        Assert.Equal(1, f.Count("Alone"));
        Assert.Equal(scale, UiRouter.Current.Scale, 4);
        Assert.Equal(new UiRect(40, 40, 100, 50).Scaled(scale), f.Alone.ScreenRect);
    }

    [Fact]
    public void Anchors_follow_a_wider_window_and_a_full_screen_overlay_covers_all_of_it()
    {
        using var f = new Fixture();
        f.Host.Engine.Input.ScreenSize = new Vector2(1920, 720);
        f.Alone.RectTransform.Anchor(Ui.Anchors.TopRight, new Vector2(-10, 10), new Vector2(100, 50));
        f.Overlay.GameObject.SetActive(true);

        // Layout is called directly, so the rectangles can be read without running a frame.
        UiRouter.Current.Layout(f.Host.Engine.Input.ScreenSize);

        // The right edge sits 10 in from 1920, at 1910, and the width of 100 puts the left edge at
        // 1810. The height is still 720, so the scale stays 1.
        Assert.Equal(new UiRect(1810, 10, 100, 50), f.Alone.ScreenRect);
        Assert.Equal(new UiRect(0, 0, 1920, 720), f.Overlay.ScreenRect);
    }

    [Fact]
    public void Clicking_by_script_says_what_happened_and_fails_only_on_a_missing_object()
    {
        using var f = new Fixture();
        f.Front.Interactable = false;
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var driver = new HeadlessScriptDriver(f.Host.Engine, f.Host.Clock);

        // The third command names the label inside Back, and the click counts for the button that
        // holds it. Only the fourth fails the run; a button that is not interactable is merely
        // reported.
        int code = new ScriptRunner([typeof(Engine).Assembly]).Run(
            "click Canvas/Alone\nclick Front\nclick Canvas/Back/Text\nclick Canvas/Nope\n", driver, output, errors);

        Assert.Equal(ScriptRunner.ExpectationFailed, code);
        // Trimming the entries also removes the carriage return that StringWriter adds on Windows.
        Assert.Equal(
            ["> clicked Canvas/Alone", "> click Front: not interactable, nothing happens", "> clicked Canvas/Back/Text", "> click Canvas/Nope: no such object"],
            output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.Contains("script:4", errors.ToString(), StringComparison.Ordinal);
        Assert.Equal((1, 1, 0), (f.Count("Alone"), f.Count("Back"), f.Count("Front")));
    }

    [Fact]
    public void A_failing_click_action_is_logged_and_the_others_still_run()
    {
        using var f = new Fixture();
        f.Alone.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        f.Alone.OnClick.AddListener(() => f.Clicks["after"] = 1);

        UiRouter.Current.Click(f.Alone.GameObject);

        // The counting action was added before the throwing one and "after" behind it, so the two
        // ones show that actions on both sides of the failure ran.
        Assert.Equal((1, 1), (f.Count("Alone"), f.Count("after")));
        Assert.Contains(f.Host.LogLines, l => l.Contains("an action of Alone failed: InvalidOperationException: boom", StringComparison.Ordinal));
    }
}
