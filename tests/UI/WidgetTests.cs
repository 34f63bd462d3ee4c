/*
 * Checks the slider, text input and toggle through the same input and router that the running UI
 * uses. Each test builds its widget on a canvas in a test host and keeps it in a local variable
 * set by the scene callback. Pointer, key and typed input is set on host.Engine.Input and takes
 * effect in the next host.Frame(), whereas UiRouter.Current.Click acts at once. Results are read
 * from the widget, from its callback and, for looks, from the draw list.
 */
using System.Numerics;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.UI;

public sealed class WidgetTests
{
    [Fact]
    public void Slider_follows_the_pointer_within_its_range_and_reports_each_change()
    {
        Slider slider = null!;
        var seen = new List<float>();
        using var host = TestHost.WithScene(_ =>
        {
            var canvas = Ui.Canvas();
            slider = Ui.Slider(canvas.Transform, "Volume", new UiRect(100, 100, 400, 20), value: 0.5f, onValueChanged: seen.Add);
        });
        var input = host.Engine.Input;

        // The track runs from x 100 to 500, so 200 gives (200 - 100) / 400 = 0.25. The later 900
        // lies past the end and is held at 1.
        input.SetPointer(new Vector2(200, 110), true); // a quarter along
        host.Frame();
        input.SetPointer(new Vector2(900, 110), true); // dragged past the end
        host.Frame();
        input.SetPointer(new Vector2(900, 110), false);
        host.Frame();

        // Exactly two reports: neither the starting value of 0.5 nor the release adds one.
        Assert.Equal([0.25f, 1f], seen);
        slider.Value = float.NaN;
        slider.Value = -3;
        // The slider still accepts values after NaN, and -3 is raised to the lower end of the
        // range.
        Assert.Equal(0f, slider.Value);

        slider.MaxValue = 100; // stat bars use larger ranges
        slider.Value = 35;
        Assert.Equal(0.35f, slider.NormalizedValue, 4);
    }

    [Fact]
    public void Text_input_takes_any_text_removes_whole_characters_and_confirms_on_enter()
    {
        TextInput field = null!;
        Button other = null!;
        string? submitted = null;
        using var host = TestHost.WithScene(_ =>
        {
            var canvas = Ui.Canvas();
            field = Ui.TextInput(canvas.Transform, "Name", new UiRect(100, 100, 300, 40), onSubmit: s => submitted = s);
            other = Ui.Button(canvas.Transform, "Other", "x", new UiRect(600, 100, 100, 40));
        });
        var input = host.Engine.Input;

        Assert.True(UiRouter.Current.Click(field.GameObject).Clicked);
        Assert.True(field.IsFocused);
        // The tab at the end is a control character and must not reach the text.
        input.Typed.Append("Zoë 👍🏽\t");
        host.Frame();
        Assert.Equal("Zoë 👍🏽", field.Text);

        input.SetKey(Key.Backspace, true);
        host.Frame();
        Assert.Equal("Zoë ", field.Text); // the emoji with its skin tone goes as one

        // Backspace is let go before the next frame, so that it is not still held while the new
        // text arrives.
        input.SetKey(Key.Backspace, false);
        input.Typed.Append(new string('W', 5000));
        host.Frame();
        input.SetKey(Key.Enter, true);
        host.Frame();
        // Four characters are left from before, "Zoë" and a space, plus the 5000 typed.
        Assert.Equal(5004, submitted?.Length);
        Assert.False(field.IsFocused);

        // Typing while another widget was pressed goes nowhere.
        UiRouter.Current.Click(field.GameObject);
        // Pressing the other widget takes the focus from the field, so the text typed next has no
        // receiver.
        UiRouter.Current.Click(other.GameObject);
        input.Typed.Append("lost");
        host.Frame();
        Assert.Equal(5004, field.Text.Length);

        // The long text is drawn clipped to the field's box.
        var list = UiRouter.Current.BuildDrawList();
        var text = list.Items.ToArray().Single(c => c.Kind == UiDrawKind.Text && c.Text!.StartsWith("Zoë", StringComparison.Ordinal));
        Assert.True(text.KeepEnd);
        // The intersection equals the clip only when the clip lies wholly inside the field's box.
        Assert.True(field.ScreenRect.Intersect(text.Clip) == text.Clip);
    }

    [Fact]
    public void Toggle_flips_its_mark_object_and_the_draw_order_is_the_hierarchy_order()
    {
        Toggle toggle = null!;
        GameObject mark = null!;
        bool? last = null;
        using var host = TestHost.WithScene(_ =>
        {
            var canvas = Ui.Canvas();
            Ui.FullPanel(canvas.Transform, "Back", Color.Blue);
            toggle = Ui.Toggle(canvas.Transform, "Sound", new UiRect(10, 10, 40, 40), onValueChanged: v => last = v);
            mark = Ui.Image(toggle.Transform, "Check", new UiRect(5, 5, 30, 30), null, Color.Green).GameObject;
            toggle.Mark = mark;
            // Set after Mark is assigned, so the toggle starts off without calling onValueChanged.
            toggle.SetIsOnWithoutNotify(false);
            Ui.Label(canvas.Transform, "Title", "Hello", new UiRect(0, 0, 200, 40));
        });

        UiRouter.Current.Click(toggle.GameObject);
        Assert.True(toggle.IsOn);
        Assert.True(mark.ActiveSelf);
        Assert.True(last);
        UiRouter.Current.Click(toggle.GameObject);
        Assert.False(mark.ActiveSelf);

        // Switched on again because an inactive mark would be absent from the draw list.
        toggle.IsOn = true;
        var names = UiRouter.Current.BuildDrawList().Items.ToArray().Select(c => c.Kind == UiDrawKind.Text ? c.Text : c.Color.ToString()).ToList();
        // A parent comes before its child and siblings follow creation order: the panel, the
        // toggle's own grey, its mark, then the label.
        Assert.Equal([Color.Blue.ToString(), new Color(0.9f, 0.9f, 0.9f).ToString(), Color.Green.ToString(), "Hello"], names);
    }
}
