/*
 * Checks what starting the gameplay scene sends to analytics, and how FirebaseSetup's dependency
 * check ends in success, failure or not at all. GameplayAnalyticsRun sets the network or the fault
 * before the scene starts, runs one frame and records the log with its levels and threads. The
 * check continues off the main thread, so tests await CheckFinished before they read its results.
 * The level events are independent of it: they must be in the file whether or not Firebase was
 * initialised.
 */
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Net;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Analytics;

namespace OffroadStunts.Tests.Analytics;

public class LevelEventTests
{
    private const string LevelStart = "level_start";

    /// <summary>
    /// With a network the scene sends six events, without one only three. The last three are the
    /// same in both orders, which AssertUninitialisedButSending relies on.
    /// </summary>
    public static TheoryData<NetworkReachability, string[]> Orders => new()
    {
        { NetworkReachability.NotReachable, ["MyLevel", "GameStart", LevelStart] },
        { NetworkReachability.ReachableViaCarrierDataNetwork, [LevelStart, "MyLevel", "GameStart", "MyLevel", "GameStart", LevelStart] },
        { NetworkReachability.ReachableViaLocalAreaNetwork, [LevelStart, "MyLevel", "GameStart", "MyLevel", "GameStart", LevelStart] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public async Task Starting_the_gameplay_scene_writes_the_level_events_in_order(NetworkReachability network, string[] expected)
    {
        using var run = GameplayAnalyticsRun.Start(h => h.Engine.Reachability.Override = network);
        await run.CheckFinished();
        var startedAt = run.Host.Clock.StartUtc;

        var events = run.Events();
        Assert.Equal(expected, events.Select(e => e.Name));
        Assert.All(events, e => Assert.Equal(e.Name == "MyLevel" ? "LevelTest1=1" : null, e.Param));
        // Events carry the host's clock, not the machine's, so an exact comparison holds: nothing
        // has moved that clock past its start yet.
        Assert.All(events, e => Assert.Equal(startedAt, e.Time));
        // Every event also goes to the log, in the same order.
        var logged = run.Lines().Where(l => l.Line.StartsWith("analytics event ", StringComparison.Ordinal)).Select(l => l.Line);
        Assert.Equal(expected.Select(n => n == "MyLevel" ? "analytics event MyLevel LevelTest1=1" : "analytics event " + n), logged);
    }

    [Fact]
    public async Task Each_level_start_appends_one_more_set_with_the_time_of_that_start()
    {
        using var run = GameplayAnalyticsRun.Start(h => h.Engine.Reachability.Override = NetworkReachability.NotReachable);
        await run.CheckFinished();
        // Moves the clock on so that the two sets get different times.
        run.Host.Advance(5);
        var reloadAt = run.Host.Engine.TimeState.UtcNow;
        SceneManager.LoadScene(SceneIndex.Gameplay);
        run.Host.Frame();
        await run.CheckFinished();
        // Further frames give any repeated sending a chance to show up in the count.
        run.Host.Frames(10);

        var events = run.Events();
        Assert.Equal(6, events.Count);
        // Index 2 is the last event of the first set and index 3 the first of the second.
        Assert.True(events[3].Time >= reloadAt && events[3].Time > events[2].Time);
    }

    public static TheoryData<DependencyStatus> FailedStatuses => new()
    {
        DependencyStatus.UnavailableOther,
        DependencyStatus.UnavailableUpdating,
        DependencyStatus.UnavailableMissing,
    };

    [Fact]
    public async Task An_available_check_takes_the_default_app_on_a_worker_thread()
    {
        using var run = GameplayAnalyticsRun.Start();
        await run.CheckFinished();
        var setup = run.Setup;

        Assert.Same(FirebaseApp.DefaultInstance, setup.app);
        Assert.True(setup.isFirebaseInitialized);
        Assert.Equal("Firebase Messaging Initialized\n", setup.logText);
        // A passed check leaves this field at UnavailableOther, so success has to be read from
        // isFirebaseInitialized and app.
        Assert.Equal(DependencyStatus.UnavailableOther, setup.dependencyStatus);
        var line = Assert.Single(run.Lines(), l => l.Line == "Firebase Messaging Initialized");
        // Code run from this continuation is not on the engine's main thread.
        Assert.NotEqual(run.Host.Engine.MainThread, line.Thread);
        Assert.Empty(run.Errors());
    }

    [Theory]
    [MemberData(nameof(FailedStatuses))]
    public async Task A_status_other_than_available_writes_one_error_and_leaves_it_uninitialised(DependencyStatus status)
    {
        // The status is set in the callback because that runs after the engine's reset and before
        // the scene starts the check.
        using var run = GameplayAnalyticsRun.Start(_ => FirebaseApp.FailDependencyCheck(status));
        await run.CheckFinished();
        run.Host.Frames(5);

        Assert.Equal(["Could not resolve all Firebase dependencies: " + status], run.Errors());
        AssertUninitialisedButSending(run);
    }

    [Theory]
    [InlineData(DependencyCheckFault.Throws)]
    [InlineData(DependencyCheckFault.Faults)]
    [InlineData(DependencyCheckFault.Cancelled)]
    public async Task A_check_that_throws_fails_or_is_cancelled_writes_one_error_and_the_game_goes_on(DependencyCheckFault fault)
    {
        using var run = GameplayAnalyticsRun.Start(_ => FirebaseApp.TestCheckFault = fault);
        await run.CheckFinished();
        // Goes past the stuck-check limit to show that a check which has already ended badly is
        // not reported a second time as unfinished.
        run.Host.Advance(FirebaseSetupStuck + 1);

        var error = Assert.Single(run.Errors());
        Assert.StartsWith("Could not resolve all Firebase dependencies: ", error, StringComparison.Ordinal);
        AssertUninitialisedButSending(run);
    }

    [Fact]
    public void A_check_that_never_finishes_blocks_nothing_and_is_reported_once()
    {
        // CheckFinished is not awaited here, since this task never completes and the test would
        // hang.
        using var run = GameplayAnalyticsRun.Start(_ => FirebaseApp.TestCheckFault = DependencyCheckFault.NeverCompletes);
        long frame = run.Host.Engine.TimeState.FrameCount;

        // At 29 seconds, one short of the limit, there must be no report yet.
        run.Host.Advance(FirebaseSetupStuck - 1);
        Assert.Empty(run.Errors());
        // The pause slows scaled time; the report is on real time all the same.
        OffroadStunts.Platform.Timing.Time.TimeScale = 1e-4f;
        // This passes the 30 second limit in real time, while scaled time moves by only 0.0002
        // seconds. The next 120 seconds show that the report is not repeated.
        run.Host.Advance(2);
        run.Host.Advance(120);

        Assert.Equal(["Could not resolve all Firebase dependencies: the check has not finished after 30 s"], run.Errors());
        // At least 60 frames for each of the last 120 seconds, 7200 in all, so the waiting check
        // did not hold up the loop.
        Assert.True(run.Host.Engine.TimeState.FrameCount > frame + 60 * 120);
        AssertUninitialisedButSending(run);
    }

    private const float FirebaseSetupStuck = Game.Analytics.FirebaseSetup.StuckCheckSeconds;

    /// <summary>
    /// Takes only the last three events, because callers that leave the network at its default may
    /// have more before them.
    /// </summary>
    private static void AssertUninitialisedButSending(GameplayAnalyticsRun run)
    {
        var setup = run.Setup;
        Assert.Null(setup.app);
        Assert.False(setup.isFirebaseInitialized);
        Assert.Equal("", setup.logText);
        Assert.DoesNotContain(run.Lines(), l => l.Line == "Firebase Messaging Initialized");
        // The level events do not wait for the SDK.
        Assert.Equal(["MyLevel", "GameStart", LevelStart], run.Events().TakeLast(3).Select(e => e.Name));
    }
}
