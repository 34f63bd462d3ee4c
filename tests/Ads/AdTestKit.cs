using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Sdk.Ads;

namespace OffroadStunts.Tests.Ads;

/// <summary>
/// Frames for ad tests: after each frame the SDK's worker is given the moment it needs to deliver, so what
/// it hands to the main thread is there for the next frame and runs repeat exactly.
/// </summary>
internal static class AdTestKit
{
    public static AdNetwork Network(this HeadlessHost host) => AdNetwork.For(host.Engine);

    public static void AdFrame(this HeadlessHost host)
    {
        host.Frame();
        WaitWorker(host);
    }

    public static void AdFrames(this HeadlessHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.AdFrame();
        }
    }

    public static void AdAdvance(this HeadlessHost host, double seconds) =>
        host.AdFrames((int)Math.Ceiling(seconds / HeadlessHost.FrameSeconds - 1e-9));

    /// <summary>Runs frames until nothing waits in the network, the worker or the dispatcher (or fails after <paramref name="maxSeconds"/>).</summary>
    public static void Settle(this HeadlessHost host, double maxSeconds = 30)
    {
        int frames = (int)(maxSeconds / HeadlessHost.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            host.AdFrame();
            var n = host.Network();
            if (n.IsSettled && host.Engine.Dispatcher.Pending == 0)
            {
                host.AdFrame();
                if (n.IsSettled && host.Engine.Dispatcher.Pending == 0)
                {
                    return;
                }
            }
        }
        Assert.Fail("the ad network did not settle");
    }

    public static bool AdRunUntil(this HeadlessHost host, Func<bool> condition, double maxSeconds)
    {
        int frames = (int)Math.Ceiling(maxSeconds / HeadlessHost.FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }
            host.AdFrame();
        }
        return condition();
    }

    private static void WaitWorker(HeadlessHost host)
    {
        var worker = host.Network().Worker;
        Assert.True(SpinWait.SpinUntil(() => worker.IsIdle, TimeSpan.FromSeconds(10)), "the SDK worker did not finish");
    }
}
