using OffroadStunts.Platform.Input;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.UI;

public sealed class FocusTrackerTests
{
    private sealed class PauseProbe : Platform.Scenes.Behaviour
    {
        public readonly List<bool> Events = new();

        public override void OnApplicationPause(bool paused) => Events.Add(paused);
    }

    [Theory]
    [InlineData(new[] { true, false, false, true }, new[] { true, false })]
    [InlineData(new[] { false, true, false }, new[] { false, true })]
    [InlineData(new[] { true, true }, new bool[0])]
    public void Focus_changes_after_the_first_reading_raise_paused_and_resumed(bool[] readings, bool[] expected)
    {
        PauseProbe probe = null!;
        using var host = TestHost.WithScene(_ => probe = new Platform.Scenes.GameObject("Probe").AddComponent<PauseProbe>());
        var tracker = new FocusTracker();

        foreach (var active in readings)
        {
            tracker.Update(active);
        }

        Assert.Equal(expected, probe.Events);
    }
}
