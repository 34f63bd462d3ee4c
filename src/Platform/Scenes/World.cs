using System.Runtime.InteropServices;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Routines;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Scenes;

#pragma warning disable CA1031 // a behaviour's hook or a scene's build is game code: whatever it throws is logged and the frame goes on

/// <summary>
/// Every live scene object of a run, the behaviours in creation order, and the bookkeeping of their hooks:
/// activation, the start queue, the update pass and destruction at the end of the frame.
/// </summary>
public sealed class World
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<Behaviour> _startBatch = new();
    // Live behaviours with an Update of their own, in creation order: a level keeps thousands of behaviours on
    // inactive objects and many without an Update, and walking them all every frame was a tenth of a frame.
    private readonly List<Behaviour> _updating = new();
    private readonly List<Behaviour> _updateBatch = new();
    private static readonly Dictionary<Type, bool> UpdateOverrides = new();
    // Sized for a frame's worth, so the first coin taken in a run does not grow them.
    private readonly List<GameObject> _destroyObjects = new(16);
    private readonly List<Component> _destroyComponents = new(16);
    // Destroyed since the lists were last closed up, and where they stood.
    private readonly List<GameObject> _goneObjects = new(16);
    private readonly List<Behaviour> _goneBehaviours = new(16);
    private readonly List<int> _goneAt = new(16);
    private long _nextId;
    private long _nextOrder;

    internal World(TimeState time) => Routines = new RoutineScheduler(time);

    public RoutineScheduler Routines { get; }

    /// <summary>Goes up whenever any object's active flag, parent or destruction changes (what active-in-hierarchy is made of).</summary>
    internal long HierarchyVersion;

    public Scene? ActiveScene { get; private set; }

    /// <summary>True while a scene's content is being built: hooks wait until the build is done, as in a scene editor's load.</summary>
    internal bool Building { get; private set; }

    public IReadOnlyList<GameObject> Objects => _objects;

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>How many times an object that had a parent became a root (new objects start as roots and are not counted).</summary>
    internal int RootsGained { get; set; }

    /// <summary>Every camera component not destroyed, in the order they were added.</summary>
    internal List<Rendering.Camera> Cameras { get; } = new();

    internal long Register(GameObject go)
    {
        go.Scene = ActiveScene;
        ActiveScene?.Objects.Add(go);
        _objects.Add(go);
        return ++_nextId;
    }

    internal void OnComponentAdded(Component component)
    {
        component.OnAttached();
        if (component is Behaviour b)
        {
            b.Order = ++_nextOrder;
            _behaviours.Add(b);
            if (!Building && b.IsActiveAndEnabled)
            {
                Activate(b);
            }
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (Building || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }
        if (b.Enabled)
        {
            Activate(b);
        }
        else
        {
            Deactivate(b);
        }
    }

    internal void OnHierarchyActiveChanged(GameObject root, bool active)
    {
        Walk(root, active);

        void Walk(GameObject go, bool nowActive)
        {
            // Components may change the hierarchy from their hooks; iterate a stable count.
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed)
                {
                    continue;
                }
                c.OnActiveChanged(nowActive);
                if (c is Behaviour b && !Building)
                {
                    if (nowActive && b.IsActiveAndEnabled)
                    {
                        Activate(b);
                    }
                    else if (!nowActive)
                    {
                        Deactivate(b);
                    }
                }
            }
            var children = go.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i].GameObject;
                if (child.ActiveSelf)
                {
                    Walk(child, nowActive);
                }
            }
        }
    }

    private void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            try { b.Awake(); } catch (Exception e) { Fail(b, "Awake", e); }
        }
        if (b.IsActiveAndEnabled && !b.EnabledHookRan)
        {
            b.EnabledHookRan = true;
            AddToUpdates(b);
            try { b.OnEnable(); } catch (Exception e) { Fail(b, "OnEnable", e); }
        }
        // A flag, not a search of the queue: a scene load activates every behaviour it built.
        if (!b.Started && !b.InStartQueue)
        {
            b.InStartQueue = true;
            _startQueue.Add(b);
        }
    }

    private void Deactivate(Behaviour b)
    {
        RemoveFromUpdates(b);
        Routines.StopAll(b);
        if (b.EnabledHookRan)
        {
            b.EnabledHookRan = false;
            try { b.OnDisable(); } catch (Exception e) { Fail(b, "OnDisable", e); }
        }
    }

    /// <summary>Runs Start for every behaviour that became active and has not started; those activated by a Start run too.</summary>
    internal void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.Clear();
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var b in _startBatch)
            {
                b.InStartQueue = false;
                if (!b.Started && b.IsActiveAndEnabled)
                {
                    b.Started = true;
                    try { b.Start(); } catch (Exception e) { Fail(b, "Start", e); }
                }
            }
        }
        _startBatch.Clear();
    }

    internal void RunUpdates()
    {
        // Updates may switch behaviours on and off; those live when the pass began get their turn, if still live then.
        _updateBatch.Clear();
        _updateBatch.AddRange(_updating);
        for (int i = 0; i < _updateBatch.Count; i++)
        {
            var b = _updateBatch[i];
            if (b.Started && b.IsActiveAndEnabled)
            {
                try { b.Update(); } catch (Exception e) { Fail(b, "Update", e); }
            }
        }
        _updateBatch.Clear();
    }

    private void AddToUpdates(Behaviour b)
    {
        if (b.InUpdateList || !HasOwnUpdate(b.GetType()))
        {
            return;
        }
        b.InUpdateList = true;
        // Behaviours mostly come alive in creation order, so this is nearly always an append.
        int at = _updating.Count;
        while (at > 0 && _updating[at - 1].Order > b.Order)
        {
            at--;
        }
        _updating.Insert(at, b);
    }

    private void RemoveFromUpdates(Behaviour b)
    {
        if (b.InUpdateList)
        {
            b.InUpdateList = false;
            _updating.Remove(b);
        }
    }

    private static bool HasOwnUpdate(Type type)
    {
        if (!UpdateOverrides.TryGetValue(type, out bool has))
        {
            has = type.GetMethod(nameof(Behaviour.Update), Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
            UpdateOverrides[type] = has;
        }
        return has;
    }

    /// <summary>Calls a hook on every active behaviour, in order (application pause, debug drawing).</summary>
    public void Broadcast(Action<Behaviour> hook, string what)
    {
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b.IsActiveAndEnabled)
            {
                try { hook(b); } catch (Exception e) { Fail(b, what, e); }
            }
        }
    }

    internal static void Fail(Behaviour b, string hook, Exception e) =>
        Log.Error($"{hook} of {b} failed: {e.GetType().Name}: {e.Message}");

    public GameObject? Find(string name)
    {
        foreach (var go in _objects)
        {
            if (go.Name == name && go.ActiveInHierarchy)
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>The first object of that name, active or not.</summary>
    public GameObject? FindAny(string name)
    {
        foreach (var go in _objects)
        {
            if (go.Name == name && !go.IsDestroyed)
            {
                return go;
            }
        }
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var go in _objects)
        {
            if (go.Tag == tag && go.ActiveInHierarchy)
            {
                return go;
            }
        }
        return null;
    }

    /// <summary>The first behaviour or component of type T on an active object, in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
            {
                continue;
            }
            var c = go.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    public Component? FindObjectOfType(Type type, bool includeInactive = false)
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
            {
                continue;
            }
            foreach (var c in go.Components)
            {
                if (!c.IsDestroyed && type.IsInstanceOfType(c))
                {
                    return c;
                }
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (!go.IsDestroyed && (includeInactive || go.ActiveInHierarchy))
            {
                go.GetComponents(list);
            }
        }
        return list;
    }

    internal void KeepAcrossLoads(GameObject root)
    {
        MarkPersistent(root);

        void MarkPersistent(GameObject go)
        {
            go.Scene?.Forget(go);
            go.Scene = null;
            foreach (var child in go.Transform.Children)
            {
                MarkPersistent(child.GameObject);
            }
        }
    }

    /// <summary>
    /// A child belongs where its parent does: one made or parented under an object kept across loads is kept
    /// too, and one put under a scene's object goes with that scene. Otherwise a load would tear children out
    /// of a tree that survives it.
    /// </summary>
    internal void FollowParentScene(GameObject go)
    {
        var scene = go.Transform.Parent?.GameObject.Scene;
        if (go.Transform.Parent is null || go.Scene == scene)
        {
            return;
        }
        Move(go);

        void Move(GameObject o)
        {
            if (o.Scene != scene)
            {
                o.Scene?.Forget(o);
                o.Scene = scene;
                scene?.Objects.Add(o);
            }
            foreach (var child in o.Transform.Children)
            {
                Move(child.GameObject);
            }
        }
    }

    internal void QueueDestroy(GameObject go)
    {
        if (!go.DestroyQueued && !go.IsDestroyed)
        {
            go.DestroyQueued = true;
            _destroyObjects.Add(go);
        }
    }

    internal void QueueDestroy(Component c)
    {
        if (!c.IsDestroyed && !_destroyComponents.Contains(c))
        {
            _destroyComponents.Add(c);
        }
    }

    /// <summary>End of frame: what was destroyed during the frame goes now.</summary>
    internal void ProcessDestroys()
    {
        if (_destroyObjects.Count == 0 && _destroyComponents.Count == 0)
        {
            return;
        }
        for (int i = 0; i < _destroyComponents.Count; i++)
        {
            DestroyComponentNow(_destroyComponents[i]);
        }
        _destroyComponents.Clear();
        for (int i = 0; i < _destroyObjects.Count; i++)
        {
            DestroyNow(_destroyObjects[i]);
        }
        _destroyObjects.Clear();
        Compact();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        if (c is Behaviour b)
        {
            if (c.GameObject.ActiveInHierarchy)
            {
                Deactivate(b);
            }
            Routines.CancelAllOf(b);
            try { b.OnDestroy(); } catch (Exception e) { Fail(b, "OnDestroy", e); }
        }
        c.IsDestroyed = true;
        if (c is Behaviour gone)
        {
            _goneBehaviours.Add(gone);
        }
        c.OnRemoved();
        c.GameObject.RemoveComponentEntry(c);
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
        {
            return;
        }
        bool wasActive = go.ActiveInHierarchy;
        // Children first, so a parent's hooks still see a whole object when they run.
        while (go.Transform.ChildCount > 0)
        {
            var child = go.Transform.GetChild(go.Transform.ChildCount - 1).GameObject;
            DestroyNow(child);
        }
        var components = go.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            var c = components[i];
            if (c is Behaviour b)
            {
                if (wasActive)
                {
                    Deactivate(b);
                }
                Routines.CancelAllOf(b);
                try { b.OnDestroy(); } catch (Exception e) { Fail(b, "OnDestroy", e); }
            }
            c.IsDestroyed = true;
            if (c is Behaviour gone)
            {
                _goneBehaviours.Add(gone);
            }
            c.OnRemoved();
        }
        go.IsDestroyed = true;
        _goneObjects.Add(go);
        go.Transform.DetachFromParentForDestroy();
        go.Scene?.Forget(go);
    }

    private void Compact()
    {
        RemoveGone(_objects, _goneObjects, static o => o.Id, static o => o.IsDestroyed);
        RemoveGone(_behaviours, _goneBehaviours, static b => b.Order, static b => b.IsDestroyed);
        _startQueue.RemoveAll(static b => b.IsDestroyed);
        _updating.RemoveAll(static b => b.IsDestroyed);
    }

    /// <summary>
    /// Takes what was destroyed out of one of the world's lists, keeping the order of the rest. A few losses (a
    /// coin picked up) are found by a binary search on the key the list is sorted by (creation order) and closed
    /// up by moving blocks: a test of every entry would read each of a level's tens of thousands of objects from
    /// memory. Many losses (a scene unloaded) take one pass.
    /// </summary>
    private void RemoveGone<T>(List<T> list, List<T> gone, Func<T, long> key, Predicate<T> isGone) where T : class
    {
        if (gone.Count == 0)
        {
            return;
        }
        if (gone.Count * 64 > list.Count)
        {
            list.RemoveAll(isGone);
            gone.Clear();
            return;
        }
        var span = CollectionsMarshal.AsSpan(list);
        _goneAt.Clear();
        foreach (var g in gone)
        {
            long k = key(g);
            int lo = 0, hi = span.Length - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >>> 1;
                long at = key(span[mid]);
                if (at < k)
                {
                    lo = mid + 1;
                }
                else if (at > k)
                {
                    hi = mid - 1;
                }
                else
                {
                    if (ReferenceEquals(span[mid], g))
                    {
                        _goneAt.Add(mid);
                    }
                    break;
                }
            }
        }
        gone.Clear();
        if (_goneAt.Count == 0)
        {
            return;
        }
        _goneAt.Sort();
        int write = _goneAt[0];
        for (int i = 0; i < _goneAt.Count; i++)
        {
            if (i + 1 < _goneAt.Count && _goneAt[i + 1] == _goneAt[i])
            {
                continue;
            }
            int from = _goneAt[i] + 1;
            int to = i + 1 < _goneAt.Count ? _goneAt[i + 1] : span.Length;
            span[from..to].CopyTo(span[write..]);
            write += to - from;
        }
        list.RemoveRange(write, list.Count - write);
    }

    /// <summary>Unloads the active scene (keeping objects marked to survive) and builds the next one.</summary>
    internal void ReplaceScene(SceneDefinition definition)
    {
        if (ActiveScene is not null)
        {
            var roots = ActiveScene.RootObjects.ToList();
            foreach (var root in roots)
            {
                DestroyNow(root);
            }
            foreach (var go in ActiveScene.Objects.ToList())
            {
                DestroyNow(go);
            }
            _destroyObjects.Clear();
            _destroyComponents.Clear();
            Compact();
        }

        var scene = new Scene(definition.BuildIndex, definition.Name);
        ActiveScene = scene;
        Building = true;
        try
        {
            definition.Build(scene);
        }
        catch (Exception e)
        {
            Log.Error($"scene {definition.Name} failed to build: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            Building = false;
        }

        // Now the content is in place: created, enabled, then started, in creation order.
        foreach (var b in _behaviours.ToList())
        {
            // Content the build put under objects kept across loads belongs to no scene but is new all the same.
            if ((b.GameObject.Scene == scene || b.GameObject.Scene is null) && b.IsActiveAndEnabled)
            {
                Activate(b);
            }
        }
        // Room in the update lists for every behaviour of the scene with an Update of its own, switched on or not,
        // so one switched on in the middle of a run (a celebration) does not grow them.
        int withUpdate = 0;
        foreach (var b in _behaviours)
        {
            if (HasOwnUpdate(b.GetType()))
            {
                withUpdate++;
            }
        }
        _updating.EnsureCapacity(withUpdate);
        _updateBatch.EnsureCapacity(withUpdate);
        RunStarts();
    }
}
