/*
 * Drives the router's keyboard and pad navigation over a canvas built afresh for each test. A test
 * usually puts the focus on a known widget with FocusForNavigation, taps through NavPlayer, then
 * reads where the focus went and what landed in the shared list of presses. Navigation focus,
 * which the arrows move, is distinct from the router's Focused widget, which is the text field
 * while it takes typing.
 */
using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.UI;

/// <summary>
/// A small panel laid out as
///   A  B
///   C  S (slider)
///   T (text field)  K (back)
/// and, under a full-screen overlay that covers it, nothing reachable but what sits on the overlay.
/// </summary>
public sealed class NavigationRouterTests : IDisposable
{
    /// <summary>
    /// What was activated, in order: a button adds its name, the text field adds T: and the
    /// submitted text.
    /// </summary>
    private readonly List<string> _pressed = new();
    private readonly HeadlessHost _host;
    private readonly NavPlayer _keys;

    public NavigationRouterTests()
    {
        _host = TestHost.WithScene(_ =>
        {
            var c = Ui.Canvas("Root").Transform;
            foreach (var (name, x, y) in new[] { ("A", 100f, 100f), ("B", 400f, 100f), ("C", 100f, 300f), ("K", 400f, 500f) })
            {
                var b = Ui.Button(c, name, name, new UiRect(x, y, 200, 60), () => _pressed.Add(name));
                // K alone is the back widget, so Esc has one possible target on this canvas.
                b.IsBack = name == "K";
            }
            Ui.Slider(c, "S", new UiRect(400, 315, 300, 30), 0.5f);
            Ui.TextInput(c, "T", new UiRect(100, 500, 200, 60), onSubmit: t => _pressed.Add("T:" + t));
        });
        _keys = new NavPlayer(_host, pad: false);
        // A first frame without input, so the tests start from a scene that has already run.
        _host.Frame();
    }

    public void Dispose() => _host.Dispose();

    private static Selectable W(string name) => UiRouter.Current.FindPath(name)!.GetComponent<Selectable>()!;

    private string? Focus => _keys.Focus?.GameObject.Name;

    /// <summary>
    /// Looks for the frame in the draw list, because the focus being set and the focus being shown
    /// are separate things to check.
    /// </summary>
    private bool FocusDrawn => UiRouter.Current.BuildDrawList().Items.ToArray().Any(c => c.Kind == UiDrawKind.Focus);

    [Theory]
    [InlineData("A", Key.Right, "B")]
    [InlineData("A", Key.Down, "C")]
    [InlineData("B", Key.Down, "S")]
    [InlineData("C", Key.Right, "S")]
    [InlineData("C", Key.Down, "T")]
    [InlineData("S", Key.Down, "K")]
    [InlineData("K", Key.Left, "T")]
    [InlineData("A", Key.Up, "A")] // nothing above: the focus stays
    [InlineData("A", Key.Tab, "B")]
    [InlineData("S", Key.Tab, "T")]
    [InlineData("K", Key.Tab, "A")] // round again
    public void Arrows_go_to_the_nearest_widget_that_way_and_tab_follows_reading_order(string from, Key key, string to)
    {
        // Reading order here is A, B, C, S, T, K. The slider starts 15 lower than C but is 30 high
        // against 60, so both centres lie at y 330 and the two count as one row: Right from C
        // reaches S, and Tab from S goes on to T.
        UiRouter.Current.FocusForNavigation(W(from));
        _keys.Tap(key);
        Assert.Equal(to, Focus);
    }

