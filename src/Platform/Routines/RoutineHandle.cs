/*
 * State of one routine: a stack of nested iterators, the wait it is in, and a flag that, once
 * cleared, makes the scheduler drop it.
 */
using System.Collections;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Routines;

/// <summary>A running routine. Yield it from another routine to wait until it ends.</summary>
public sealed class RoutineHandle
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal RoutineHandle(Behaviour owner, string name)
    {
        Owner = owner;
        Name = name;
    }

    public Behaviour Owner { get; }

    public string Name { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Only the field matching Wait counts; the others may hold leftovers of earlier waits.
    /// </summary>
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal Func<bool>? WaitCondition;
    internal RoutineHandle? WaitRoutine;
    internal long LastStepFrame;

    public void Stop() => IsRunning = false;
}

internal enum WaitKind
{
    Frame,
    Scaled,
    Real,
    Condition,
    Routine,
}
