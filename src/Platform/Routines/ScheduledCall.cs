using System.Reflection;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Routines;

/// <summary>
/// A delayed call of a behaviour's own operation; cancel it to drop the call. A handle to one pending entry of
/// the scheduler: entries are used again once their call has run or been dropped (a gust every few seconds then
/// costs nothing), and a handle kept past that no longer reaches the entry's next call.
/// </summary>
public readonly struct ScheduledCall
{
    private readonly Entry? _entry;
    private readonly int _use;

    internal ScheduledCall(Entry entry)
    {
        _entry = entry;
        _use = entry.Use;
        Owner = entry.Owner;
        Name = entry.Name;
        DueScaledTime = entry.DueScaledTime;
    }

    public Behaviour? Owner { get; }

    public string? Name { get; }

    public double DueScaledTime { get; }

    public bool IsPending => _entry is not null && _entry.Use == _use && _entry.IsPending;

    public void Cancel()
    {
        if (_entry is not null && _entry.Use == _use)
        {
            _entry.IsPending = false;
        }
    }

    /// <summary>One scheduled call as the scheduler keeps it; <see cref="Use"/> counts its reuses.</summary>
    internal sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public MethodInfo Method = null!;
        public double DueScaledTime;
        public bool IsPending;
        public int Use;
    }
}