    [Fact]
    public void The_first_key_shows_the_focus_on_the_first_widget_and_a_pointer_press_hides_it()
    {
        Assert.Null(Focus);
        Assert.False(FocusDrawn);
        // The first key only brings the focus up: had it also moved, Down would have ended on C.
        _keys.Tap(Key.Down);
        Assert.Equal("A", Focus);
        Assert.True(FocusDrawn);
        var input = _host.Engine.Input;
        // The point (5, 5) lies outside every widget, so the press can hide the frame without
        // activating anything, as the empty list below confirms.
        input.SetPointer(new Vector2(5, 5), true);
        _host.Frame();
        input.SetPointer(new Vector2(5, 5), false);
        _host.Frame();
        Assert.False(FocusDrawn);
        Assert.Empty(_pressed);
    }

    [Fact]
    public void Enter_presses_esc_presses_the_back_widget_and_a_widget_that_cannot_be_pressed_is_passed_over()
    {
        UiRouter.Current.FocusForNavigation(W("A"));
        _keys.Tap(Key.Enter);
        _keys.Tap(Key.Escape);
        Assert.Equal(["A", "K"], _pressed);
        // Esc takes the focus along to the widget it presses.
        Assert.Equal("K", Focus);

        W("B").Interactable = false;
        UiRouter.Current.FocusForNavigation(W("A"));
        _keys.Tap(Key.Right);
        Assert.Equal("S", Focus); // B passed over
        UiRouter.Current.FocusForNavigation(W("A"));
        new NavPlayer(_host, pad: true).Tap(PadInput.DPadDown);
        Assert.Equal("C", Focus);
        // The focused widget turned off: the focus finds the panel's first again.
        W("C").GameObject.SetActive(false);
        // The router picks a new focus while running a frame, not at the moment the widget is
        // switched off.
        _host.Frame();
        Assert.Equal("A", Focus);
    }

    [Fact]
    public void Enter_on_the_field_starts_typing_without_confirming_and_enter_again_confirms()
    {
        UiRouter.Current.FocusForNavigation(W("T"));
        _keys.Tap(Key.Enter);
        Assert.Same(W("T"), UiRouter.Current.Focused);
        // The Enter that opens the field must not also submit it; a submit would have left T: in
        // the list.
        Assert.Empty(_pressed);
        // Queued before the tap, so the text and the Left key arrive in the same frame.
        _host.Engine.Input.Typed.Append("Jo");
        _keys.Tap(Key.Left); // along the line: stays in the field
        Assert.Same(W("T"), UiRouter.Current.Focused);
        _keys.Tap(Key.Enter);
        Assert.Equal(["T:Jo"], _pressed);
        Assert.Null(UiRouter.Current.Focused);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_by_a_twentieth()
    {
        UiRouter.Current.FocusForNavigation(W("S"));
        _keys.Tap(Key.Right);
        _keys.Tap(Key.Right);
        // Two steps of 0.05 from 0.5 give 0.6, and one step back on the pad gives 0.55. Left and
        // Right are used up by the slider, so the focus does not move to C.
        Assert.Equal(0.6f, ((Slider)W("S")).Value, 4);
        new NavPlayer(_host, pad: true).Tap(PadInput.DPadLeft);
        Assert.Equal(0.55f, ((Slider)W("S")).Value, 4);
        Assert.Equal("S", Focus);
    }

    [Fact]
    public void Under_a_covering_overlay_only_its_own_widgets_take_the_focus()
    {
        var overlay = Ui.Overlay(UiRouter.Current.FindPath("Root")!.Transform, "Cover", new Platform.Rendering.Color(0, 0, 0, 0.5f));
        Ui.Button(overlay.Transform, "OK", "OK", new UiRect(600, 600, 100, 50), () => _pressed.Add("OK"));
        _host.Frame();
        var seen = new HashSet<string>();
        // Five tabs with a single widget on the overlay: the focus has to come back to OK each
        // time, while the widgets beneath stay active but out of reach.
        for (int i = 0; i < 5; i++)
        {
            _keys.Tap(Key.Tab);
            seen.Add(Focus!);
        }
        Assert.Equal(["OK"], seen);
        _keys.Tap(Key.Escape); // no back widget on the overlay: nothing
        Assert.Empty(_pressed);
    }
}
