using System.Reflection;
using Jitter2.LinearMath;
using OffroadStunts.Platform.Logging;
using JWorld = Jitter2.World;

namespace OffroadStunts.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly FieldInfo? IdCounter = typeof(JWorld).GetField("_idCounter", BindingFlags.NonPublic | BindingFlags.Static);
    private bool _warnedKeptBodies;
    // Where the library's counter and our step count stood when the world was made: a world still there on both
    // has numbered nothing and stepped nothing since, and is as a new one would be.
    private ulong _counterAtFresh = ulong.MaxValue;
    private long _stepsAtFresh;

    /// <summary>The library's world the bodies are in now.</summary>
    internal JWorld LibraryWorld => _world;

    /// <summary>A library world made with the library's numbering from zero, the one every scene starts from.</summary>
    private JWorld NewFreshWorld(JVector gravity)
    {
        // One engine runs at a time, and its old world is gone: no live body holds a number from before.
        IdCounter?.SetValue(null, 0UL);
        var world = NewLibraryWorld(gravity);
        _counterAtFresh = IdCounter?.GetValue(null) is ulong counter ? counter : ulong.MaxValue;
        _stepsAtFresh = StepCount;
        return world;
    }

    private bool WorldUntouched() =>
        _counterAtFresh != ulong.MaxValue && StepCount == _stepsAtFresh && IdCounter?.GetValue(null) is ulong counter && counter == _counterAtFresh;

    /// <summary>
    /// A scene that replaces every body starts on a new library world with the library's id counter back at zero.
    /// The library numbers bodies and shapes from one counter for the whole process and orders its contact pairs by
    /// those numbers; its broad phase draws from a generator whose state runs on from the scenes before. Left as
    /// they were, a level played after the menu met its contacts in another order than the same level started
    /// straight away, and a replay drifted apart from its run.
    /// </summary>
    private void StartFreshIfEmpty()
    {
        for (int i = 0; i < _entryList.Count; i++)
        {
            if (!_entryList[i].Owner.IsDestroyed)
            {
                if (!_warnedKeptBodies)
                {
                    _warnedKeptBodies = true;
                    Log.Info($"physics: {_entryList[i].Owner.Name} keeps its body across the load; the scene shares the previous physics world");
                }
                return;
            }
        }
        foreach (var entry in _entryList)
        {
            if (entry.Rigidbody is not null)
            {
                entry.Rigidbody.Entry = null;
            }
        }
        var gravity = _world.Gravity;
        foreach (var entry in _entryList)
        {
            entry.Live = false;
        }
        _entries.Clear();
        _entryList.Clear();
        _maybeMoved.Clear();
        _moving.Clear();
        _shapeOwners.Clear();
        _dormant.Clear();
        _triggersNow.Clear();
        _triggersBefore.Clear();
        _triggerOrderNow.Clear();
        _triggerOrderBefore.Clear();
        // Destroyed objects waiting in the change list have nothing left to remove.
        _dirtyOrder.RemoveAll(static go => go.IsDestroyed);
        _dirty.RemoveWhere(static go => go.IsDestroyed);
        if (WorldUntouched())
        {
            // The engine's first scene: the world made with the engine is still new.
            return;
        }
        _world.Dispose();
        _world = NewFreshWorld(gravity);
    }
}
