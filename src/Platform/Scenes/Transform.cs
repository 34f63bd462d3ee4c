using System.Numerics;

namespace OffroadStunts.Platform.Scenes;

/// <summary>
/// Placement of a scene object relative to its parent. Right-handed, Y up: <see cref="Forward"/> is -Z,
/// <see cref="Right"/> is +X. Euler angles are degrees, applied roll (Z), then pitch (X), then yaw (Y).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }

    public Transform? Parent
    {
        get => _parent;
        private set
        {
            // Both the old parents and the new ones lay out a different set of children.
            GameObject.MarkLayoutChanged();
            _parent = value;
            GameObject.MarkLayoutChanged();
            // Whether objects below are active depends on their parents.
            GameObject.World.HierarchyVersion++;
        }
    }

    private Transform? _parent;

    public IReadOnlyList<Transform> Children => _children;

    // The list itself for the engine's per-frame walks: reads through the interface are dispatched calls.
    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Most scene objects are neither turned nor scaled in their parent (groups, levels, markers), and placements
    // are read through every parent of an object. Such a step is an add (the exact bits a turn by the identity
    // gives), and the inverse turn is kept with the rotation instead of divided out at every read.
    private Quaternion _inverseRotation = Quaternion.Inverse(Quaternion.Identity);
    private bool _unturned = true;
    private bool _unscaled = true;

    // World placement as last read, until this object or a parent moves. Worked out by the same chain of
    // arithmetic, so the bits are those a fresh read gives. A cached object always has cached parents (up to
    // the root, which needs none), so a move stops at the first object below it with nothing cached.
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private bool _hasWorldPosition;
    private bool _hasWorldRotation;

    // Whoever follows this object's world placement (its physics body) and how many such followers this
    // subtree holds: a move tells just them, instead of every body comparing its placement at every step.
    private ITransformWatcher? _watcher;
    private int _watchedInSubtree;

    /// <summary>
    /// Neither this object nor any parent is turned or scaled: its world placement is its local one, shifted.
    /// Something moving under such a parent can move in its parent's space and keep to the same world path.
    /// </summary>
    public bool OnlyShifted
    {
        get
        {
            for (var t = this; t is not null; t = t.Parent)
            {
                if (!t._unturned || !t._unscaled)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Moved();
            if (_watchedInSubtree > 0)
            {
                TellWatchers();
            }
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            _inverseRotation = Quaternion.Inverse(value);
            _unturned = IsIdentity(value);
            Moved();
            if (_watchedInSubtree > 0)
            {
                TellWatchers();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            _unscaled = IsOne(value);
            Moved();
            if (_watchedInSubtree > 0)
            {
                TellWatchers();
            }
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(LocalRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get
        {
            var parent = Parent;
            if (parent is null)
            {
                return _localPosition;
            }
            if (!_hasWorldPosition)
            {
                if (parent.Parent is not null && !parent._hasWorldPosition)
                {
                    _ = parent.Position;
                }
                _worldPosition = parent.TransformPoint(_localPosition);
                _hasWorldPosition = true;
            }
            return _worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            var parent = Parent;
            if (parent is null)
            {
                return _localRotation;
            }
            if (!_hasWorldRotation)
            {
                _worldRotation = Quaternion.Normalize(parent.Rotation * _localRotation);
                _hasWorldRotation = true;
            }
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale, ignoring any skew a rotated parent would add.</summary>
    public Vector3 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
            return Parent is null ? local : local * Parent.LocalToWorld;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // Up through the parents in a loop: the same steps as one call per parent, without the calls.
        var p = local;
        for (var t = this; t is not null; t = t.Parent)
        {
            p = t._unscaled ? p : p * t._localScale;
            p = (t._unturned ? p + Vector3.Zero : Vector3.Transform(p, t._localRotation)) + t._localPosition;
        }
        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Down from the root in a loop over the chain gathered on the stack (deeper chains take one call a parent).
        var chain = default(Chain);
        int n = 0;
        for (var t = this; t is not null; t = t.Parent)
        {
            if (n == Chain.Length)
            {
                return Local(Parent!.InverseTransformPoint(world));
            }
            chain[n++] = t;
        }
        var p = world;
        for (int i = n - 1; i >= 0; i--)
        {
            p = chain[i].Local(p);
        }
        return p;
    }

    // One step down: a point in the parent's space into this object's.
    private Vector3 Local(Vector3 p)
    {
        p -= _localPosition;
        p = _unturned ? p + Vector3.Zero : Vector3.Transform(p, _inverseRotation);
        return _unscaled ? p : p / _localScale;
    }

    [System.Runtime.CompilerServices.InlineArray(Length)]
    private struct Chain
    {
        public const int Length = 8;
        private Transform _first;
    }

    // Exactly no turn: every component's bits, so a rotation with a negative zero takes the general path.
    private static bool IsIdentity(Quaternion q) =>
        BitConverter.SingleToUInt32Bits(q.X) == 0 && BitConverter.SingleToUInt32Bits(q.Y) == 0 &&
        BitConverter.SingleToUInt32Bits(q.Z) == 0 && q.W == 1f;

    // Exactly one on every axis: multiplying or dividing by it changes no bits.
    private static bool IsOne(Vector3 v) => v.X == 1f && v.Y == 1f && v.Z == 1f;

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetParent(Transform? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent)
        {
            return;
        }
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"{GameObject.Name} cannot be parented to its own descendant");
            }
        }
        bool wasActive = GameObject.ActiveInHierarchy;
        var position = Position;
        var rotation = Rotation;
        Parent?.CountWatched(-_watchedInSubtree);
        Parent?._children.Remove(this);
        // Forgotten while the old parent still stands: a root's children may keep placements of their own.
        Moved();
        Parent = parent;
        parent?._children.Add(this);
        parent?.CountWatched(_watchedInSubtree);
        if (parent is not null)
        {
            GameObject.World.FollowParentScene(GameObject);
        }
        if (keepWorldPosition)
        {
            Position = position;
            Rotation = rotation;
        }
        if (_watchedInSubtree > 0)
        {
            TellWatchers();
        }
        GameObject.OnReparented(wasActive);
    }

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }
        Rotation = EulerMath.LookRotation(Vector3.Normalize(dir), worldUp ?? Vector3.UnitY);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates by Euler degrees, in local space (as an editor's rotate tool does) unless <paramref name="world"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool world = false)
    {
        var q = EulerMath.FromEuler(eulerDegrees);
        if (world)
        {
            Rotation = Quaternion.Normalize(q * Rotation);
        }
        else
        {
            LocalRotation = Quaternion.Normalize(LocalRotation * q);
        }
    }

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/>, in local space unless <paramref name="world"/>.</summary>
    public void Rotate(Vector3 axis, float degrees, bool world = false)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        if (world)
        {
            Rotation = Quaternion.Normalize(q * Rotation);
        }
        else
        {
            LocalRotation = Quaternion.Normalize(LocalRotation * q);
        }
    }

    /// <summary>Rotates about a world axis through a world point, moving the object around it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    public void Translate(Vector3 delta, bool world = false) =>
        Position += world ? delta : TransformDirection(delta);

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Button").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public int SiblingIndex => Parent is null ? 0 : Parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent._children.Add(this);
            GameObject.MarkLayoutChanged();
        }
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?.CountWatched(-_watchedInSubtree);
        Moved();
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>Sets (or with null clears) the one follower told whenever this object's world placement may have changed.</summary>
    internal void Watch(ITransformWatcher? watcher)
    {
        int change = (watcher is null ? 0 : 1) - (_watcher is null ? 0 : 1);
        _watcher = watcher;
        if (change != 0)
        {
            CountWatched(change);
        }
    }

    // This object's world placement may have changed: forget what it and everything below it kept.
    private void Moved()
    {
        if (Parent is not null && !_hasWorldPosition && !_hasWorldRotation)
        {
            return;
        }
        _hasWorldPosition = false;
        _hasWorldRotation = false;
        for (int i = 0; i < _children.Count; i++)
        {
            _children[i].Moved();
        }
    }

    private void CountWatched(int change)
    {
        if (change == 0)
        {
            return;
        }
        for (var t = this; t is not null; t = t.Parent)
        {
            t._watchedInSubtree += change;
        }
    }

    private void TellWatchers()
    {
        _watcher?.PlacementChanged();
        if (_watchedInSubtree == (_watcher is null ? 0 : 1))
        {
            return;
        }
        for (int i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (child._watchedInSubtree > 0)
            {
                child.TellWatchers();
            }
        }
    }

    /// <summary>The object's path from its root ("Canvas/Main/Play").</summary>
    public string Path => Parent is null ? GameObject.Name : Parent.Path + "/" + GameObject.Name;
}
