using System.Reflection;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Routines;

/// <summary>A delayed call of a behaviour's own operation; cancel it to drop the call.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Behaviour owner, string name, MethodInfo method, double dueScaledTime)
    {
        Owner = owner;
        Name = name;
        Method = method;
        DueScaledTime = dueScaledTime;
    }

    public Behaviour Owner { get; }

    public string Name { get; }

    internal MethodInfo Method { get; }

    public double DueScaledTime { get; }

    public bool IsPending { get; internal set; } = true;

    public void Cancel() => IsPending = false;
}
