using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;
using JWorld = Jitter2.World;

namespace OffroadStunts.Platform.Physics;

/// <summary>
/// The run's physics over Jitter2: one body per scene object with colliders, stepped at the engine's fixed
/// step, followed by trigger-enter, trigger-stay and collision-stay hooks on both objects involved.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    private JWorld _world;
    private readonly Dictionary<GameObject, BodyEntry> _entries = new();
    private readonly List<BodyEntry> _entryList = new();
    private readonly List<BodyEntry> _moving = new();
    // Bodies whose objects were moved, turned or scaled (or sit under one that was) since the last step.
    private readonly List<BodyEntry> _maybeMoved = new();
    private long _entriesMade;
    private readonly HashSet<GameObject> _dirty = new();
    // The order objects changed in: hash order of objects differs from process to process, and the order
    // bodies go into the library decides the order its solver meets their contacts.
    private readonly List<GameObject> _dirtyOrder = new();
    private readonly List<GameObject> _dirtyBatch = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly List<IPhysicsStepListener> _listeners = new();
    private readonly List<IPhysicsStepListener> _listenerBatch = new();
    private readonly List<RigidBodyShape> _shapeScratch = new();
    private readonly List<Collider> _colliderScratch = new();
    // Sized for a level's overlaps at once, so the first drive into a group of volumes does not grow them mid-run.
    private HashSet<TriggerPair> _triggersNow = new(TriggerCapacity);
    private HashSet<TriggerPair> _triggersBefore = new(TriggerCapacity);
    private List<RankedTrigger> _triggerOrderNow = new(TriggerCapacity);
    private List<RankedTrigger> _triggerOrderBefore = new(TriggerCapacity);
    private const int TriggerCapacity = 64;
    private readonly List<Collision> _collisionPool = new();
    private readonly List<Collision> _collisionsOfBody = new();
    private readonly List<BodyEntry> _collisionOthers = new();
    private readonly List<Arbiter> _arbiterScratch = new();
    private RigidBody? _rayIgnore;
    private bool _rayTriggers;
    private bool _disposed;

    private static readonly Dictionary<Type, HookMask> HookCache = new();

    internal PhysicsWorld()
    {
        // Its two shapes draw numbers, so before the world: the world is then numbered as the first scene's fresh
        // start would number it, and that scene keeps it.
        WarmNarrowPhase();
        _world = NewFreshWorld(new JVector(0, -9.81f, 0));
        WarmCollisions();
    }

    private JWorld NewLibraryWorld(JVector gravity)
    {
        // Bodies never fall asleep on their own (see Rebuild), so triggers and contacts report at every step;
        // deactivation is on only so that a body can be put to sleep on purpose.
        var world = new JWorld
        {
            AllowDeactivation = true,
            Gravity = gravity,
            // Contacts that begin in the same step come out of the library's pair table in an order hashed with a
            // seed every process draws anew, and its regular solver meets them in that order: a body wedged between
            // two things ended elsewhere from one run to the next. This solver sorts them by their shapes' numbers.
            SolveMode = Jitter2.SolveMode.Deterministic,
        };
        var edges = world.NarrowPhaseFilter as TriangleEdgeCollisionFilter;
        world.NarrowPhaseFilter = new ContactFilter(this, world.NarrowPhaseFilter);
        world.DynamicTree.Filter = PairFilter;
        world.PreStep += _ => _walkingPairs = true;
        world.PreSubStep += _ => _walkingPairs = false;
        world.BroadPhaseFilter = new SpherePairs(this, world, edges);
        ShrinkPairSet(world.DynamicTree);
        WarmContacts(world);
        // Scenery goes into the tree in the order it was laid out, which groups it well; the few moving bodies do
        // not need the library's little regrouping at every step.
        world.DynamicTree.EnableAutomaticOptimization = false;
        return world;
    }

    /// <summary>The physics world of the running engine.</summary>
    public static PhysicsWorld Current => Engine.Current.Physics;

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
        if (!_disposed && _dirty.Add(go))
        {
            _dirtyOrder.Add(go);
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
        StartFreshIfEmpty();
        WarmTree();
        Flush();
        WarmIslands();
        WarmDormant();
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
#pragma warning disable CA1031 // a listener is game code: whatever it throws is logged and the step goes on
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error($"physics step of {_listenerBatch[i]} failed: {e.GetType().Name}: {e.Message}");
            }
        }
        _listenerBatch.Clear();
        ApplyPendingForces(dt);

        _triggersNow.Clear();
        _triggerOrderNow.Clear();
        try
        {
            _world.Step(dt, multiThread: false);
        }
#pragma warning disable CA1031 // a fault inside the physics library is logged and the frame goes on
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"physics step failed: {e.GetType().Name}: {e.Message}");
        }
        _walkingPairs = false;
        StepCount++;
        WriteTransforms();
        DispatchTriggers();
        DispatchCollisions();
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
