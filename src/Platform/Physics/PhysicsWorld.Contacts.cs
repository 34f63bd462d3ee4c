using System.Reflection;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // ---- triggers ----

    internal readonly record struct TriggerPair(Collider Trigger, Collider Other);

    /// <summary>
    /// The collider a shape was built for. A body of one collider (nearly all of them) has it at hand, which spares
    /// the table lookups the pair steps would make several times for each pair at each step.
    /// </summary>
    private Collider? ColliderOf(RigidBodyShape shape)
    {
        if (shape.RigidBody?.Tag is BodyEntry { Colliders.Count: 1, Shapes.Count: > 0 } entry)
        {
            return entry.Colliders[0];
        }
        return _shapeOwners.TryGetValue(shape, out var collider) ? collider : null;
    }

    private bool OnContact(RigidBodyShape a, RigidBodyShape b)
    {
        if (ColliderOf(a) is not { } ca || ColliderOf(b) is not { } cb)
        {
            return true;
        }
        if (!LayersCollide(a.RigidBody, b.RigidBody))
        {
            return false;
        }
        if (ca.IsTrigger)
        {
            AddTrigger(new TriggerPair(ca, cb), a, b);
            return false;
        }
        if (cb.IsTrigger)
        {
            AddTrigger(new TriggerPair(cb, ca), b, a);
            return false;
        }
        return true;
    }

    /// <summary>A trigger overlap with its two colliders' places in the world (body creation order, then collider).</summary>
    internal readonly record struct RankedTrigger(TriggerPair Pair, long TriggerBody, int TriggerCollider, long OtherBody, int OtherCollider);

    private void AddTrigger(TriggerPair pair, RigidBodyShape triggerShape, RigidBodyShape otherShape)
    {
        if (_triggersNow.Add(pair))
        {
            var t = (BodyEntry)triggerShape.RigidBody.Tag!;
            var o = (BodyEntry)otherShape.RigidBody.Tag!;
            _triggerOrderNow.Add(new RankedTrigger(pair, t.Order, t.Colliders.IndexOf(pair.Trigger), o.Order, o.Colliders.IndexOf(pair.Other)));
        }
    }

    private static readonly Comparison<RankedTrigger> ByPlace = static (x, y) =>
    {
        int c = x.TriggerBody.CompareTo(y.TriggerBody);
        if (c == 0) c = x.TriggerCollider.CompareTo(y.TriggerCollider);
        if (c == 0) c = x.OtherBody.CompareTo(y.OtherBody);
        if (c == 0) c = x.OtherCollider.CompareTo(y.OtherCollider);
        return c;
    };

    private void DispatchTriggers()
    {
        // The library reports overlaps in the order of its pair table, which hashes with a seed drawn anew by every
        // process; in the colliders' places instead, hooks that push bodies add up the same way in every run.
        // Mostly the same overlaps as the step before, already in order. A list whose places strictly rise is the
        // one order the sort can give; with two alike, its unstable sort decides as before.
        if (!InPlaceOrder(_triggerOrderNow))
        {
            _triggerOrderNow.Sort(ByPlace);
        }
        for (int i = 0; i < _triggerOrderNow.Count; i++)
        {
            var pair = _triggerOrderNow[i].Pair;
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
        (_triggerOrderBefore, _triggerOrderNow) = (_triggerOrderNow, _triggerOrderBefore);
        _triggersNow.Clear();
        _triggerOrderNow.Clear();
    }

    private static bool InPlaceOrder(List<RankedTrigger> triggers)
    {
        for (int i = 1; i < triggers.Count; i++)
        {
            if (ByPlace(triggers[i - 1], triggers[i]) >= 0)
            {
                return false;
            }
        }
        return true;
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
            if (!mine && !AnyStaticWants(e))
            {
                // Nobody hears of these contacts (a tumbleweed on the ground): no order to put them in.
                continue;
            }
            _collisionsOfBody.Clear();
            _collisionOthers.Clear();
            // The body's contacts are kept in the order they began, and contacts beginning in the same step come
            // in the library's pair-table order, which differs from process to process; by their shapes' numbers
            // the hooks meet them in the same order every run.
            _arbiterScratch.Clear();
            foreach (var arbiter in e.Body.Contacts)
            {
                _arbiterScratch.Add(arbiter);
            }
            _arbiterScratch.Sort(ByShapes);
            foreach (var arbiter in _arbiterScratch)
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
        _arbiterScratch.Clear();
    }

    /// <summary>Whether a body that is not dynamic, touching <paramref name="e"/>'s, has a collision hook.</summary>
    private static bool AnyStaticWants(BodyEntry e)
    {
        foreach (var arbiter in e.Body.Contacts)
        {
            var otherBody = arbiter.Body1 == e.Body ? arbiter.Body2 : arbiter.Body1;
            if (otherBody.Tag is BodyEntry { FirstCollider: not null } other && !other.IsDynamic && Wants(other.Owner, HookMask.CollisionStay))
            {
                return true;
            }
        }
        return false;
    }

    private static readonly Comparison<Arbiter> ByShapes = static (x, y) =>
    {
        var a = x.Handle.Data.Key;
        var b = y.Handle.Data.Key;
        return a.Key1 != b.Key1 ? a.Key1.CompareTo(b.Key1) : a.Key2.CompareTo(b.Key2);
    };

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
#pragma warning disable CA1031 // a hook is game code: whatever it throws is logged and the other hooks run
            catch (Exception e)
#pragma warning restore CA1031
            {
                Log.Error($"{hook} of {b} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
