using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Platform.Sdk.Analytics;

/// <summary>
/// The stand-in analytics SDK's app: the dependency check-and-fix and the default instance. The check
/// finishes on a worker thread, as the real SDK's does on a phone. Test switches make it fail.
/// </summary>
public sealed class FirebaseApp
{
    public const string DefaultName = "[DEFAULT]";

    private static readonly object Gate = new();
    private static FirebaseApp? _default;
    private static DependencyStatus _testStatus = DependencyStatus.Available;
    private static DependencyCheckFault _testFault = DependencyCheckFault.None;

    static FirebaseApp()
    {
        RunState.OnReset(() =>
        {
            lock (Gate)
            {
                _default = null;
                _testStatus = DependencyStatus.Available;
                _testFault = DependencyCheckFault.None;
            }
        });
    }

    private FirebaseApp(string name)
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>The app every caller shares; made on first use. Safe from any thread.</summary>
    public static FirebaseApp DefaultInstance
    {
        get
        {
            lock (Gate)
            {
                return _default ??= new FirebaseApp(DefaultName);
            }
        }
    }

    /// <summary>Test switch: the status the next checks yield (Available unless a test says otherwise).</summary>
    public static DependencyStatus TestDependencyStatus
    {
        get { lock (Gate) { return _testStatus; } }
        set { lock (Gate) { _testStatus = value; } }
    }

    /// <summary>Test switch: how the next checks misbehave.</summary>
    public static DependencyCheckFault TestCheckFault
    {
        get { lock (Gate) { return _testFault; } }
        set { lock (Gate) { _testFault = value; } }
    }

    /// <summary>Makes the dependency check fail with <paramref name="status"/> (script-friendly form of the switch).</summary>
    public static void FailDependencyCheck(DependencyStatus status) => TestDependencyStatus = status;

    /// <summary>Checks, and where it can fixes, what the SDK needs on the device. The task finishes on a worker thread.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        DependencyStatus status;
        DependencyCheckFault fault;
        lock (Gate)
        {
            status = _testStatus;
            fault = _testFault;
        }
        return fault switch
        {
            DependencyCheckFault.Throws => throw new InvalidOperationException("the analytics dependency check could not start"),
            DependencyCheckFault.Faults => Task.Run(new Func<DependencyStatus>(FailOnWorker)),
            DependencyCheckFault.Cancelled => Task.Run(() => status, new CancellationToken(canceled: true)),
            // Nothing ever completes it: a check stuck on the device.
            DependencyCheckFault.NeverCompletes => new TaskCompletionSource<DependencyStatus>(TaskCreationOptions.RunContinuationsAsynchronously).Task,
            _ => Task.Run(() => status),
        };
    }

    private static DependencyStatus FailOnWorker() => throw new InvalidOperationException("the analytics dependency check failed");

    public override string ToString() => Name;
}
