using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Creates, rebuilds or removes the bodies of objects whose physics components changed.</summary>
    internal void Flush()
    {
        if (_dirty.Count == 0)
        {
            return;
        }
        _dirtyBatch.Clear();
        _dirtyBatch.AddRange(_dirtyOrder);
        _dirtyOrder.Clear();
        _dirty.Clear();
        foreach (var go in _dirtyBatch)
        {
            try
            {
                Rebuild(go);
            }
#pragma warning disable CA1031 // a body the library cannot build, whatever it throws, is logged and the others are built
            catch (Exception e)
#pragma warning restore CA1031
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
            KeepDormant(go, rb);
            return;
        }
        bool made = false;
        if (entry is null)
        {
            entry = TakeDormant(go, rb);
            made = entry is null;
            entry ??= new BodyEntry(go, _world.CreateRigidBody(), ++_entriesMade, _maybeMoved);
            _entries[go] = entry;
            _entryList.Add(entry);
            go.Transform.Watch(entry);
            // Which hooks its behaviours have is looked up by reflection once per type: here, while the scene
            // loads, rather than at the body's first touch in the middle of play.
            var components = go.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Behaviour b)
                {
                    HooksOf(b.GetType());
                }
            }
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
        if (rb is null)
        {
            // Asleep before its shapes go in, so they enter the broad phase without a search for pairs.
            entry.Body.DeactivationTime = TimeSpan.Zero;
            entry.Body.SetActivationState(false);
        }
        if (entry.Shapes.Count > 0)
        {
            // One at a time, as the library's AddShapes does, without its boxed walk over the list.
            ReserveShapes(entry);
            foreach (var shape in entry.Shapes)
            {
                entry.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            entry.Body.Friction = entry.Colliders[0].Friction;
        }
        entry.ApplyMotion();
        if (made)
        {
            WarmBody(entry);
        }
        // Bodies never fall asleep on their own (only Rigidbody.Sleep puts one to sleep). Scenery sleeps from the
        // start: the library tests a sleeping body against awake neighbours only.
        entry.Body.DeactivationTime = rb is null ? TimeSpan.Zero : TimeSpan.MaxValue;
        entry.Body.SetActivationState(rb is not null);
        if (rb is not null)
        {
            // Scenery was placed before its shapes went in; placing it again would take every triangle out of
            // the broad-phase tree and put it back (a quarter of a level's load).
            entry.Body.Position = go.Transform.Position.ToJ();
            entry.Body.Orientation = go.Transform.Rotation.ToJ();
        }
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
        // A rebuilt or reused body has no write of its own standing in its object.
        entry.Written = false;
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
        entry.Live = false;
        entry.Owner.Transform.Watch(null);
        _moving.Remove(entry);
        _world.Remove(entry.Body);
    }

    private static readonly Comparison<BodyEntry> ByOrder = static (a, b) => a.Order.CompareTo(b.Order);

    /// <summary>Objects moved by code since the last step teleport their bodies there.</summary>
    private void ReadTransforms()
    {
        // Only bodies whose objects were told of a move, in the order of the world's list of bodies: the order
        // they go back into the broad phase decides the order the solver meets their contacts.
        if (_maybeMoved.Count > 1)
        {
            _maybeMoved.Sort(ByOrder);
        }
        for (int i = 0; i < _maybeMoved.Count; i++)
        {
            var e = _maybeMoved[i];
            e.MaybeMoved = false;
            if (!e.Live)
            {
                continue;
            }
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
        _maybeMoved.Clear();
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
                e.Written = false;
                e.Body.Position = e.LastPosition.ToJ();
                e.Body.Velocity = default;
                e.Body.AngularVelocity = default;
                continue;
            }
            var q = e.Body.Orientation.ToQ();
            // A body at rest (most tumbleweeds, most of the time) would write the very numbers it wrote last step
            // into an object nothing else has touched since, and come out where it already is.
            if (e.Written && SameBits(p, e.WrittenPosition) && SameBits(q, e.WrittenRotation))
            {
                continue;
            }
            // Its own write is no move by code; objects below it still hear of it.
            e.Writing = true;
            t.Position = p;
            t.Rotation = q;
            e.Writing = false;
            e.LastPosition = t.Position;
            e.LastRotation = t.Rotation;
            e.Written = true;
            e.WrittenPosition = p;
            e.WrittenRotation = q;
        }
    }

    // Equal to the bit: == takes -0 for 0, and a transform holding -0 must keep it.
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
