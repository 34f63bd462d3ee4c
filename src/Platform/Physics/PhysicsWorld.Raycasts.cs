using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace OffroadStunts.Platform.Physics;

public sealed partial class PhysicsWorld
{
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
}
