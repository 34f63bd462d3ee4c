using System.Numerics;
using System.Reflection;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Physics;

/// <summary>Something that acts on bodies just before each physics step (a vehicle's suspension and tyres).</summary>
public interface IPhysicsStepListener
{
    void OnPhysicsStep(float dt);
}

/// <summary>
/// The run's physics over Jitter2: one body per scene object with colliders, stepped at the engine's fixed
/// step, followed by trigger-enter, trigger-stay and collision-stay hooks on both objects involved.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem, IDisposable
{
    private static readonly Func<PhysicsWorld> Create = static () => new PhysicsWorld();

    private readonly JWorld _world;
    private readonly Dictionary<GameObject, BodyEntry> _entries = new();
    private readonly List<BodyEntry> _entryList = new();
    private readonly List<BodyEntry> _moving = new();
    private readonly HashSet<GameObject> _dirty = new();
    private readonly List<GameObject> _dirtyBatch = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly List<IPhysicsStepListener> _listeners = new();
    private readonly List<IPhysicsStepListener> _listenerBatch = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    private HashSet<TriggerPair> _triggersNow = new();
    private HashSet<TriggerPair> _triggersBefore = new();
    private readonly List<Collision> _collisionPool = new();
    private readonly List<Collision> _collisionsOfBody = new();
    private readonly List<BodyEntry> _collisionOthers = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private RigidBody? _rayIgnore;
    private bool _rayTriggers;
    private bool _disposed;

    private static readonly Dictionary<Type, HookMask> HookCache = new();

    public PhysicsWorld()
    {
        // Bodies never fall asleep on their own (see Rebuild), so triggers and contacts report at every step;
        // deactivation is on only so that a body can be put to sleep on purpose.
        _world = new JWorld
        {
            AllowDeactivation = true,
            Gravity = new JVector(0, -9.81f, 0),
        };
        _world.NarrowPhaseFilter = new ContactFilter(this, _world.NarrowPhaseFilter);
        _world.DynamicTree.Filter = PairFilter;
        ShrinkPairSet(_world.DynamicTree);
        // The scenery's tree is regrouped once after a load (OptimizeTree); the few moving bodies do not need the
        // library's little regrouping at every step.
        _world.DynamicTree.EnableAutomaticOptimization = false;
        _rayPre = RayPre;
    }

    /// <summary>The physics world of the running engine (made on first use).</summary>
    public static PhysicsWorld Current => Engine.Current.GetOrAddSystem(Create);

    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the world (static scenery included).</summary>
    public int BodyCount => _entryList.Count;

    internal void MarkDirty(GameObject go)
    {
        if (!_disposed)
        {
            _dirty.Add(go);
        }
    }

    public void AddListener(IPhysicsStepListener listener)
    {
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    public void RemoveListener(IPhysicsStepListener listener) => _listeners.Remove(listener);

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    void IEngineSystem.SceneLoaded()
    {
        Flush();
        OptimizeTree();
    }

    private int _proxiesOptimized;

    /// <summary>
    /// Scenery goes into the broad-phase tree one shape at a time, which leaves a loose tree; every ray cast
    /// and pair search walks it. One regrouping pass after a scene's scenery is in (about 50 ms for 34000
    /// triangles) makes the wheels' and camera's rays about 40% cheaper. Results are the same shapes either way.
    /// </summary>
    private void OptimizeTree()
    {
        var tree = _world.DynamicTree;
        int proxies = tree.Proxies.Count;
        if (proxies - _proxiesOptimized < 1000)
        {
            return;
        }
        // The library's own pass draws from an unseeded generator; with a fixed seed a scene always gets the same tree.
        var order = new Random(1);
        tree.Optimize(order.NextDouble, 1, 1f, false);
        _proxiesOptimized = proxies;
    }

    /// <summary>One physics step: bring bodies up to date, let listeners push, step, write transforms, call the hooks.</summary>
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0))
        {
            return;
        }
        Flush();
        ReadTransforms();

        _listenerBatch.Clear();
        _listenerBatch.AddRange(_listeners);
        for (int i = 0; i < _listenerBatch.Count; i++)
        {
            try
            {
                _listenerBatch[i].OnPhysicsStep(dt);
            }
            catch (Exception e)
            {
                Log.Error($"physics step of {_listenerBatch[i]} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        _listenerBatch.Clear();
        ApplyPendingForces(dt);

        _triggersNow.Clear();
        try
        {
            _world.Step(dt, multiThread: false);
        }
        catch (Exception e)
        {
            Log.Error($"physics step failed: {e.GetType().Name}: {e.Message}");
        }
        StepCount++;
        WriteTransforms();
        DispatchTriggers();
        DispatchCollisions();
    }

    /// <summary>Creates, rebuilds or removes the bodies of objects whose physics components changed.</summary>
    internal void Flush()
    {
        if (_dirty.Count == 0)
        {
            return;
        }
        _dirtyBatch.Clear();
        _dirtyBatch.AddRange(_dirty);
        _dirty.Clear();
        foreach (var go in _dirtyBatch)
        {
            try
            {
                Rebuild(go);
            }
            catch (Exception e)
            {
                Log.Error($"physics body of {go.Name} could not be built: {e.GetType().Name}: {e.Message}");
            }
        }
        _dirtyBatch.Clear();
    }

    private void Rebuild(GameObject go)
    {
        _entries.TryGetValue(go, out var entry);
        var rb = go.IsDestroyed ? null : go.GetComponent<Rigidbody>();
        _colliderScratch.Clear();
        if (!go.IsDestroyed)
        {
            go.GetComponents(_colliderScratch);
        }
        _colliderScratch.RemoveAll(static c => !c.Enabled);
        bool wanted = !go.IsDestroyed && go.ActiveInHierarchy && (rb is not null || _colliderScratch.Count > 0);
        if (!wanted)
        {
            if (entry is not null)
            {
                Remove(entry);
            }
            return;
        }
        if (entry is null)
        {
            entry = new BodyEntry(go, _world.CreateRigidBody());
            _entries[go] = entry;
            _entryList.Add(entry);
        }
        else
        {
            foreach (var shape in entry.Shapes)
            {
                _shapeOwners.Remove(shape);
            }
            entry.Body.ClearShapes(MassInertiaUpdateMode.Preserve);
            entry.Shapes.Clear();
            entry.Colliders.Clear();
        }
        if (entry.Rigidbody is not null && entry.Rigidbody != rb)
        {
            entry.Rigidbody.Entry = null;
        }
        entry.Rigidbody = rb;
        if (rb is not null)
        {
            rb.Entry = entry;
        }
        _moving.Remove(entry);
        if (rb is not null)
        {
            _moving.Add(entry);
        }

        var scale = go.Transform.LossyScale;
        foreach (var collider in _colliderScratch)
        {
            _shapeScratch.Clear();
            collider.BuildShapes(_shapeScratch, scale);
            entry.Colliders.Add(collider);
            foreach (var shape in _shapeScratch)
            {
                entry.Shapes.Add(shape);
                _shapeOwners[shape] = collider;
            }
        }
        _shapeScratch.Clear();
        _colliderScratch.Clear();

        // Static scenery must be static before its shapes go in, or the broad phase keeps every triangle awake.
        entry.Body.MotionType = rb is null ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        entry.Body.Position = go.Transform.Position.ToJ();
        entry.Body.Orientation = go.Transform.Rotation.ToJ();
        if (entry.Shapes.Count > 0)
        {
            entry.Body.AddShapes(entry.Shapes, MassInertiaUpdateMode.Preserve);
            entry.Body.Friction = entry.Colliders[0].Friction;
        }
        entry.ApplyMotion();
        // Bodies never fall asleep on their own (only Rigidbody.Sleep puts one to sleep). Scenery sleeps from the
        // start: the library tests a sleeping body against awake neighbours only.
        entry.Body.DeactivationTime = rb is null ? TimeSpan.Zero : TimeSpan.MaxValue;
        entry.Body.SetActivationState(rb is not null);
        entry.Body.Position = go.Transform.Position.ToJ();
        entry.Body.Orientation = go.Transform.Rotation.ToJ();
        if (rb is null)
        {
            // New proxies start awake; scenery does not move, so its triangles need no bounding-box updates
            // (moving the object later updates them through the body).
            foreach (var shape in entry.Shapes)
            {
                _world.DynamicTree.DeactivateProxy(shape);
            }
        }
        entry.LastPosition = go.Transform.Position;
        entry.LastRotation = go.Transform.Rotation;
    }

    private void Remove(BodyEntry entry)
    {
        foreach (var shape in entry.Shapes)
        {
            _shapeOwners.Remove(shape);
        }
        if (entry.Rigidbody is not null)
        {
            entry.Rigidbody.Entry = null;
        }
        _entries.Remove(entry.Owner);
        _entryList.Remove(entry);
        _moving.Remove(entry);
        _world.Remove(entry.Body);
    }

    /// <summary>Objects moved by code since the last step teleport their bodies there.</summary>
    private void ReadTransforms()
    {
        for (int i = 0; i < _entryList.Count; i++)
        {
            var e = _entryList[i];
            var t = e.Owner.Transform;
            var p = t.Position;
            var r = t.Rotation;
            if (p != e.LastPosition || r != e.LastRotation)
            {
                if (JitterMath.IsFinite(p))
                {
                    e.Body.Position = p.ToJ();
                    e.Body.Orientation = Quaternion.Normalize(r).ToJ();
                }
                else
                {
                    Log.Error($"{e.Owner.Name} was moved to {p}; the body stays where it was");
                }
                e.LastPosition = p;
                e.LastRotation = r;
            }
        }
    }

    private void ApplyPendingForces(float dt)
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var e = _moving[i];
            var rb = e.Rigidbody!;
            if (!e.IsDynamic)
            {
                rb.PendingForce = rb.PendingTorque = Vector3.Zero;
                continue;
            }
            if (rb.PendingForce != Vector3.Zero)
            {
                e.Body.Velocity += (rb.PendingForce * (dt / rb.Mass)).ToJ();
                rb.PendingForce = Vector3.Zero;
            }
            if (rb.PendingTorque != Vector3.Zero)
            {
                var torque = (rb.PendingTorque * dt).ToJ();
                ref var data = ref e.Body.Data;
                e.Body.AngularVelocity += JVector.Transform(torque, data.InverseInertiaWorld);
                rb.PendingTorque = Vector3.Zero;
            }
        }
    }

    private void WriteTransforms()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var e = _moving[i];
            if (!e.IsDynamic)
            {
                continue;
            }
            var t = e.Owner.Transform;
            var p = e.Body.Position.ToV();
            if (!JitterMath.IsFinite(p))
            {
                Log.Error($"body of {e.Owner.Name} left the finite world; put back at rest where it was");
                e.Body.Position = e.LastPosition.ToJ();
                e.Body.Velocity = default;
                e.Body.AngularVelocity = default;
                continue;
            }
            t.Position = p;
            t.Rotation = e.Body.Orientation.ToQ();
            e.LastPosition = t.Position;
            e.LastRotation = t.Rotation;
        }
    }

    /// <summary>
    /// Two static bodies never touch, yet scenery added while awake would fill the broad phase with their pairs
    /// (every triangle with its neighbours) and the narrow phase would walk them each step until pruned.
    /// Objects on layers set to ignore each other never become a pair either.
    /// </summary>
    private bool PairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is RigidBodyShape sa && b is RigidBodyShape sb)
        {
            if (sa.RigidBody.MotionType == MotionType.Static && sb.RigidBody.MotionType == MotionType.Static)
            {
                return false;
            }
            if (!LayersCollide(sa.RigidBody, sb.RigidBody))
            {
                return false;
            }
        }
        return JWorld.DefaultDynamicTreeFilter(a, b);
    }

    // ---- layers ----

    /// <summary>Layers a layer does not collide with, one bit per layer.</summary>
    private readonly uint[] _ignoredLayers = new uint[32];

    /// <summary>
    /// Makes objects on the two layers (0 to 31, see <see cref="GameObject.Layer"/>) pass through each other, or
    /// collide again. Ray casts still hit both. Pairs already touching stop touching at the next step.
    /// </summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32)
        {
            Log.Error($"physics layers are 0 to 31; {layer1} and {layer2} keep colliding");
            return;
        }
        if (ignore)
        {
            _ignoredLayers[layer1] |= 1u << layer2;
            _ignoredLayers[layer2] |= 1u << layer1;
        }
        else
        {
            _ignoredLayers[layer1] &= ~(1u << layer2);
            _ignoredLayers[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (_ignoredLayers[layer1] & (1u << layer2)) != 0;

    private bool LayersCollide(RigidBody a, RigidBody b) =>
        a.Tag is not BodyEntry ea || b.Tag is not BodyEntry eb || !GetIgnoreLayerCollision(ea.Owner.Layer, eb.Owner.Layer);

    private const int PairSlots = 1024;

    /// <summary>
    /// The library walks every slot of its potential-pair set each step, and the set starts at 16384 slots: that
    /// walk was most of our step. With static pairs filtered out only the few moving bodies' pairs are left, so a
    /// small set suffices; it still grows on its own if ever needed. Left alone if the library's layout differs.
    /// </summary>
    private static void ShrinkPairSet(DynamicTree tree)
    {
        try
        {
            var pairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
            var pairs = pairsField?.GetValue(tree);
            var slotsField = pairs?.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
            var countField = pairs?.GetType().GetField("count", BindingFlags.NonPublic | BindingFlags.Instance);
            if (pairs is null || slotsField?.GetValue(pairs) is not Array slots || countField?.GetValue(pairs) is not 0)
            {
                return;
            }
            slotsField.SetValue(pairs, Array.CreateInstance(slots.GetType().GetElementType()!, PairSlots));
        }
        catch (Exception e) when (e is MemberAccessException or ArgumentException or TargetException)
        {
            // Keep the library's own size.
        }
    }

    // ---- triggers ----

    internal readonly record struct TriggerPair(Collider Trigger, Collider Other);

    private bool OnContact(RigidBodyShape a, RigidBodyShape b)
    {
        if (!_shapeOwners.TryGetValue(a, out var ca) || !_shapeOwners.TryGetValue(b, out var cb))
        {
            return true;
        }
        if (!LayersCollide(a.RigidBody, b.RigidBody))
        {
            return false;
        }
        if (ca.IsTrigger)
        {
            _triggersNow.Add(new TriggerPair(ca, cb));
            return false;
        }
        if (cb.IsTrigger)
        {
            _triggersNow.Add(new TriggerPair(cb, ca));
            return false;
        }
        return true;
    }

    private void DispatchTriggers()
    {
        foreach (var pair in _triggersNow)
        {
            if (pair.Trigger.IsDestroyed || pair.Other.IsDestroyed)
            {
                continue;
            }
            if (Asleep(pair.Trigger) || Asleep(pair.Other))
            {
                // A sleeping body hears nothing: a wind volume pushing it would wake it at every step.
                continue;
            }
            if (!_triggersBefore.Contains(pair))
            {
                Hook(pair.Trigger.GameObject, HookMask.TriggerEnter, pair.Other, null);
                if (!pair.Other.IsDestroyed && !pair.Trigger.IsDestroyed)
                {
                    Hook(pair.Other.GameObject, HookMask.TriggerEnter, pair.Trigger, null);
                }
            }
            if (!pair.Trigger.IsDestroyed && !pair.Other.IsDestroyed)
            {
                Hook(pair.Trigger.GameObject, HookMask.TriggerStay, pair.Other, null);
            }
            if (!pair.Trigger.IsDestroyed && !pair.Other.IsDestroyed)
            {
                Hook(pair.Other.GameObject, HookMask.TriggerStay, pair.Trigger, null);
            }
        }
        (_triggersBefore, _triggersNow) = (_triggersNow, _triggersBefore);
        _triggersNow.Clear();
    }

    private static bool Asleep(Collider c) => c.AttachedRigidbody is { IsSleeping: true };

    /// <summary>True while <paramref name="other"/> overlaps the trigger volume <paramref name="trigger"/> (as of the last step).</summary>
    public bool IsInside(Collider trigger, Collider other) => _triggersBefore.Contains(new TriggerPair(trigger, other));

    // ---- contacts ----

    private void DispatchCollisions()
    {
        for (int i = 0; i < _moving.Count; i++)
        {
            var e = _moving[i];
            if (!e.IsDynamic || !e.Body.IsActive || e.Body.Contacts.Count == 0)
            {
                continue;
            }
            bool mine = Wants(e.Owner, HookMask.CollisionStay);
            _collisionsOfBody.Clear();
            _collisionOthers.Clear();
            foreach (var arbiter in e.Body.Contacts)
            {
                var otherBody = arbiter.Body1 == e.Body ? arbiter.Body2 : arbiter.Body1;
                if (otherBody.Tag is not BodyEntry other || other.FirstCollider is null)
                {
                    continue;
                }
                bool theirs = !other.IsDynamic && Wants(other.Owner, HookMask.CollisionStay);
                if (!mine && !theirs)
                {
                    continue;
                }
                int index = _collisionOthers.IndexOf(other);
                Collision collision;
                if (index < 0)
                {
                    collision = Rent(_collisionsOfBody.Count);
                    collision.Collider = other.FirstCollider;
                    collision.RelativeVelocity = (otherBody.Velocity - e.Body.Velocity).ToV();
                    _collisionsOfBody.Add(collision);
                    _collisionOthers.Add(other);
                }
                else
                {
                    collision = _collisionsOfBody[index];
                }
                AddContacts(collision, arbiter, e.Body);
            }
            for (int k = 0; k < _collisionsOfBody.Count; k++)
            {
                var collision = _collisionsOfBody[k];
                var other = _collisionOthers[k];
                if (collision.Contacts.Count == 0)
                {
                    continue;
                }
                if (mine && !e.Owner.IsDestroyed)
                {
                    Hook(e.Owner, HookMask.CollisionStay, null, collision);
                }
                if (!other.IsDynamic && e.FirstCollider is { } self && !other.Owner.IsDestroyed && Wants(other.Owner, HookMask.CollisionStay))
                {
                    // The static side hears it too, from its own point of view.
                    var mirrored = Rent(_collisionsOfBody.Count + k + 1);
                    mirrored.Collider = self;
                    mirrored.RelativeVelocity = -collision.RelativeVelocity;
                    foreach (var c in collision.Contacts)
                    {
                        mirrored.Contacts.Add(c with { Normal = -c.Normal });
                    }
                    Hook(other.Owner, HookMask.CollisionStay, null, mirrored);
                }
            }
        }
        _collisionsOfBody.Clear();
        _collisionOthers.Clear();
    }

    private Collision Rent(int index)
    {
        while (_collisionPool.Count <= index)
        {
            _collisionPool.Add(new Collision());
        }
        var c = _collisionPool[index];
        c.Contacts.Clear();
        return c;
    }

    private static void AddContacts(Collision collision, Arbiter arbiter, RigidBody self)
    {
        ref var data = ref arbiter.Handle.Data;
        bool selfIsFirst = arbiter.Body1 == self;
        var origin = arbiter.Body1.Position;
        uint mask = data.UsageMask;
        for (int i = 0; i < 4; i++)
        {
            if ((mask & (1u << i)) == 0)
            {
                continue;
            }
            ref var c = ref Contact(ref data, i);
            var point = (origin + c.RelativePosition1).ToV();
            // The solver's normal pushes the second body away from the first.
            var normal = c.Normal.ToV();
            collision.Contacts.Add(new ContactPoint(point, selfIsFirst ? -normal : normal, 0f));
        }
    }

    private static ref ContactData.Contact Contact(ref ContactData data, int i)
    {
        switch (i)
        {
            case 0: return ref data.Contact0;
            case 1: return ref data.Contact1;
            case 2: return ref data.Contact2;
            default: return ref data.Contact3;
        }
    }

    // ---- hooks ----

    [Flags]
    private enum HookMask
    {
        None = 0,
        TriggerEnter = 1,
        TriggerStay = 2,
        CollisionStay = 4,
    }

    private static HookMask HooksOf(Type type)
    {
        if (HookCache.TryGetValue(type, out var mask))
        {
            return mask;
        }
        mask = HookMask.None;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter), typeof(Collider))) mask |= HookMask.TriggerEnter;
        if (Overrides(type, nameof(Behaviour.OnTriggerStay), typeof(Collider))) mask |= HookMask.TriggerStay;
        if (Overrides(type, nameof(Behaviour.OnCollisionStay), typeof(Collision))) mask |= HookMask.CollisionStay;
        HookCache[type] = mask;
        return mask;

        static bool Overrides(Type t, string name, Type arg) =>
            t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, [arg])?.DeclaringType != typeof(Behaviour);
    }

    private static bool Wants(GameObject go, HookMask hook)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && (HooksOf(b.GetType()) & hook) != 0 && b.IsActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    private static void Hook(GameObject go, HookMask hook, Collider? other, Collision? collision)
    {
        var components = go.Components;
        // Hooks may add components; call those present when the step ended.
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || (HooksOf(b.GetType()) & hook) == 0 || !b.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (hook)
                {
                    case HookMask.TriggerEnter: b.OnTriggerEnter(other!); break;
                    case HookMask.TriggerStay: b.OnTriggerStay(other!); break;
                    case HookMask.CollisionStay: b.OnCollisionStay(collision!); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{hook} of {b} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    // ---- ray casts ----

    /// <summary>The nearest collider along a ray (triggers skipped unless asked for), ignoring <paramref name="ignore"/>'s body.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, bool includeTriggers = false, Rigidbody? ignore = null)
    {
        hit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || direction.LengthSquared() < 1e-12f || !(maxDistance > 0))
        {
            return false;
        }
        Flush();
        var dir = Vector3.Normalize(direction);
        _rayIgnore = ignore?.Body;
        _rayTriggers = includeTriggers;
        bool found = Cast(origin, dir, maxDistance, out var proxy, out var normal, out float lambda);
        if (!found)
        {
            // A ray exactly through a shared vertex or edge of a triangle mesh can slip between the triangles; try a hair to the side.
            // Off both grid axes, so the nudge does not land on the next edge of a regular grid either.
            var side = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
            var p1 = Vector3.Normalize(Vector3.Cross(dir, side));
            var p2 = Vector3.Cross(dir, p1);
            found = Cast(origin + (p1 * 0.83f + p2 * 0.56f) * 1e-3f, dir, maxDistance, out proxy, out normal, out lambda);
        }
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var collider))
        {
            return false;
        }
        hit.Point = origin + dir * lambda;
        hit.Distance = lambda;
        var n = normal.ToV();
        hit.Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        hit.Collider = collider;
        return true;
    }

    private bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) =>
        float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, null, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, null, out proxy, out normal, out lambda);

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var collider))
        {
            return false;
        }
        if (_rayIgnore is not null && shape.RigidBody == _rayIgnore)
        {
            return false;
        }
        return _rayTriggers || !collider.IsTrigger;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _world.Dispose();
    }

    /// <summary>Turns trigger overlaps into trigger events instead of contacts; other contacts go through the library's edge filter.</summary>
    private sealed class ContactFilter(PhysicsWorld owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!owner.OnContact(shapeA, shapeB))
            {
                return false;
            }
            return inner is null || inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
