/*
 * Fills a replay tape to its reserved capacity and then adds one step more. ReplayTape is static,
 * so the test clears it before and after to keep its state apart from other tests. VehicleStarted
 * must come before OnStep, as it opens the tape that the steps go to.
 */
using System.Numerics;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Replays;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Records;

/// <summary>The tape keeps to the room it reserved: a run that outlasts it stops being recorded instead of growing.</summary>
public class ReplayTapeLimitTests
{
    [Fact]
    public void A_run_past_ten_minutes_of_steps_is_no_longer_recorded_and_says_so()
    {
        using var host = TestHost.WithScene(scene => _ = new GameObject("empty"));
        var owner = new object();
        ReplayTape.Clear();
        ReplayTape.VehicleStarted(owner, _ => false);
        var tape = ReplayTape.Recording!;
        // The limit is read from the list itself, so the test holds for whatever room the tape
        // reserves.
        int room = tape.Steps.Capacity;
        var input = new StepInput(0.5f, 1f, 0f, StepActions.None);
        for (int i = 0; i < room; i++)
        {
            ReplayTape.OnStep(owner, input, Vector3.Zero, Quaternion.Identity);
        }
        Assert.Same(tape, ReplayTape.Recording);
        Assert.Equal(room, tape.Steps.Count);

        // The local reference keeps the dropped tape reachable, so its capacity can still be
        // checked.
        ReplayTape.OnStep(owner, input, Vector3.Zero, Quaternion.Identity);
        Assert.Null(ReplayTape.Recording);
        Assert.Equal(room, tape.Steps.Capacity); // never grown
        Assert.Contains(Log.Lines, l => l.Contains("is no longer recorded", StringComparison.Ordinal));
        ReplayTape.Clear();
    }
}
