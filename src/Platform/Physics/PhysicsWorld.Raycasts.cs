using System.Numerics;
using System.Runtime.CompilerServices;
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
        // A short ray (the chase camera's two) is looked for among the leaves its bounds meet, as a wheel's is: that
        // gathering tests boxes more cheaply than the walk's slabs, and the answer is the same.
        if (!includeTriggers && maxDistance <= ShortRay && _world.DynamicTree.Root != -1)
        {
            Span<bool> found1 = stackalloc bool[1];
            Raycasts(new ReadOnlySpan<Vector3>(in origin), direction, maxDistance, new Span<RaycastHit>(ref hit), found1, ignore);
            return found1[0];
        }
        Flush();
        var dir = Vector3.Normalize(direction);
        _rayIgnore = ignore?.Body;
        _rayTriggers = includeTriggers;
        bool found = CastWithRetry(origin, dir, maxDistance, out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        return found && MakeHit(origin, dir, proxy, normal, lambda, out hit);
    }

    // Rays up to this long go the short way (see Raycast).
    private const float ShortRay = 32f;

    private bool MakeHit(Vector3 origin, Vector3 dir, IDynamicTreeProxy? proxy, JVector normal, float lambda, out RaycastHit hit)
    {
        hit = default;
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape, out var collider))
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

    // Room for the leaves under a truck on a mud or snow patch, whose every triangle is a leaf of its own: the
    // lists grow by doubling when a level needs more, which would then be a drive's only allocations.
    private const int LeafRoom = 1024;

    private int[] _regionLeaves = new int[LeafRoom];

    /// <summary>
    /// Solid colliders along one direction from several origins within <paramref name="maxDistance"/>, ignoring
    /// <paramref name="ignore"/>'s body: each answer to the bit what <see cref="Raycast"/> gives for that ray alone,
    /// for one walk of the tree. The leaves whose boxes meet the rays' common bounds (grown by the side step) are
    /// gathered once, and each ray looks among those only: a box a ray can enter lies in that bound. A vehicle's
    /// wheels look down together.
    /// </summary>
    /// <exception cref="ArgumentException">Fewer hits or answers than origins.</exception>
    public void Raycasts(ReadOnlySpan<Vector3> origins, Vector3 direction, float maxDistance, Span<RaycastHit> hits, Span<bool> found, Rigidbody? ignore = null)
    {
        if (hits.Length < origins.Length || found.Length < origins.Length)
        {
            throw new ArgumentException($"{origins.Length} rays need as many hits and answers, not {hits.Length} and {found.Length}", nameof(hits));
        }
        bool together = float.IsFinite(maxDistance) && maxDistance > 0 && JitterMath.IsFinite(direction) && direction.LengthSquared() >= 1e-12f;
        for (int i = 0; i < origins.Length && together; i++)
        {
            together = JitterMath.IsFinite(origins[i]);
        }
        Flush();
        if (!together || _world.DynamicTree.Root == -1)
        {
            for (int i = 0; i < origins.Length; i++)
            {
                found[i] = Raycast(origins[i], direction, maxDistance, out hits[i], ignore: ignore);
            }
            return;
        }
        var dir = Vector3.Normalize(direction);
        _rayIgnore = ignore?.Body;
        _rayTriggers = false;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < origins.Length; i++)
        {
            var end = origins[i] + dir * maxDistance;
            lo = Vector3.Min(lo, Vector3.Min(origins[i], end));
            hi = Vector3.Max(hi, Vector3.Max(origins[i], end));
        }
        // The side step and its pad, and room for rounding in the rays' own box tests.
        var far = Vector3.Max(Vector3.Abs(lo), Vector3.Abs(hi));
        var room = new Vector3(2f * StepPad + 1e-3f + 1e-5f * MathF.Max(MathF.Max(far.X, far.Y), far.Z));
        int count = GatherLeaves(lo - room, hi + room);
        for (int i = 0; i < origins.Length; i++)
        {
            var origin = origins[i];
            IDynamicTreeProxy? proxy;
            JVector normal;
            float lambda;
            bool hit = NearestAmong(origin, dir, maxDistance, count, out proxy, out normal, out lambda) switch
            {
                Answer.Hit => true,
                Answer.Miss => false,
                _ => Cast(origin, dir, maxDistance, out proxy, out normal, out lambda)
                    || Cast(SideStep(origin, dir), dir, maxDistance, out proxy, out normal, out lambda),
            };
            found[i] = hit && MakeHit(origin, dir, proxy, normal, lambda, out hits[i]);
            if (!found[i])
            {
                hits[i] = default;
            }
        }
        _rayIgnore = null;
    }

    /// <summary>The leaves whose boxes overlap [<paramref name="lo"/>, <paramref name="hi"/>], into <see cref="_regionLeaves"/>.</summary>
    private int GatherLeaves(Vector3 lo, Vector3 hi)
    {
        var nodes = _world.DynamicTree.Nodes;
        var stack = _rayStack;
        var leaves = _regionLeaves;
        var min = Vector128.Create(lo.X, lo.Y, lo.Z, float.MinValue);
        var max = Vector128.Create(hi.X, hi.Y, hi.Z, float.MaxValue);
        int top = 0, count = 0;
        stack[top++] = _world.DynamicTree.Root;
        while (top > 0)
        {
            int index = stack[--top];
            ref readonly var node = ref nodes[index];
            // Apart on some axis (the fourth lane holds no axis).
            if (((Vector128.GreaterThan(node.ExpandedBox.VectorMin, max) | Vector128.LessThan(node.ExpandedBox.VectorMax, min)).ExtractMostSignificantBits() & 0x7) != 0)
            {
                continue;
            }
            if (node.Proxy is not null)
            {
                if (count == leaves.Length)
                {
                    Array.Resize(ref _regionLeaves, leaves.Length * 2);
                    leaves = _regionLeaves;
                }
                leaves[count++] = index;
                continue;
            }
            if (top + 2 > stack.Length)
            {
                Array.Resize(ref _rayStack, stack.Length * 2);
                stack = _rayStack;
            }
            stack[top++] = node.Right;
            stack[top++] = node.Left;
        }
        return count;
    }

    /// <summary>
    /// <see cref="Nearest"/> with the retry, among the first <paramref name="count"/> gathered leaves instead of the
    /// whole tree: the leaves the ray enters, nearest entry first, pruned past the best hit as the walk prunes its
    /// boxes. A wheel's ray often enters two ground tiles' boxes where they overlap; the farther is then not tested.
    /// </summary>
    private Answer NearestAmong(Vector3 origin, Vector3 dir, float maxDistance, int count, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)
    {
        float reach = maxDistance;
        lambda = reach;
        var o = origin.ToJ();
        var d = dir.ToJ();
        var exact = new RaySlabs(in o, in d);
        var quick = new PaddedSlabs(in o, in d, StepPadAt(in o));
        var nodes = _world.DynamicTree.Nodes;
        var leaves = _regionLeaves;
        var near = _nearLeaves;
        var entries = _nearEntries;
        int nearCount = 0;
        // Two leaves at a time, one in each half of the box test; each is kept as it would be alone, in the same order.
        for (int i = 0; i < count; i += 2)
        {
            int first = leaves[i];
            int second = i + 1 < count ? leaves[i + 1] : first;
            // As in the walk: a leaf whose padded box the ray does not enter can be hit neither by it nor by its side step.
            quick.EntersBoth(in nodes[first].ExpandedBox, in nodes[second].ExpandedBox, reach, out bool firstEnters, out float firstEnter, out bool secondEnters, out float secondEnter);
            if (firstEnters)
            {
                nearCount = KeepNear(first, firstEnter, nearCount, ref near, ref entries);
            }
            if (secondEnters && i + 1 < count)
            {
                nearCount = KeepNear(second, secondEnter, nearCount, ref near, ref entries);
            }
        }
        var search = new Search();
        for (int i = 0; i < nearCount; i++)
        {
            // The walk's own pruning: a box entered past the best hit and its slack holds nothing that wins or ties.
            if (search.Leaf >= 0 && entries[i] * (1f - 4e-6f) > search.Best * (1f + 1e-5f) + TieSlack)
            {
                break;
            }
            int index = near[i];
            ref readonly var node = ref nodes[index];
            if (Candidate(node.Proxy!, in node.ExpandedBox, in exact, in o, in d, reach, search.Best, out var n, out float l, out float enter)
                && !search.Offer(index, in n, l, enter))
            {
                proxy = null;
                normal = default;
                return Answer.Undecided;
            }
        }
        if (search.Leaf >= 0)
        {
            return search.Decide(nodes, out proxy, out normal, ref lambda);
        }
        // No hit: nothing was pruned, every leaf the ray enters was tried.
        return SideStepAmong(origin, dir, reach, near, nearCount, nodes, out proxy, out normal, ref lambda);
    }

    /// <summary>A leaf the ray enters, put among the near ones in order of entry (a handful of leaves: insertion).</summary>
    private int KeepNear(int index, float enter, int nearCount, ref int[] near, ref float[] entries)
    {
        if (nearCount == near.Length || nearCount == entries.Length)
        {
            // The walk grows the leaf list alone: the entries follow it here.
            int room = 2 * Math.Max(near.Length, entries.Length);
            Array.Resize(ref _nearLeaves, room);
            Array.Resize(ref _nearEntries, room);
            near = _nearLeaves;
            entries = _nearEntries;
        }
        int at = nearCount++;
        while (at > 0 && entries[at - 1] > enter)
        {
            near[at] = near[at - 1];
            entries[at] = entries[at - 1];
            at--;
        }
        near[at] = index;
        entries[at] = enter;
        return nearCount;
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

    private int[] _nearLeaves = new int[LeafRoom];

    // The padded entry of each of the near leaves, beside them.
    private float[] _nearEntries = new float[LeafRoom];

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
        var quick = new PaddedSlabs(in o, in d, StepPadAt(in o));
        var nodes = tree.Nodes;
        var stack = _rayStack;
        var near = _nearLeaves;
        int top = 0, nearCount = 0;
        stack[top++] = root;
        var search = new Search();
        while (top > 0)
        {
            int index = stack[--top];
            ref readonly var node = ref nodes[index];
            if (node.Proxy is { } leaf)
            {
                if (retry && search.Leaf < 0)
                {
                    if (nearCount == near.Length)
                    {
                        Array.Resize(ref _nearLeaves, near.Length * 2);
                        near = _nearLeaves;
                    }
                    near[nearCount++] = index;
                }
                if (Candidate(leaf, in node.ExpandedBox, in exact, in o, in d, reach, search.Best, out var n, out float l, out float enter)
                    && !search.Offer(index, in n, l, enter))
                {
                    return Answer.Undecided;
                }
                continue;
            }
            // Past the best hit (and its slack) nothing can win or tie; before any hit, past the ray's length.
            float limit = search.Leaf < 0 ? reach : search.Best * (1f + 1e-5f) + TieSlack;
            quick.EntersBoth(in nodes[node.Left].ExpandedBox, in nodes[node.Right].ExpandedBox, limit, out bool left, out float enterLeft, out bool right, out float enterRight);
            top = PushEntered(ref stack, top, node.Left, left, enterLeft, node.Right, right, enterRight);
        }
        if (search.Leaf >= 0 || !retry)
        {
            return search.Decide(nodes, out proxy, out normal, ref lambda);
        }
        // No hit: with nothing found, nothing was pruned by distance.
        return SideStepAmong(origin, dir, reach, near, nearCount, nodes, out proxy, out normal, ref lambda);
    }

    /// <summary>The pad for the side step at this origin, with room for the rounding of coordinates this far out.</summary>
    private static float StepPadAt(in JVector o) => StepPad + 1e-6f * MathF.Max(MathF.Max(MathF.Abs(o.X), MathF.Abs(o.Y)), MathF.Abs(o.Z));

    /// <summary>The side-stepped ray against the leaves the first ray's padded walk met: they include all it could hit.</summary>
    private Answer SideStepAmong(Vector3 origin, Vector3 dir, float reach, int[] near, int nearCount, ReadOnlySpan<DynamicTree.Node> nodes, out IDynamicTreeProxy? proxy, out JVector normal, ref float lambda)
    {
        var so = SideStep(origin, dir).ToJ();
        var d = dir.ToJ();
        var stepped = new RaySlabs(in so, in d);
        var search = new Search();
        for (int i = 0; i < nearCount; i++)
        {
            ref readonly var node = ref nodes[near[i]];
            if (Candidate(node.Proxy!, in node.ExpandedBox, in stepped, in so, in d, reach, search.Best, out var n, out float l, out float enter)
                && !search.Offer(near[i], in n, l, enter))
            {
                proxy = null;
                normal = default;
                return Answer.Undecided;
            }
        }
        return search.Decide(nodes, out proxy, out normal, ref lambda);
    }

    /// <summary>The nearest hit among the leaves offered, and how near the next one came.</summary>
    private struct Search
    {
        public float Best;
        private float _second;
        public int Leaf;
        private JVector _normal;

        public Search()
        {
            Best = _second = float.MaxValue;
            Leaf = -1;
        }

        /// <summary>False for a hit well before its shape's box: only the library's order can place it.</summary>
        public bool Offer(int leaf, in JVector normal, float lambda, float enter)
        {
            if (lambda < enter - 0.5f * TieSlack)
            {
                return false;
            }
            if (lambda < Best)
            {
                _second = Best;
                Best = lambda;
                Leaf = leaf;
                _normal = normal;
            }
            else
            {
                _second = MathF.Min(_second, lambda);
            }
            return true;
        }

        public readonly Answer Decide(ReadOnlySpan<DynamicTree.Node> nodes, out IDynamicTreeProxy? proxy, out JVector normal, ref float lambda)
        {
            proxy = null;
            normal = default;
            if (Leaf < 0)
            {
                return Answer.Miss;
            }
            if (_second <= Best * (1f + 1e-5f) + TieSlack)
            {
                return Answer.Undecided;
            }
            proxy = nodes[Leaf].Proxy;
            normal = _normal;
            lambda = Best;
            return Answer.Hit;
        }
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
            LatestEntryEarliestExit(ref near, ref far);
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

    /// <summary>
    /// Two boxes' slab times, one box per 128-bit half: every lane of a half gets that box's latest entry and its
    /// earliest exit over its four lanes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void LatestEntryEarliestExit(ref Vector256<float> near, ref Vector256<float> far)
    {
        near = Vector256.Max(near, Vector256.Shuffle(near, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
        near = Vector256.Max(near, Vector256.Shuffle(near, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
        far = Vector256.Min(far, Vector256.Shuffle(far, Vector256.Create(1, 0, 3, 2, 5, 4, 7, 6)));
        far = Vector256.Min(far, Vector256.Shuffle(far, Vector256.Create(2, 3, 0, 1, 6, 7, 4, 5)));
    }

    private int[] _rayStack = new int[256];

    /// <summary>
    /// Pushes the children a ray enters onto the walk's stack, the nearer on top so its hits prune the other, and
    /// returns the new top; the stack grows first when it could not hold both.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int PushEntered(ref int[] stack, int top, int leftChild, bool left, float enterLeft, int rightChild, bool right, float enterRight)
    {
        if (top + 2 > stack.Length)
        {
            Array.Resize(ref _rayStack, stack.Length * 2);
            stack = _rayStack;
        }
        if (left && right)
        {
            bool leftNearer = enterLeft < enterRight;
            stack[top++] = leftNearer ? rightChild : leftChild;
            stack[top++] = leftNearer ? leftChild : rightChild;
        }
        else if (left)
        {
            stack[top++] = leftChild;
        }
        else if (right)
        {
            stack[top++] = rightChild;
        }
        return top;
    }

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
            top = PushEntered(ref stack, top, node.Left, left, enterLeft, node.Right, right, enterRight);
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
            LatestEntryEarliestExit(ref near, ref far);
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
