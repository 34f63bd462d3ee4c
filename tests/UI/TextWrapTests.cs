/*
 * Checks how text is broken into lines and sized to fit its box, from the bare algorithm to the
 * commands that are drawn. The first two tests call TextWrap.Break directly with a width function,
 * so they need no scene. The other two build labels in a test host, run a frame, and then read
 * both the label's own state and the list from UiRouter.Current.BuildDrawList(). A command is
 * matched to its label by comparing its clip with the label's ScreenRect, so labels in one test
 * need boxes that differ.
 */
using OffroadStunts.Platform.UI;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.UI;

public sealed class TextWrapTests
{
    // One unit a text element: widths are easy to read off the cases.
    private static float Letters(string s) => new System.Globalization.StringInfo(s).LengthInTextElements;

    /// <summary>
    /// Spaces at a break disappear, but an empty line between two line breaks stays as "". A word
    /// wider than the line starts on a line of its own and is cut by width: 18 letters at width 6
    /// give verylo, ngword and indeed. Width 0 leaves the text whole, while 0.5, too narrow for a
    /// single letter, still puts one on each line.
    /// </summary>
    [Theory]
    [InlineData("", 10, new string[0])]
    [InlineData("short", 10, new[] { "short" })]
    [InlineData("the quick brown fox", 10, new[] { "the quick", "brown fox" })]
    [InlineData("exactly ten", 10, new[] { "exactly", "ten" })]
    [InlineData("abc  def   ghi", 7, new[] { "abc", "def", "ghi" })]
    [InlineData("a verylongwordindeed b", 6, new[] { "a", "verylo", "ngword", "indeed", "b" })]
    [InlineData("one\ntwo three\r\n\nfour", 5, new[] { "one", "two", "three", "", "four" })]
    [InlineData("wide", 0, new[] { "wide" })]
    [InlineData("ab", 0.5f, new[] { "a", "b" })]
    [InlineData("👍🏽👍🏽👍🏽👍🏽 Zoe\u0308", 3, new[] { "👍🏽👍🏽👍🏽", "👍🏽", "Zoe\u0308" })]
    public void Breaks_at_spaces_line_breaks_and_inside_over_long_words(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextWrap.Break(text, width, Letters));
    }

    [Fact]
    public void Every_line_fits_and_no_letter_is_lost_with_a_proportional_measure()
    {
        const string text = "Ads are personalised with your data only if you agree. You can play either way, Wi-Fi or not: mmmmmmmmmmmmmmmmmmmmmmmmmmmmmm.";
        var m = ApproximateTextMeasurer.Instance;
        var lines = TextWrap.Break(text, 300, s => m.Width(s, 22));
        Assert.True(lines.Count > 2);
        Assert.All(lines, l => Assert.True(m.Width(l, 22) <= 300, l));
        // Spaces are removed from both sides because a break swallows the space it falls on.
        Assert.Equal(text.Replace(" ", "", StringComparison.Ordinal), string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
    }

    [Fact]
    public void A_wrapping_label_draws_a_line_per_command_placed_by_its_alignment_and_clipped_to_its_box()
    {
        Label label = null!, plain = null!;
        using var host = TestHost.WithScene(_ =>
        {
            var canvas = Ui.Canvas();
            label = Ui.Label(canvas.Transform, "Body", "one two three four five six", new UiRect(100, 100, 100, 200), 20);
            label.WordWrap = true;
            label.Alignment = TextAlignment.LowerRight;
            plain = Ui.Label(canvas.Transform, "Plain", "one two three four five six", new UiRect(100, 400, 100, 40), 20);
        });
        host.Frame();

        var list = UiRouter.Current.BuildDrawList();
        var wrapped = list.Items.ToArray().Where(c => c.Clip == label.ScreenRect).ToArray();
        Assert.True(wrapped.Length >= 3);
        Assert.Equal(label.WrappedLines, wrapped.Select(c => c.Text));
        // The lines are already placed vertically through their own rectangles, so of LowerRight
        // only the right-hand part is left for the command.
        Assert.All(wrapped, c => Assert.Equal(TextAlignment.UpperRight, c.Alignment));
        Assert.All(wrapped, c => Assert.True(TextMeasurer.Current.Width(c.Text!, c.FontSize) <= label.ScreenRect.Width, c.Text));
        // Lower alignment: the last line sits on the box's bottom, the lines 1.2 font heights apart.
        Assert.Equal(label.ScreenRect.Bottom, wrapped[^1].Rect.Bottom, 3);
        // Font size 20 times 1.2 gives 24, with the canvas at scale 1.
        Assert.Equal(24f, wrapped[1].Rect.Y - wrapped[0].Rect.Y, 3);
        // Without wrapping: one command with the whole text, as before.
        Assert.Single(list.Items.ToArray(), c => c.Text == plain.Text);

        // The same text, size and box reuse the lines; a new text breaks again.
        var first = label.WrappedLines[0];
        UiRouter.Current.BuildDrawList();
        // Compares references, not text: an equal string from a second break would not pass.
        Assert.Same(first, label.WrappedLines[0]);
        label.Text = "changed";
        UiRouter.Current.BuildDrawList();
        Assert.Equal(["changed"], label.WrappedLines);
    }

    [Fact]
    public void A_label_that_shrinks_to_fit_steps_down_the_type_scale_only_as_far_as_its_text_needs()
    {
        const string name = "Maximilian Alexanderson";
        // Box width, text, the size drawn: as set while it fits, the next step that fits, the smallest when none does.
        var cases = new (float Width, string Text, float Size)[]
        {
            (330, "Ann", TypeScale.Heading),
            (330, name, TypeScale.Body),
            (200, name, TypeScale.Caption),
            (50, name, TypeScale.Caption),
        };
        var labels = new Label[cases.Length];
        using var host = TestHost.WithScene(_ =>
        {
            var canvas = Ui.Canvas();
            for (int i = 0; i < cases.Length; i++)
            {
                // Boxes 48 high placed 60 apart do not overlap, which lets the clip alone pick out
                // each label's command below.
                labels[i] = Ui.Label(canvas.Transform, "Name" + i, cases[i].Text, new UiRect(0, 60 * i, cases[i].Width, 48), TypeScale.Heading);
                labels[i].ShrinkToFit = true;
            }
        });
        host.Frame();

        var list = UiRouter.Current.BuildDrawList();
        float scale = UiRouter.Current.Scale;
        for (int i = 0; i < cases.Length; i++)
        {
            // The fitted size is in canvas units; the draw command carries the same size
            // multiplied by the scale.
            Assert.Equal(cases[i].Size, labels[i].FittedFontSize(scale));
            var drawn = Assert.Single(list.Items.ToArray(), c => c.Clip == labels[i].ScreenRect);
            Assert.Equal(cases[i].Size * scale, drawn.FontSize, 3);
        }
        // A shorter text goes back up to the label's own size.
        labels[1].Text = "Ann";
        // This box is 330 wide, the width at which "Ann" kept the heading size in the first case.
        Assert.Equal(TypeScale.Heading, labels[1].FittedFontSize(scale));
    }
}
