using System.Collections;
using System.Globalization;
using System.Numerics;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Net;
using OffroadStunts.Platform.Routines;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Analytics;

namespace OffroadStunts.Game.Analytics;

/// <summary>
/// Brings up the analytics SDK when its scene starts and sends the level-start events. Keeps its own
/// diagnostic lines in a bounded text buffer.
/// </summary>
public class FirebaseSetup : Behaviour
{
    public FirebaseApp? app;
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;
    public bool isFirebaseInitialized;
    public string topic = "TestTopic";
    public string logText = "";
    public const int kMaxLogSize = 16382;
    public Vector2 scrollViewVector = Vector2.Zero;

    /// <summary>Real seconds after which a dependency check that has not finished is reported (once).</summary>
    public const float StuckCheckSeconds = 30f;

    // The check's continuation appends on a worker thread while the main thread may too; without the
    // lock one of two simultaneous lines would be lost.
    private readonly object _logGate = new();

    /// <summary>The continuation of this behaviour's dependency check, once started (tests await it).</summary>
    internal Task? DependencyCheck { get; private set; }

    public override void Start()
    {
        Task<DependencyStatus> check;
        try
        {
            check = FirebaseApp.CheckAndFixDependenciesAsync();
        }
#pragma warning disable CA1031 // the SDK's check may fail to start in any way; the game goes on without analytics
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"Could not resolve all Firebase dependencies: {e.GetType().Name}: {e.Message}");
            return;
        }
        // The default scheduler keeps the continuation off the main thread even if the check is already done.
        DependencyCheck = check.ContinueWith(OnDependenciesChecked, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        StartRoutine(ReportStuckCheck(check));
    }

    // Worker thread: touches only app, isFirebaseInitialized and logText, and the thread-safe log.
    private void OnDependenciesChecked(Task<DependencyStatus> task)
    {
        if (!task.IsCompletedSuccessfully)
        {
            var error = task.Exception?.Flatten().InnerExceptions.FirstOrDefault();
            Log.Error(error is null
                ? "Could not resolve all Firebase dependencies: the check was cancelled"
                : $"Could not resolve all Firebase dependencies: {error.GetType().Name}: {error.Message}");
            return;
        }
#pragma warning disable RS0030 // The task has finished: reading its result does not block.
        var status = task.Result;
#pragma warning restore RS0030
        if (status != DependencyStatus.Available)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}", status));
            return;
        }
        app = FirebaseApp.DefaultInstance;
        InitializeFirebase();
    }

    // A check that never finishes blocks nothing; it is only said once, so the silence has a reason in the log.
    // A late result is still taken when it comes.
    private static IEnumerator ReportStuckCheck(Task check)
    {
        yield return new WaitForSecondsRealtime(StuckCheckSeconds);
        if (!check.IsCompleted)
        {
            Log.Error($"Could not resolve all Firebase dependencies: the check has not finished after {StuckCheckSeconds:0} s");
        }
    }

    /// <summary>Writes <paramref name="s"/> to the log and to the buffer, dropping the oldest whole lines past <see cref="kMaxLogSize"/>.</summary>
    public void DebugLog(string s)
    {
        s ??= "";
        Log.Info(s);
        lock (_logGate)
        {
            string text = logText + s + "\n";
            int excess = text.Length - kMaxLogSize;
            if (excess > 0)
            {
                // Cutting after the first line feed at or past excess - 1 drops the fewest whole lines that make it fit.
                int cut = text.IndexOf('\n', excess - 1);
                text = cut < 0 ? "" : text[(cut + 1)..];
            }
            logText = text;
        }
    }

    /// <summary>Says how an SDK task ended; true only when it completed.</summary>
    protected bool LogTaskCompletion(Task task, string operation)
    {
        bool complete = false;
        if (task.IsCanceled)
        {
            DebugLog(operation + " canceled.");
        }
        else if (task.IsFaulted)
        {
            DebugLog(operation + " encounted an error.");
            foreach (var inner in task.Exception!.Flatten().InnerExceptions)
            {
                DebugLog(inner.ToString());
            }
        }
        else if (task.IsCompleted)
        {
            DebugLog(operation + " completed");
            complete = true;
        }
        return complete;
    }

    private void InitializeFirebase()
    {
        DebugLog("Firebase Messaging Initialized");
        isFirebaseInitialized = true;
    }

    /// <summary>Sends the level-start events: six with a network, three without.</summary>
    public void MyLevelEvent()
    {
        if (Network.Reachability != NetworkReachability.NotReachable)
        {
            FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventLevelStart);
            FirebaseAnalytics.LogEvent("MyLevel", "LevelTest" + 1, 1);
            FirebaseAnalytics.LogEvent("GameStart");
        }
        FirebaseAnalytics.LogEvent("MyLevel", "LevelTest" + 1, 1);
        FirebaseAnalytics.LogEvent("GameStart");
        FirebaseAnalytics.LogEvent(FirebaseAnalytics.EventLevelStart);
    }
}
