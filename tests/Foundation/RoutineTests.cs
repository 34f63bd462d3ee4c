/*
 * Checks when routines and delayed calls run, and what stops them. Fixture gives a running host
 * and a CountingBehaviour whose Steps and Journal record what ran, and the tests move time on with
 * host.Advance. Steps includes the first step, which runs inside StartRoutine, so expected counts
 * start from 1 per routine.
 */
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Foundation;

public class RoutineTests
{
    /// <summary>
    /// The scene callback assigns b while the host is being made, so b is set by the time it is
    /// returned. The caller owns the host and must dispose it.
    /// </summary>
    private static (OffroadStunts.Platform.Hosting.HeadlessHost Host, CountingBehaviour B) Fixture()
    {
        CountingBehaviour b = null!;
        var host = TestHost.WithScene(_ => b = new GameObject("r").AddComponent<CountingBehaviour>());
        return (host, b);
    }

    [Fact]
    public void Starting_by_name_runs_the_first_step_before_the_starter_goes_on()
    {
        var (host, b) = Fixture();
        using var _ = host;
        b.StartRoutine(nameof(CountingBehaviour.Ticker), 1f);
        Assert.Equal(1, b.Steps);
    }

    /// <summary>
    /// Three routines take one step each. Stopping Ticker ends both of its instances, and the range
    /// allows for rounding in the tenth 0.1 s wait.
    /// </summary>
    [Fact]
    public void Stopping_by_name_stops_every_running_instance_of_that_name_only()
    {
        var (host, b) = Fixture();
        using var _ = host;
        b.StartRoutine(nameof(CountingBehaviour.Ticker), 0.1f);
        b.StartRoutine(b.Ticker(0.1f)); // by reference: its name is still Ticker
        b.StartRoutine(nameof(CountingBehaviour.RealTicker), 0.1f);
        Assert.Equal(3, b.Steps);

        b.StopRoutine(nameof(CountingBehaviour.Ticker));
        host.Advance(1.0);
        // Only the real-time ticker goes on: ten more steps in one second.
        Assert.InRange(b.Steps, 3 + 9, 3 + 10);
    }

    /// <summary>
    /// A one-second wait resumes once per whole scaled second: 2 s at scale 0.5 give 1 resume, and
    /// at 1e-4 it takes 10000 real seconds to get one. The extra 0.05 s keeps a wait due right at
    /// the end from being missed.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.0, 2)]
    [InlineData(0.5f, 2.0, 1)]
    [InlineData(1e-4f, 2.0, 0)]
    [InlineData(1e-4f, 10000.0, 1)]
    public void Scaled_waits_stretch_with_the_time_scale(float scale, double realSeconds, int expectedResumes)
    {
        var (host, b) = Fixture();
        using var _ = host;
        Time.TimeScale = scale;
        b.StartRoutine(b.Ticker(1f));
        host.Advance(realSeconds + 0.05);
        Assert.Equal(1 + expectedResumes, b.Steps);
    }

    /// <summary>
    /// The 2 s wait is still pending at 1.95 s and over at 2.05 s. By the scaled clock only about
    /// 0.0002 s would have passed.
    /// </summary>
    [Fact]
    public void Real_waits_ignore_the_time_scale()
    {
        var (host, b) = Fixture();
        using var _ = host;
        Time.TimeScale = 1e-4f;
        b.StartRoutine(b.RealTicker(2f));
        host.Advance(1.95);
        Assert.Equal(1, b.Steps);
        host.Advance(0.1);
        Assert.Equal(2, b.Steps);
    }

    [Fact]
    public void Deactivating_the_object_ends_its_routines_for_good()
    {
        var (host, b) = Fixture();
        using var _ = host;
        b.StartRoutine(b.RealTicker(0.5f));
        b.GameObject.SetActive(false);
        host.Advance(1);
        b.GameObject.SetActive(true);
        host.Advance(2);
        // Three seconds would have been enough for several 0.5 s waits, so a count of 1 shows that
        // reactivating does not resume the routine.
        Assert.Equal(1, b.Steps);
    }

    [Fact]
    public void A_delayed_call_by_name_runs_after_scaled_seconds_and_can_be_cancelled()
    {
        var (host, b) = Fixture();
        using var _ = host;
        b.Invoke(nameof(CountingBehaviour.Ping), 1f);
        var cancelled = b.Invoke(nameof(CountingBehaviour.Ping), 1.5f);
        host.Advance(0.9);
        Assert.DoesNotContain("b.Ping", b.Journal);
        cancelled.Cancel();
        host.Advance(2);
        Assert.Single(b.Journal, "b.Ping");
    }

    /// <summary>
    /// A handle must stand for one call and not for the entry that holds it. Otherwise cancelling
    /// the finished first call would remove the second, and the journal would show one Ping.
    /// </summary>
    [Fact]
    public void A_handle_kept_after_its_call_ran_does_not_reach_the_next_call()
    {
        var (host, b) = Fixture();
        using var _ = host;
        var first = b.Invoke(nameof(CountingBehaviour.Ping), 0.5f);
        host.Advance(1);
        Assert.False(first.IsPending);
        // The second call is made after the first has run, so it may reuse the first one's entry.
        var second = b.Invoke(nameof(CountingBehaviour.Ping), 0.5f);
        first.Cancel();
        Assert.True(second.IsPending);
        host.Advance(1);
        Assert.Equal(["b.Ping", "b.Ping"], b.Journal.Where(j => j == "b.Ping"));
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(2.5)]
    [InlineData(6.0)]
    public void A_frame_wait_chain_resumes_once_per_frame_over_a_sweep(double seconds)
    {
        var (host, b) = Fixture();
        using var _ = host;
        int frames = 0;
        IEnumerator<object?> EveryFrame()
        {
            while (true)
            {
                frames++;
                yield return null;
            }
        }
        b.StartRoutine(EveryFrame());
        // The host runs 60 frames a second, so 2.5 s are 150 resumes, and the step taken at the
        // start makes 151.
        int expected = (int)Math.Round(seconds * 60);
        host.Advance(seconds);
        Assert.Equal(1 + expected, frames);
    }
}
