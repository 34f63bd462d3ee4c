using System.Numerics;
using System.Runtime.Intrinsics;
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
        bool found = CastWithRetry(origin, dir, maxDistance, out var proxy, out var normal, out float lambda);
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

    /// <summary>
    /// A ray exactly through a shared vertex or edge of a triangle mesh can slip between the triangles, so a miss is
    /// tried again a hair to the side (<see cref="SideStep"/>). The answer is that of two walks of the library's
    /// tree (<see cref="Cast"/>), found by one: see <see cref="Nearest"/>.
    /// </summary>
    private bool CastWithRetry(Vector3 origin, Vector3 dir, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        switch (Nearest(origin, dir, maxDistance, retry: true, out proxy, out normal, out lambda))
        {
            case Answer.Hit:
                return true;
            case Answer.Miss:
                return false;
        }
        if (Cast(origin, dir, maxDistance, out proxy, out normal, out lambda))
        {
            return true;
        }
        return Cast(SideStep(origin, dir), dir, maxDistance, out proxy, out normal, out lambda);
    }

    /// <summary>The retry's origin: off both grid axes, so the nudge does not land on the next edge of a regular grid either.</summary>
    private static Vector3 SideStep(Vector3 origin, Vector3 dir)
    {
        var side = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var p1 = Vector3.Normalize(Vector3.Cross(dir, side));
        var p2 = Vector3.Cross(dir, p1);
        return origin + (p1 * 0.83f + p2 * 0.56f) * 1e-3f;
    }

    private enum Answer
    {
        Hit,
        Miss,
        /// <summary>Two shapes met at (nearly) the same distance, or a hit before its shape's box: only the library's order decides.</summary>
        Undecided,
    }

    // Farther than the side step (1.0013e-3) reaches, with room for rounding: every box the stepped ray enters, the
    // ray enters when the boxes are this much bigger.
    private const float StepPad = 2e-3f;

    // Hits closer together than this along the ray are left to the library's walk, whose order picks between them.
    private const float TieSlack = 1e-3f;

    private int[] _nearLeaves = new int[64];

    /// <summary>
    /// The library's walk takes the first, in its order, of the hits at the least distance among the shapes whose
    /// boxes the ray enters within its length (its pruning by the best distance so far drops no such shape: a box
    /// is entered no later than its shape is hit). So any walk that finds that least distance, and finds it at one
    /// shape only, gives the same answer: this one visits the nearer child first, tests boxes by multiplying by the
    /// ray's reciprocal (each box padded, so it never turns away a box the library's division would enter), and
    /// holds each candidate shape to the library's own box test. Its boxes are padded by the side step as well, so
    /// the leaves it meets include every one the side-stepped ray could hit: after a miss, the retry tests those
    /// leaves only. <see cref="Answer.Undecided"/> when two hits lie within <see cref="TieSlack"/> of each other or a
    /// hit lies before its box (only the library's order can tell those apart): the caller walks as the library does.
    /// </summary>
    private Answer Nearest(Vector3 origin, Vector3 dir, float maxDistance, bool retry, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = default;
        var tree = _world.DynamicTree;
        int root = tree.Root;
        float reach = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        lambda = reach;
        if (root == -1)
        {
            lambda = 0;
            return Answer.Miss;
        }
        var o = origin.ToJ();
        var d = dir.ToJ();
        var exact = new RaySlabs(in o, in d);
        float pad = StepPad + 1e-6f * MathF.Max(MathF.Max(MathF.Abs(o.X), MathF.Abs(o.Y)), MathF.Abs(o.Z));
        var quick = new PaddedSlabs(in o, in d, pad);
        var nodes = tree.Nodes;
        var stack = _rayStack;
        var near = _nearLeaves;
        int top = 0, nearCount = 0;
        stack[top++] = root;
        // The best hit so far and the next best (within the slack of it, the order of the walk would matter).
        float best = float.MaxValue, second = float.MaxValue;
        int bestLeaf = -1;
        JVector bestNormal = default;
        while (top > 0)
        {
            int index = stack[--top];
            ref readonly var node = ref nodes[index];
            if (node.Proxy is { } leaf)
            {
                if (retry && best == float.MaxValue)
                {
                    if (nearCount == near.Length)
                    {
                        Array.Resize(ref _nearLeaves, near.Length * 2);
                        near = _nearLeaves;
                    }
                    near[nearCount++] = index;
                }
                if (Candidate(leaf, in node.ExpandedBox, in exact, in o, in d, reach, best, out var n, out float l, out float enter))
                {
                    if (l < enter - 0.5f * TieSlack)
                    {
                        return Answer.Undecided;
                    }
                    if (l < best)
                    {
                        second = best;
                        best = l;
                        bestLeaf = index;
                        bestNormal = n;
                    }
                    else
                    {
                        second = MathF.Min(second, l);
                    }
                }
                continue;
            }
            // Past the best hit (and its slack) nothing can win or tie; before any hit, past the ray's length.
            float limit = best == float.MaxValue ? reach : best * (1f + 1e-5f) + TieSlack;
            quick.EntersBoth(in nodes[node.Left].ExpandedBox, in nodes[node.Right].ExpandedBox, limit, out bool left, out float enterLeft, out bool right, out float enterRight);
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref _rayStack, stack.Length * 2);
                stack = _rayStack;
            }
            if (left && right)
            {
                // The nearer on top, so its hits prune the other.
                if (enterLeft < enterRight)
                {
                    stack[top++] = node.Right;
                    stack[top++] = node.Left;
                }
                else
                {
                    stack[top++] = node.Left;
                    stack[top++] = node.Right;
                }
                continue;
            }
            if (left)
            {
                stack[top++] = node.Left;
            }
            if (right)
            {
                stack[top++] = node.Right;
            }
        }
        if (bestLeaf >= 0)
        {
            if (second <= best * (1f + 1e-5f) + TieSlack)
            {
                return Answer.Undecided;
            }
            proxy = nodes[bestLeaf].Proxy;
            normal = bestNormal;
            lambda = best;
            return Answer.Hit;
        }
        if (!retry)
        {
            return Answer.Miss;
        }
        // No hit: the side-stepped ray, against the leaves met (with nothing found, none was pruned by distance).
        var so = SideStep(origin, dir).ToJ();
        var stepped = new RaySlabs(in so, in d);
        for (int i = 0; i < nearCount; i++)
        {
            ref readonly var node = ref nodes[near[i]];
            if (Candidate(node.Proxy!, in node.ExpandedBox, in stepped, in so, in d, reach, best, out var n, out float l, out float enter))
            {
                if (l < enter - 0.5f * TieSlack)
                {
                    return Answer.Undecided;
                }
                if (l < best)
                {
                    second = best;
                    best = l;
                    bestLeaf = near[i];
                    bestNormal = n;
                }
                else
                {
                    second = MathF.Min(second, l);
                }
            }
        }
        if (bestLeaf < 0)
        {
            return Answer.Miss;
        }
        if (second <= best * (1f + 1e-5f) + TieSlack)
        {
            return Answer.Undecided;
        }
        proxy = nodes[bestLeaf].Proxy;
        normal = bestNormal;
        lambda = best;
        return Answer.Hit;
    }

    /// <summary>
    /// A leaf the library's walk would test and count: its box entered (by the library's own test) no further than
    /// the ray's length, its shape accepted by the filter and hit nearer than that. The shape is asked for hits up to
    /// the slack past the best so far, so that a near tie shows.
    /// </summary>
    private bool Candidate(IDynamicTreeProxy leaf, in TreeBox box, in RaySlabs exact, in JVector o, in JVector d, float reach, float best, out JVector normal, out float lambda, out float enter)
    {
        normal = default;
        lambda = 0;
        if (!exact.Enters(in box, out enter) || enter > reach || leaf is not RigidBodyShape shape || !RayAccepts(shape))
        {
            return false;
        }
        float within = best == float.MaxValue ? reach : MathF.Min(reach, best * (1f + 1e-5f) + TieSlack);
        return ShapeRay(shape, in o, in d, within, out normal, out lambda) && lambda < reach;
    }

    /// <summary>
    /// A box test that never turns away a box the library's test (<see cref="RaySlabs"/>) enters, for the boxes
    /// grown by a pad on every side: quotients by multiplying with the reciprocal, which rounds differently from
    /// the library's division by far less than the pad; the entry it gives is no later than the library's.
    /// </summary>
    private readonly struct PaddedSlabs
    {
        private readonly Vector256<float> _origin;
        private readonly Vector256<float> _inverse;
        private readonly Vector256<float> _flat;
        private readonly Vector256<float> _pad;

        public PaddedSlabs(in JVector origin, in JVector direction, float pad)
        {
            // An axis the library calls flat (direction below 1e-12) is tested by the origin alone, as it does.
            bool fx = direction.X * direction.X < 1E-24f, fy = direction.Y * direction.Y < 1E-24f, fz = direction.Z * direction.Z < 1E-24f;
            var o = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
            var inv = Vector128.Create(fx ? 0f : 1f / direction.X, fy ? 0f : 1f / direction.Y, fz ? 0f : 1f / direction.Z, 0f);
            var flat = Vector128.Create(fx ? -1 : 0, fy ? -1 : 0, fz ? -1 : 0, -1).AsSingle();
            _origin = Vector256.Create(o, o);
            _inverse = Vector256.Create(inv, inv);
            _flat = Vector256.Create(flat, flat);
            _pad = Vector256.Create(pad);
        }

        public void EntersBoth(in TreeBox first, in TreeBox second, float limit, out bool firstEnters, out float firstEnter, out bool secondEnters, out float secondEnter)
        {
            var min = Vector256.Create(first.VectorMin, second.VectorMin) - _pad;
            var max = Vector256.Create(first.VectorMax, second.VectorMax) + _pad;
            var a = (min - _origin) * _inverse;
            var b = (max - _origin) * _inverse;
            var near = Vector256.ConditionalSelect(_flat, Vector256<float>.Zero, Vector256.Min(a, b));
            var far = Vector256.ConditionalSelect(_flat, Vector256.Create(float.MaxValue), Vector256.Max(a, b));
            near = Vector256.Max(near, Vector256.Shuffle(near, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
            near = Vector256.Max(near, Vector256.Shuffle(near, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
            far = Vector256.Min(far, Vector256.Shuffle(far, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
            far = Vector256.Min(far, Vector256.Shuffle(far, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
            var outside = _flat & ~(Vector256.GreaterThanOrEqual(_origin, min) & Vector256.LessThanOrEqual(_origin, max));
            uint outsideBits = outside.ExtractMostSignificantBits() & 0x77;
            firstEnter = MathF.Max(0f, near.GetElement(0));
            secondEnter = MathF.Max(0f, near.GetElement(4));
            // Rounding widened by a few parts in a million, on top of the pad.
            float farFirst = far.GetElement(0), farSecond = far.GetElement(4);
            firstEnters = (outsideBits & 0x0F) == 0 && firstEnter <= farFirst + 4e-6f * MathF.Abs(farFirst) && firstEnter * (1f - 4e-6f) <= limit;
            secondEnters = (outsideBits & 0xF0) == 0 && secondEnter <= farSecond + 4e-6f * MathF.Abs(farSecond) && secondEnter * (1f - 4e-6f) <= limit;
        }
    }

    private int[] _rayStack = new int[256];

    /// <summary>
    /// The nearest accepted shape along the ray within <paramref name="maxDistance"/>: the library's own ray query
    /// step for step (same walk of its tree, same box and shape tests, same order, so the same hit on a tie), with
    /// the filter, the box tests and the stack inline. The wheels and the camera cast several rays a frame into a
    /// tree of some 35000 triangles, and the library's calls per box and per leaf were most of their cost.
    /// </summary>
    private bool Cast(Vector3 origin, Vector3 dir, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        proxy = null;
        normal = default;
        var tree = _world.DynamicTree;
        int root = tree.Root;
        // The library's ray without a bound carries float.MaxValue as its bound.
        lambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (root == -1)
        {
            lambda = 0;
            return false;
        }
        var o = origin.ToJ();
        var d = dir.ToJ();
        var slabs = new RaySlabs(in o, in d);
        var nodes = tree.Nodes;
        var stack = _rayStack;
        int top = 0;
        stack[top++] = root;
        bool found = false;
        while (top > 0)
        {
            ref readonly var node = ref nodes[stack[--top]];
            if (node.Proxy is { } leaf)
            {
                if (leaf is RigidBodyShape shape && RayAccepts(shape)
                    && ShapeRay(shape, in o, in d, lambda, out var n, out float l) && l < lambda)
                {
                    proxy = shape;
                    normal = n;
                    lambda = l;
                    found = true;
                }
                continue;
            }
            slabs.EntersBoth(in nodes[node.Left].ExpandedBox, in nodes[node.Right].ExpandedBox, out bool left, out float enterLeft, out bool right, out float enterRight);
            left = left && !(enterLeft > lambda);
            right = right && !(enterRight > lambda);
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref _rayStack, stack.Length * 2);
                stack = _rayStack;
            }
            if (left && right)
            {
                if (enterLeft < enterRight)
                {
                    stack[top++] = node.Right;
                    stack[top++] = node.Left;
                }
                else
                {
                    stack[top++] = node.Left;
                    stack[top++] = node.Right;
                }
                continue;
            }
            if (left)
            {
                stack[top++] = node.Left;
            }
            if (right)
            {
                stack[top++] = node.Right;
            }
        }
        if (!found)
        {
            normal = default;
        }
        return found;
    }

    /// <summary>
    /// The library's ray-box test to the same bits: per axis the slab's entry and exit along the ray, the latest
    /// entry (not before 0) against the earliest exit, an axis the ray runs along (direction below 1e-12) tested by
    /// the origin alone. The three axes' quotients are taken in one vector division, which rounds each lane
    /// exactly as the library's one-by-one divisions do; the order of the library's early outs does not change
    /// the answer or the entry it reports.
    /// </summary>
    private readonly struct RaySlabs
    {
        private readonly Vector128<float> _origin;
        private readonly Vector128<float> _direction;
        private readonly JVector _o;
        private readonly bool _flatX, _flatY, _flatZ;

        public RaySlabs(in JVector origin, in JVector direction)
        {
            _o = origin;
            _flatX = direction.X * direction.X < 1E-24f;
            _flatY = direction.Y * direction.Y < 1E-24f;
            _flatZ = direction.Z * direction.Z < 1E-24f;
            _origin = Vector128.Create(origin.X, origin.Y, origin.Z, 0f);
            // A flat axis's lanes are not used; 1 keeps them finite.
            _direction = Vector128.Create(_flatX ? 1f : direction.X, _flatY ? 1f : direction.Y, _flatZ ? 1f : direction.Z, 1f);
            // All bits set in a flat axis's lane; the fourth lane, no axis, takes the neutral values as a flat one does.
            _flat = Vector128.Create(_flatX ? -1 : 0, _flatY ? -1 : 0, _flatZ ? -1 : 0, -1).AsSingle();
        }

        private readonly Vector128<float> _flat;

        /// <summary>
        /// <see cref="Enters"/> for a node's two children at once, to the same bits: both boxes in one 256-bit
        /// division per bound. A flat axis's lanes are replaced by neutral values (entry 0, exit float.MaxValue),
        /// its test by the origin against the slab; max and min over the lanes are the same in any order.
        /// </summary>
        public void EntersBoth(in TreeBox first, in TreeBox second, out bool firstEnters, out float firstEnter, out bool secondEnters, out float secondEnter)
        {
            if (!Vector256.IsHardwareAccelerated)
            {
                firstEnters = Enters(in first, out firstEnter);
                secondEnters = Enters(in second, out secondEnter);
                return;
            }
            var origin = Vector256.Create(_origin, _origin);
            var min = Vector256.Create(first.VectorMin, second.VectorMin);
            var max = Vector256.Create(first.VectorMax, second.VectorMax);
            var direction = Vector256.Create(_direction, _direction);
            var a = (min - origin) / direction;
            var b = (max - origin) / direction;
            var flat = Vector256.Create(_flat, _flat);
            var near = Vector256.ConditionalSelect(flat, Vector256<float>.Zero, Vector256.Min(a, b));
            var far = Vector256.ConditionalSelect(flat, Vector256.Create(float.MaxValue), Vector256.Max(a, b));
            // Per box, the latest entry (not before 0) and the earliest exit over its four lanes.
            near = Vector256.Max(near, Vector256.Shuffle(near, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
            near = Vector256.Max(near, Vector256.Shuffle(near, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
            far = Vector256.Min(far, Vector256.Shuffle(far, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
            far = Vector256.Min(far, Vector256.Shuffle(far, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
            // A flat axis passes only with the origin inside its slab; other lanes pass (the fourth holds no axis).
            var outside = flat & ~(Vector256.GreaterThanOrEqual(origin, min) & Vector256.LessThanOrEqual(origin, max));
            uint outsideBits = outside.ExtractMostSignificantBits() & 0x77;
            firstEnter = near.GetElement(0);
            secondEnter = near.GetElement(4);
            firstEnters = (outsideBits & 0x0F) == 0 && firstEnter <= far.GetElement(0);
            secondEnters = (outsideBits & 0xF0) == 0 && secondEnter <= far.GetElement(4);
        }

        public bool Enters(in TreeBox box, out float enter)
        {
            var a = (box.VectorMin - _origin) / _direction;
            var b = (box.VectorMax - _origin) / _direction;
            var near = Vector128.Min(a, b);
            var far = Vector128.Max(a, b);
            enter = 0f;
            float exit = float.MaxValue;
            if (_flatX)
            {
                if (!(_o.X >= box.Min.X && _o.X <= box.Max.X))
                {
                    return false;
                }
            }
            else
            {
                enter = MathF.Max(enter, near.GetElement(0));
                exit = MathF.Min(exit, far.GetElement(0));
            }
            if (_flatY)
            {
                if (!(_o.Y >= box.Min.Y && _o.Y <= box.Max.Y))
                {
                    return false;
                }
            }
            else
            {
                enter = MathF.Max(enter, near.GetElement(1));
                exit = MathF.Min(exit, far.GetElement(1));
            }
            if (_flatZ)
            {
                if (!(_o.Z >= box.Min.Z && _o.Z <= box.Max.Z))
                {
                    return false;
                }
            }
            else
            {
                enter = MathF.Max(enter, near.GetElement(2));
                exit = MathF.Min(exit, far.GetElement(2));
            }
            return enter <= exit;
        }
    }

    /// <summary>
    /// The shape's own ray test; a height field is told that only hits nearer than <paramref name="within"/> count,
    /// so it does not walk its cells past the end of the ray (its hit, where one counts, is the same).
    /// </summary>
    private static bool ShapeRay(RigidBodyShape shape, in JVector o, in JVector d, float within, out JVector normal, out float lambda)
    {
        if (shape is not HeightFieldShape field)
        {
            return shape.RayCast(in o, in d, out normal, out lambda);
        }
        field.RayLimit = within;
        bool hit = field.RayCast(in o, in d, out normal, out lambda);
        field.RayLimit = float.MaxValue;
        return hit;
    }

    private bool RayAccepts(RigidBodyShape shape)
    {
        if (_rayIgnore is not null && shape.RigidBody == _rayIgnore)
        {
            return false;
        }
        // Most bodies have one collider (a terrain's thousands of triangles among them): no look-up for those.
        // Every shape in the tree belongs to one of our bodies: a body's shapes leave the tree before they leave it.
        Collider? collider;
        if (shape.RigidBody?.Tag is BodyEntry { Colliders.Count: 1 } entry)
        {
            collider = entry.Colliders[0];
        }
        else if (!_shapeOwners.TryGetValue(shape, out collider))
        {
            return false;
        }
        return _rayTriggers || !collider.IsTrigger;
    }

    /// <summary>
    /// One query, with or without the side-step retry, by our walk of the tree or (<paramref name="byLibrary"/>) by
    /// the library's own query with the same filter: the tests hold the one to the other.
    /// </summary>
    internal bool QueryRay(Vector3 origin, Vector3 direction, float maxDistance, bool includeTriggers, Rigidbody? ignore, bool byLibrary, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda, bool retry = false)
    {
        Flush();
        _rayIgnore = ignore?.Body;
        _rayTriggers = includeTriggers;
        bool found;
        if (!byLibrary)
        {
            found = retry ? CastWithRetry(origin, direction, maxDistance, out proxy, out normal, out lambda)
                : Nearest(origin, direction, maxDistance, retry: false, out proxy, out normal, out lambda) switch
                {
                    Answer.Hit => true,
                    Answer.Miss => false,
                    _ => Cast(origin, direction, maxDistance, out proxy, out normal, out lambda),
                };
        }
        else
        {
            found = LibraryRay(origin, direction, maxDistance, out proxy, out normal, out lambda)
                || (retry && LibraryRay(SideStep(origin, direction), direction, maxDistance, out proxy, out normal, out lambda));
        }
        _rayIgnore = null;
        return found;
    }

    private bool LibraryRay(Vector3 origin, Vector3 direction, float maxDistance, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) =>
        float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), RayPre, null, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, RayPre, null, out proxy, out normal, out lambda);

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
