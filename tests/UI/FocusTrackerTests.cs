/*
 * Feeds window readings to a FocusTracker and compares the pause and focus callbacks that reach a
 * behaviour in a running scene, including their order.
 */
using OffroadStunts.Platform.Input;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.UI;

public sealed class FocusTrackerTests
{
    /// <summary>
    /// Both callbacks write to one list, so a swap such as pause before blur fails the test.
    /// </summary>
    private sealed class WindowProbe : Platform.Scenes.Behaviour
    {
        public readonly List<string> Events = new();

        public override void OnApplicationPause(bool paused) => Events.Add(paused ? "pause" : "resume");

        public override void OnApplicationFocus(bool focused) => Events.Add(focused ? "focus" : "blur");
    }

    // Readings are "F" focused, "-" not focused, "M" minimised (which also takes the focus).
    [Theory]
    [InlineData("F - F", "blur focus")]
    [InlineData("F M F", "blur pause resume focus")]
    [InlineData("- F M -", "focus blur pause resume")]
    [InlineData("F - M F", "blur pause resume focus")]
    [InlineData("M F", "resume focus")]
    [InlineData("F F", "")]
    [InlineData("-", "")]
    public void Minimise_is_the_background_and_focus_is_only_focus(string readings, string expected)
    {
        WindowProbe probe = null!;
        // The scene is built while the host starts, so the probe is set before the first reading.
        using var host = TestHost.WithScene(_ => probe = new Platform.Scenes.GameObject("Probe").AddComponent<WindowProbe>());
        var tracker = new FocusTracker();

        foreach (var r in readings.Split(' '))
        {
            // The first reading raises nothing and is only the starting state: "M F" gives "resume
            // focus" with no pause before it.
            tracker.Update(focused: r == "F", minimised: r == "M");
        }

        Assert.Equal(expected, string.Join(' ', probe.Events));
    }
}
