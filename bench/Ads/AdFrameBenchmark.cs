using System.Diagnostics;
using OffroadStunts.Game.Ads;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Sdk.Ads;

namespace OffroadStunts.Bench.Ads;

/// <summary>
/// Frames with the ad manager and the stand-in network running: the menu scene with the top adaptive and the
/// bottom-right medium banner on screen (refreshing every 60 s), then with a rewarded ad counting down.
/// </summary>
public static class AdFrameBenchmark
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20_000;
        using var host = new HeadlessHost(GameScenes.Create());
        host.Start(0);
        host.Advance(6.5);
        var network = AdNetwork.For(host.Engine);
        network.Screen.Close(); // the boot's app-open ad
        host.Advance(1.5);
        AdmobAdsManager.instance!.ShowTopAdaptiveBanner();
        AdmobAdsManager.instance.ShowBottomRightLargeBanner();
        host.Frames(120);
        Measure($"menu with {network.Screen.VisibleBanners.Count} banners", host, frames);

        AdmobAdsManager.instance.ShowRewardedVideo(() => { });
        host.Frames(60); // past the show's own events
        Measure("rewarded ad counting down (its label changes once a second)", host, 180); // the countdown is 5 s
        return 0;
    }

    private static void Measure(string label, HeadlessHost host, int frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Frames(frames);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{label}: {frames / watch.Elapsed.TotalSeconds:F0} frames/s, {(double)allocated / frames:F1} bytes allocated per frame on the main thread ({frames} frames)");
    }
}
