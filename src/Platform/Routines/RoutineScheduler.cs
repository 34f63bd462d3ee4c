/*
 * Drives game routines and delayed method calls from a clock it only reads. Start runs a routine
 * at once up to its first wait and keeps its handle in a list; each Tick resumes the routines
 * whose wait is over, then invokes the delayed calls that have fallen due. Stopping or cancelling
 * just clears a flag and Tick does the removal, so game code may start, stop or schedule while a
 * pass walks the lists. Call entries are pooled: Schedule takes one and Tick returns it.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Routines;

/// <summary>Runs every behaviour's routines and delayed calls, once a frame, after Update.</summary>
public sealed class RoutineScheduler
{
    /// <summary>
    /// Shared by all schedulers. A failed lookup is cached as null too, so a missing name is
    /// searched for once per type and parameter count.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> MethodCache = new();
    /// <summary>
    /// Slack in seconds for rounding in the clock: a wait until 2.0 is over at 1.9999995 instead of
    /// costing one more frame.
    /// </summary>
    private const double Epsilon = 1e-6;

    private readonly TimeState _time;
    private readonly List<RoutineHandle> _routines = new();
    private readonly List<ScheduledCall.Entry> _calls = new(16);
    // Entries whose call has run or was dropped, for the next Invoke.
    private readonly Stack<ScheduledCall.Entry> _freeCalls = new();

    internal RoutineScheduler(TimeState time)
    {
        _time = time;
        // A few entries made with the scene, so its first delayed calls (a gust, a celebration) make none.
        for (int i = 0; i < 16; i++)
        {
            _freeCalls.Push(new ScheduledCall.Entry());
        }
    }

    public int RunningCount => _routines.Count;

    internal RoutineHandle Start(Behaviour owner, IEnumerator routine, string? name)
    {
        var handle = new RoutineHandle(owner, name ?? NameOf(routine));
        if (!owner.IsActiveAndEnabled && !owner.GameObject.World.Building)
        {
            Log.Error($"routine {handle.Name} not started: {owner} is inactive");
            handle.IsRunning = false;
            return handle;
        }
        handle.Stack.Push(routine);
        // Listed before the first step, so a routine that stops its owner's routines from its own
        // body finds itself and ends.
        _routines.Add(handle);
        Step(handle);
        return handle;
    }

    internal RoutineHandle StartByName(Behaviour owner, string methodName, object? argument)
    {
        // A null argument selects the method without parameters. For an iterator method Invoke
        // only builds the iterator; its body first runs in Start.
        var method = FindMethod(owner.GetType(), methodName, argument is null ? 0 : 1);
        if (method is null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            throw new MissingMethodException(owner.GetType().Name, methodName);
        }
        var routine = (IEnumerator)method.Invoke(owner, argument is null ? null : [argument])!;
        return Start(owner, routine, methodName);
    }

    internal void StopByName(Behaviour owner, string name)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner && r.Name == name)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (r.Owner == owner)
            {
                r.IsRunning = false;
            }
        }
    }

    internal void StopAllOf(GameObject go)
    {
        foreach (var r in _routines)
        {
            if (r.Owner.GameObject == go)
            {
                r.IsRunning = false;
            }
        }
    }

    internal ScheduledCall Schedule(Behaviour owner, string methodName, float delay)
    {
        var method = FindMethod(owner.GetType(), methodName, 0) ?? throw new MissingMethodException(owner.GetType().Name, methodName);
        var entry = _freeCalls.Count > 0 ? _freeCalls.Pop() : new ScheduledCall.Entry();
        entry.Owner = owner;
        entry.Name = methodName;
        entry.Method = method;
        // A negative delay counts as zero. With the scaled clock at 12.0, a delay of 1.5 falls due
        // at 13.5.
        entry.DueScaledTime = _time.ScaledTime + Math.Max(0, delay);
        entry.IsPending = true;
        _calls.Add(entry);
        return new ScheduledCall(entry);
    }

    /// <summary>
    /// A null name cancels all of the owner's calls. Tick checks the flag before each call, so one
    /// cancelled by an earlier call of the same pass does not run.
    /// </summary>
    internal void CancelScheduled(Behaviour owner, string? name)
    {
        foreach (var c in _calls)
        {
            if (c.Owner == owner && (name is null || c.Name == name))
            {
                c.IsPending = false;
            }
        }
    }

    internal bool IsScheduled(Behaviour owner, string name)
    {
        foreach (var c in _calls)
        {
            if (c.IsPending && c.Owner == owner && c.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    internal void CancelAllOf(Behaviour owner)
    {
        StopAll(owner);
        CancelScheduled(owner, null);
    }

    /// <summary>Resumes routines whose wait is over and runs delayed calls that are due. Allocation-free when nothing changes.</summary>
    internal void Tick()
    {
        // Routines started during this pass were stepped already; index-based loop sees them but skips them by frame.
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            // A routine started in Update of frame 10 was stepped then, so it is skipped in that
            // frame's pass and resumes in frame 11 at the earliest, even after a wait of zero
            // seconds.
            if (r.IsRunning && r.LastStepFrame < _time.FrameCount && IsWaitOver(r))
            {
                Step(r);
            }
        }
        _routines.RemoveAll(static r => !r.IsRunning);

        // Calls scheduled by the calls run here wait for the next pass: a call that schedules itself with no
        // delay then runs once a frame instead of looping forever inside this one.
        int scheduled = _calls.Count;
        for (int i = 0; i < scheduled; i++)
        {
            var c = _calls[i];
            if (c.IsPending && _time.ScaledTime + Epsilon >= c.DueScaledTime)
            {
                // Cleared before the call, so a method that schedules itself again gets another
                // entry and this one is still recycled below.
                c.IsPending = false;
                if (!c.Owner.IsDestroyed)
                {
                    Guard(c.Owner, c.Name, c.Method);
                }
            }
        }
        // Moves pending calls to the front in their order and recycles the rest: of done, pending,
        // done, the second moves to slot 0 and the last two slots are cut.
        int kept = 0;
        for (int i = 0; i < _calls.Count; i++)
        {
            var c = _calls[i];
            if (c.IsPending)
            {
                _calls[kept++] = c;
            }
            else
            {
                // Handles still held to this call no longer reach the entry once it is used again.
                c.Use++;
                c.Owner = null!;
                c.Method = null!;
                _freeCalls.Push(c);
            }
        }
        _calls.RemoveRange(kept, _calls.Count - kept);
    }

    /// <summary>
    /// Waiting on a routine looks only at its running flag, so one that was stopped or failed
    /// releases its waiter too. A routine that yields one it has just started sits before it in the
    /// list, so when that one runs out during a pass, the waiter resumes a frame later.
    /// </summary>
    private bool IsWaitOver(RoutineHandle r) => r.Wait switch
    {
        WaitKind.Frame => true,
        WaitKind.Scaled => _time.ScaledTime + Epsilon >= r.WaitUntilTime,
        WaitKind.Real => _time.RealTime + Epsilon >= r.WaitUntilTime,
        WaitKind.Condition => r.WaitCondition!(),
        WaitKind.Routine => !r.WaitRoutine!.IsRunning,
        _ => true,
    };

    private void Step(RoutineHandle r)
    {
        r.LastStepFrame = _time.FrameCount;
        while (r.IsRunning)
        {
            var top = r.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
#pragma warning disable CA1031 // a routine is game code: whatever it throws ends it and is logged
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error($"routine {r.Name} on {r.Owner} failed: {e.GetType().Name}: {e.Message}");
                r.IsRunning = false;
                return;
            }
            if (!more)
            {
                // A finished nested iterator hands back to the one that yielded it within the same
                // frame; the routine ends when the outermost is done.
                r.Stack.Pop();
                if (r.Stack.Count == 0)
                {
                    r.IsRunning = false;
                    return;
                }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Wait = WaitKind.Frame;
                    return;
                case WaitForSeconds w:
                    r.Wait = WaitKind.Scaled;
                    r.WaitUntilTime = _time.ScaledTime + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = WaitKind.Real;
                    r.WaitUntilTime = _time.RealTime + w.Seconds;
                    return;
                case WaitUntil w:
                    r.Wait = WaitKind.Condition;
                    r.WaitCondition = w.Condition;
                    return;
                case RoutineHandle other:
                    r.Wait = WaitKind.Routine;
                    r.WaitRoutine = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    // Any other yielded value, such as a number, waits one frame like null.
                    r.Wait = WaitKind.Frame;
                    return;
            }
        }
    }

    /// <summary>
    /// Invoke wraps what the method throws in a TargetInvocationException, so the inner exception
    /// is the one logged. It goes no further, and Tick carries on with the calls after it.
    /// </summary>
    private static void Guard(Behaviour owner, string what, MethodInfo method)
    {
        try
        {
            method.Invoke(owner, null);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Log.Error($"{what} on {owner} failed: {e.InnerException.GetType().Name}: {e.InnerException.Message}");
        }
        catch (Exception e) when (e is ArgumentException or TargetParameterCountException or TargetException or MemberAccessException or InvalidOperationException or NotSupportedException)
        {
            Log.Error($"{what} on {owner} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    // Found once per type and name; a delayed call made every few seconds then costs only its own handle.
    private static MethodInfo? FindMethod(Type type, string name, int parameterCount) =>
        MethodCache.GetOrAdd((type, name, parameterCount), static key =>
        {
            // Goes level by level from the most derived type, because reflection does not return a
            // base type's private methods when asked for the derived type. Overloads are told
            // apart by parameter count alone.
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name == key.Item2 && m.GetParameters().Length == key.Item3)
                    {
                        return m;
                    }
                }
            }
            return null;
        });

    /// <summary>The method name of a compiler-built iterator ("&lt;LoadingScene&gt;d__3" is LoadingScene).</summary>
    private static string NameOf(IEnumerator routine)
    {
        var typeName = routine.GetType().Name;
        int open = typeName.IndexOf('<', StringComparison.Ordinal);
        int close = typeName.IndexOf('>', StringComparison.Ordinal);
        // A hand-written iterator class has no angle brackets in its name, so its type name is
        // used whole.
        return open >= 0 && close > open ? typeName[(open + 1)..close] : typeName;
    }
}
