using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Platform.Scenes;

/// <summary>A named object in a scene: a transform, a tag, an active flag and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object in the scene being built (or the active scene), optionally under a parent.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        World = Engine.Current.World;
        Id = World.Register(this);
        if (parent is not null)
        {
            Transform.SetParent(parent, keepWorldPosition: false);
        }
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; }

    public Transform Transform { get; }

    public long Id { get; }

    internal World World { get; }

    /// <summary>The scene this object belongs to; objects kept across loads belong to none.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set
        {
            _isDestroyed = value;
            World.HierarchyVersion++;
            MarkLayoutChanged();
        }
    }

    private bool _isDestroyed;

    // Whether the object was active in its hierarchy, as of a hierarchy version of its world: behaviours and the
    // UI ask it every frame, and walking up every parent each time was a share of the frame in its own right.
    private bool _activeInHierarchy;
    private long _activeInHierarchyAt = -1;

    /// <summary>
    /// Something that places the UI changed on this object or below it since the UI was last laid out (a box, an
    /// active flag, a parent, a component): the layout of this subtree is worked out again instead of reused.
    /// </summary>
    internal bool LayoutChanged { get; set; } = true;

    /// <summary>The box the UI was last laid out from (kept by the router while nothing on the object changes).</summary>
    internal Component? LayoutBox { get; set; }

    // Up to the root, every time: an object left marked below one that was laid out must still reach its parents.
    internal void MarkLayoutChanged()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            t.GameObject.LayoutChanged = true;
        }
    }

    internal bool DestroyQueued { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            long version = World.HierarchyVersion;
            if (_activeInHierarchyAt == version)
            {
                return _activeInHierarchy;
            }
            bool active = true;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf || t.GameObject._isDestroyed)
                {
                    active = false;
                    break;
                }
            }
            _activeInHierarchy = active;
            _activeInHierarchyAt = version;
            return active;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    // The list itself for the engine's per-frame walks: reads through the interface are dispatched calls.
    internal List<Component> ComponentList => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (value == _activeSelf || IsDestroyed)
        {
            return;
        }
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        _activeSelf = value;
        // Only this object and those below it can change their answer: the rest of the world keeps its own
        // (a beacon's glows blink every frame, and every behaviour asks its object each frame).
        ForgetActiveBelow(Transform);
        MarkLayoutChanged();
        if (parentActive)
        {
            World.OnHierarchyActiveChanged(this, value);
        }
    }

    private static void ForgetActiveBelow(Transform t)
    {
        t.GameObject._activeInHierarchyAt = -1;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            ForgetActiveBelow(children[i]);
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component; <paramref name="init"/> sets its fields before any of its hooks run, as a scene editor would.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var component = new T();
        component.Attach(this);
        init?.Invoke(component);
        _components.Add(component);
        MarkLayoutChanged();
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(GameObject go, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !go.ActiveInHierarchy)
            {
                return;
            }
            go.GetComponents(list);
            foreach (var child in go.Transform.Children)
            {
                Collect(child.GameObject, list, includeInactive);
            }
        }
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    internal void OnReparented(bool wasActive)
    {
        if (Transform.Parent is null)
        {
            // A child let go to stand alone: walks that start from the roots must look for roots anew.
            World.RootsGained++;
        }
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive)
        {
            World.OnHierarchyActiveChanged(this, nowActive);
        }
    }

    /// <summary>The first active object with this name in the loaded scenes (objects kept across loads included).</summary>
    public static GameObject? Find(string name) => Engine.Current.World.Find(name);

    /// <summary>The first active object with this tag.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.World.FindWithTag(tag);

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? target)
    {
        if (target is not null)
        {
            target.World.QueueDestroy(target);
        }
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? target)
    {
        if (target is not null)
        {
            target.GameObject.World.QueueDestroy(target);
        }
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        var root = target.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        root.GameObject.World.KeepAcrossLoads(root.GameObject);
    }

    public override string ToString() => Name;
}
