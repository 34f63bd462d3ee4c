using System.Reflection;
using OffroadStunts.Platform.Logging;
using JWorld = Jitter2.World;

namespace OffroadStunts.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly FieldInfo? IdCounter = typeof(JWorld).GetField("_idCounter", BindingFlags.NonPublic | BindingFlags.Static);
    private bool _warnedKeptBodies;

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
        _world.Dispose();
        // One engine runs at a time, and its old world is gone: no live body holds a number from before.
        IdCounter?.SetValue(null, 0UL);
        _world = NewLibraryWorld(gravity);
        _proxiesOptimized = 0;
    }
}
