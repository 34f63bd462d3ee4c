using System.Collections.Concurrent;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;
using static OffroadStunts.Tests.Ads.ManagerHost;

namespace OffroadStunts.Tests.Ads;

/// <summary>
/// The ad manager's side of the SDK's threads: its callbacks arrive on the SDK's worker, and everything its
/// handlers do (their log lines among it) must happen on the main thread.
/// </summary>
public class AdManagerThreadTests
{
    [Fact]
    public void Every_handler_of_the_ad_manager_runs_on_the_main_thread()
    {
        var written = new ConcurrentQueue<(string Line, int Thread)>();
        void Record(LogLevel level, string line)
        {
            if (line.StartsWith("ZR >> ", StringComparison.Ordinal))
            {
                written.Enqueue((line, Environment.CurrentManagedThreadId));
            }
        }
        Log.LineWritten += Record;
        int main;
        try
        {
            using var ads = new ManagerHost();
            main = ads.Host.Engine.MainThread;
            SceneManager.LoadScene(1);
            ads.Host.Settle();
            var screen = ads.Network.Screen;
            // Each step as a player would take it, then every callback it causes delivered and handled.
            Action[] steps =
            [
                M.ShowTopAdaptiveBanner, () => screen.Click(),
                M.ShowInterstitial, () => screen.Close(),
                () => M.ShowRewardedVideo(() => { }), () => screen.Watch(), () => screen.Close(),
                M.ShowAppOpenAd, () => screen.Close(),
            ];
            foreach (var step in steps)
            {
                step();
                ads.Host.Settle();
            }
        }
        finally
        {
            Log.LineWritten -= Record;
        }
        // Each of these is written only inside a handler: initialisation, loads, impressions, closes, the reward.
        string[] handlerLines =
        [
            "ZR >> Adapter: com.google.android.gms.ads.MobileAds is initialized.",
            "ZR >> Admob:iad:Loaded_H_Ecpm",
            "ZR >> Admob:iad:Displayed_H_Ecpm",
            "ZR >> Admob:iad:Closed_H_Ecpm",
            "ZR >> Admob:rad:Loaded_H_Ecpm",
            "ZR >> Admob:rad:Displayed_H_Ecpm",
            "ZR >> give reward to user after watching rAd_H_Ecpm",
            "ZR >> Admob:rad:Closed_H_Ecpm",
            "ZR >> Admob:smallAdaptiveBanner:Loaded_H_Ecpm",
            "ZR >> Admob:mediumBanner:Loaded_H_Ecpm",
            "ZR >> Admob:aoad:Loaded_H_Ecpm",
            "ZR >> Admob:aoad:Closed_H_Ecpm",
        ];
        var lines = written.Select(w => w.Line).ToList();
        Assert.All(handlerLines, l => Assert.Contains(l, lines));
        Assert.Empty(written.Where(w => w.Thread != main).Select(w => w.Line));
    }
}
