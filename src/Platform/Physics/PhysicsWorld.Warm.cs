using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using OffroadStunts.Platform.Scenes;
using JWorld = Jitter2.World;

namespace OffroadStunts.Platform.Physics;

/// <summary>
/// What the world would otherwise make in the middle of a drive, made while the scene loads instead: a step, a
/// checkpoint coming up or a tumbleweed meeting something new then makes nothing. None of it changes what the
/// simulation does: capacities, pooled objects and bodies kept out of the world until they are switched on.
/// </summary>
public sealed partial class PhysicsWorld
{
    // The buffers stay with the thread: one search per thread is enough, whatever number of worlds it steps.
    [ThreadStatic]
    private static bool _narrowPhaseWarm;

    /// <summary>
    /// The library's deep-penetration search keeps its working buffers per thread and allocates them on the first
    /// deep contact, which otherwise lands mid-drive (a truck dropping into a water trigger). One search between two
    /// overlapping boxes, run on the thread that steps the world, has them in place before the first step.
    /// </summary>
    private static void WarmNarrowPhase()
    {
        if (_narrowPhaseWarm)
        {
            return;
        }
        _narrowPhaseWarm = true;
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        NarrowPhase.MprEpa(a, b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.25f, 0f, 0f),
            out _, out _, out _, out _, epaThreshold: 0f);
    }

    /// <summary>
    /// The contacts handed to behaviours are gathered in reused lists and reused collision objects, which would
    /// otherwise grow the first time a body touches more things, or one thing in more places, than before.
    /// </summary>
    private void WarmCollisions()
    {
        _arbiterScratch.EnsureCapacity(MovingContactRoom);
        _collisionsOfBody.EnsureCapacity(IslandRoom);
        _collisionOthers.EnsureCapacity(IslandRoom);
        // A body's own collisions and, after them, the mirrored ones of the scenery it touches.
        Rent(2 * IslandRoom - 1);
        foreach (var collision in _collisionPool)
        {
            collision.Contacts.EnsureCapacity(4 * IslandRoom);
        }
    }

    // ---- the library's contact bookkeeping ----

    // Contacts a world holds at once with room to spare (a desert has a few dozen: tumbleweeds on the ground).
    private const int ContactRoom = 512;
    private const int StaticContactRoom = 8;
    private const int MovingContactRoom = 32;
    private const int IslandRoom = 16;
    private const int SpareIslands = 32;

    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;

    // The library has no capacity to set for these; each is sized only where it is found as it is expected to be,
    // and otherwise left to grow as before.
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Private);
    private static readonly FieldInfo? BodyConnections = typeof(RigidBody).GetField("InternalConnections", Private);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Private);
    private static readonly FieldInfo? IslandPool = typeof(JWorld).GetField("islandPool", Private);
    private static readonly FieldInfo? FreeNodes = typeof(DynamicTree).GetField("freeNodes", Private);
    private static readonly FieldInfo? TreeNodes = typeof(DynamicTree).GetField("nodes", Private);
    private static readonly FieldInfo? BodyShapes = typeof(RigidBody).GetField("InternalShapes", Private);
    // Each with its own EnsureCapacity, looked up once: a world is made for every scene.
    private static readonly (FieldInfo Field, MethodInfo Ensure)[] StepLists =
        [.. new[] { "handleToIsland", "islandRanges", "sortedContacts", "sortedSmallConstraints", "sortedConstraints", "dispatchArbiters", "retiredArbiters" }
            .Select(name => typeof(JWorld).GetField(name, Private))
            .Select(field => (Field: field!, Ensure: field?.FieldType.GetMethod("EnsureCapacity", [typeof(int)])!))
            .Where(list => list.Field is not null && list.Ensure is not null && list.Ensure.ReturnType == typeof(int))];

    /// <summary>
    /// A new world's contact table, its pool of contact objects and its step's working lists grow with the most
    /// contacts ever held at once, and the tree's list of free places with the most shapes ever taken out. Contacts
    /// opened and closed again here, between the world's own empty body and itself under numbers no shape draws,
    /// leave the table and the pool at that size; the lists are sized directly.
    /// </summary>
    private static void WarmContacts(JWorld world)
    {
        var made = new Arbiter[ContactRoom];
        for (int i = 0; i < made.Length; i++)
        {
            ulong id = ulong.MaxValue - 2 * (ulong)i;
            world.GetOrCreateArbiter(id - 1, id, world.NullBody, world.NullBody, out made[i]);
        }
        foreach (var arbiter in made)
        {
            world.Remove(arbiter);
        }
        foreach (var (field, ensure) in StepLists)
        {
            // A delegate bound to the list calls it directly, where a reflected call is set up anew each time.
            if (field.GetValue(world) is { } list)
            {
                _ = ensure.CreateDelegate<Func<int, int>>(list)(ContactRoom);
            }
        }
        (FreeNodes?.GetValue(world.DynamicTree) as Stack<int>)?.EnsureCapacity(ContactRoom);
    }

    // Tree places for shapes made after the load (a respawned prop, a rebuilt collider's new triangles beside the old).
    private const int SpareTreeNodes = 1024;

    /// <summary>
    /// Room in the broad-phase tree and in the table of shape owners for every shape the waiting objects will bring.
    /// The tree's node array otherwise starts at 1024 and doubles, copying itself, several times while a level's
    /// few thousand triangles go in one by one. Counted from the colliders before any is built, so it is an
    /// estimate: a mesh brings one shape per triangle, anything else one.
    /// </summary>
    private void WarmTree()
    {
        int shapes = 0;
        foreach (var go in _dirtyOrder)
        {
            if (go.IsDestroyed)
            {
                continue;
            }
            _colliderScratch.Clear();
            go.GetComponents(_colliderScratch);
            foreach (var collider in _colliderScratch)
            {
                shapes += collider is MeshCollider { Mesh: { } mesh } ? mesh.TriangleCount : 1;
            }
        }
        _colliderScratch.Clear();
        _shapeOwners.EnsureCapacity(_shapeOwners.Count + shapes);
        var tree = _world.DynamicTree;
        // A leaf and the branch above it per shape.
        int needed = tree.Nodes.Length + 2 * shapes + SpareTreeNodes;
        if (TreeNodes?.GetValue(tree) is DynamicTree.Node[] nodes && nodes.Length < needed)
        {
            var larger = new DynamicTree.Node[needed];
            nodes.AsSpan().CopyTo(larger);
            TreeNodes.SetValue(tree, larger);
        }
    }

    /// <summary>A body's list of shapes sized for all of them before they go in one by one.</summary>
    private static void ReserveShapes(BodyEntry entry) =>
        (BodyShapes?.GetValue(entry.Body) as List<RigidBodyShape>)?.EnsureCapacity(entry.Shapes.Count);

    /// <summary>A new body's own contact set (and a moving body's connections and island) sized for what it may meet.</summary>
    private static void WarmBody(BodyEntry entry)
    {
        var body = entry.Body;
        if (entry.IsDynamic)
        {
            (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(MovingContactRoom);
            (BodyConnections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(IslandRoom);
            (IslandBodies?.GetValue(body.Island) as HashSet<RigidBody>)?.EnsureCapacity(IslandRoom);
        }
        else if (entry.Shapes.Count > 0)
        {
            // Large scenery (a stretch of ground triangles) meets many shapes at once; a box or a post a few.
            (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(StaticContactRoom + Math.Min(entry.Shapes.Count, 56));
        }
    }

    /// <summary>
    /// Islands split off in mid-drive (a tumbleweed leaving the truck it touched) come from the world's pool,
    /// which starts empty: it is filled once the scene's bodies are in.
    /// </summary>
    private void WarmIslands()
    {
        if (IslandPool?.GetValue(_world) is not Stack<Island> pool)
        {
            return;
        }
        pool.EnsureCapacity(pool.Count + 2 * SpareIslands);
        while (pool.Count < SpareIslands)
        {
            var island = new Island();
            (IslandBodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(IslandRoom);
            pool.Push(island);
        }
    }

    // ---- trigger volumes switched on later (the next checkpoint) ----

    // Inactive objects that are only trigger volumes, with their bodies and shapes made but kept out of the world's tree.
    private readonly Dictionary<GameObject, BodyEntry> _dormant = new();

    /// <summary>
    /// Called for an object that wants no body now. If it is an inactive, living object whose colliders are all
    /// trigger volumes, its body and shapes are made now (as the scene loads), from its colliders as they are, and
    /// kept out of the world: switching it on later puts them in without making anything. A trigger volume never
    /// becomes a contact, so the numbers its shapes draw early order no contact, and its body takes its place in
    /// the world's list of bodies only when switched on, as a new body would.
    /// </summary>
    private void KeepDormant(GameObject go, Rigidbody? rb)
    {
        if (_dormant.Remove(go, out var old))
        {
            DropDormant(old);
        }
        if (go.IsDestroyed || go.ActiveInHierarchy || rb is not null || !AllTriggers(_colliderScratch))
        {
            return;
        }
        var entry = new BodyEntry(go, _world.CreateRigidBody(), 0, _maybeMoved) { Live = false };
        entry.Body.MotionType = MotionType.Static;
        entry.Body.DeactivationTime = TimeSpan.Zero;
        entry.Body.SetActivationState(false);
        entry.DormantScale = go.Transform.LossyScale;
        foreach (var collider in _colliderScratch)
        {
            _shapeScratch.Clear();
            collider.BuildShapes(_shapeScratch, entry.DormantScale);
            entry.Colliders.Add(collider);
            foreach (var shape in _shapeScratch)
            {
                entry.Shapes.Add(shape);
                _shapeOwners[shape] = collider;
            }
        }
        _shapeScratch.Clear();
        WarmBody(entry);
        _dormant[go] = entry;
    }

    /// <summary>
    /// The body kept for an object now switched on, if its colliders and scale are still those it was made for;
    /// its shapes are built already, so the collider list is emptied for the caller to build none.
    /// </summary>
    private BodyEntry? TakeDormant(GameObject go, Rigidbody? rb)
    {
        if (!_dormant.Remove(go, out var entry))
        {
            return null;
        }
        bool same = rb is null && entry.DormantScale == go.Transform.LossyScale && AllTriggers(_colliderScratch)
            && entry.Colliders.Count == _colliderScratch.Count;
        for (int i = 0; same && i < _colliderScratch.Count; i++)
        {
            same = ReferenceEquals(entry.Colliders[i], _colliderScratch[i]);
        }
        if (!same)
        {
            DropDormant(entry);
            return null;
        }
        entry.Order = ++_entriesMade;
        entry.Live = true;
        _colliderScratch.Clear();
        return entry;
    }

    private void DropDormant(BodyEntry entry)
    {
        foreach (var shape in entry.Shapes)
        {
            _shapeOwners.Remove(shape);
        }
        _world.Remove(entry.Body);
    }

    /// <summary>Room in the lists of bodies for every kept body to be switched on.</summary>
    private void WarmDormant()
    {
        _entries.EnsureCapacity(_entries.Count + _dormant.Count);
        _entryList.EnsureCapacity(_entryList.Count + _dormant.Count);
    }

    private static bool AllTriggers(List<Collider> colliders)
    {
        foreach (var c in colliders)
        {
            if (!c.IsTrigger)
            {
                return false;
            }
        }
        return colliders.Count > 0;
    }
}
