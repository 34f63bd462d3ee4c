using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using OffroadStunts.Platform.Scenes;
using JWorld = Jitter2.World;

namespace OffroadStunts.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A rolling ball's pairs with static scenery (ground triangles, boxes), worked out as plain geometry before the
    /// library's general narrow phase sees them. That general search (a portal search, then a polytope expansion
    /// that converges slowly on a round shape, run twice at a triangle's edge) was most of a desert step: every
    /// tumbleweed sits in a wind volume and meets a dozen ground triangles. The answers are the library's own
    /// steps with the exact closest point in place of the search: the same pair order, contact convention, edge
    /// rule at triangle edges, manifold and solve mode. A ball clear of the shape is no contact; a ball and a
    /// trigger box only report whether they overlap. Any other pair goes on to the library as before.
    /// (The library also asks this filter in its swept tests for fast bodies, which the engine never turns on.)
    /// </summary>
    private sealed class SpherePairs(PhysicsWorld owner, JWorld world, TriangleEdgeCollisionFilter? edges) : IBroadPhaseFilter
    {
        private readonly GroundEdges? _groundEdges = edges is null ? null : new GroundEdges(edges);

        // The edge filter's cosine, read once: the world's filter never changes.
        private readonly float _cosAngle = edges is null ? 0f : GroundEdges.CosineOf(edges);

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            // A height field is one entry in the tree; its pairs are taken apart into its triangles here.
            if (proxyA is HeightFieldShape fieldA)
            {
                if (proxyB is RigidBodyShape shapeB and not HeightFieldShape)
                {
                    GroundPair(shapeB, fieldA);
                }
                return false;
            }
            if (proxyB is HeightFieldShape fieldB)
            {
                if (proxyA is RigidBodyShape shapeA and not HeightFieldShape)
                {
                    GroundPair(shapeA, fieldB);
                }
                return false;
            }
            SphereShape sphere;
            RigidBodyShape other;
            if (proxyA is SphereShape sa)
            {
                sphere = sa;
                other = (RigidBodyShape)proxyB;
            }
            else if (proxyB is SphereShape sb)
            {
                sphere = sb;
                other = (RigidBodyShape)proxyA;
            }
            else
            {
                return !TriggerOverlap(proxyA, proxyB);
            }
            // The library drops the pair itself when both bodies rest or neither is dynamic; only a moving ball is
            // looked at here, and the rest is left to it.
            if (sphere.RigidBody.MotionType != MotionType.Dynamic || !sphere.RigidBody.IsActive)
            {
                return true;
            }
            if (other is TriangleShape triangle)
            {
                var face = new GroundFace(triangle);
                var triggers = TriggerLookup.Unknown;
                return BallOnFace(sphere, in face, triangle, ref triggers);
            }
            var reach = Reach(sphere, other, out var touch);
            if (reach == BallReach.Unknown)
            {
                return true;
            }
            if (reach == BallReach.Clear)
            {
                return false;
            }
            if (IsTrigger(other) || IsTrigger(sphere))
            {
                if (other is not BoxShape)
                {
                    return true;
                }
                // A trigger only asks whether they overlap; the search would find a contact and the engine would
                // turn it into this trigger overlap, at the same point in the library's walk over its pairs.
                if (reach == BallReach.Touching)
                {
                    var (first, second) = Ordered(sphere, other);
                    owner.OnContact(first, second);
                }
                return false;
            }
            if (edges is null || other.RigidBody.MotionType != MotionType.Static)
            {
                return true;
            }
            if (reach == BallReach.Near)
            {
                return false;
            }
            var contact = Contact(sphere, other, touch, edges);
            if (contact.Kept && owner.OnContact(contact.First, contact.Second))
            {
                Register(contact.First, contact.Second, contact.First.ShapeId, contact.Second.ShapeId, contact.First.RigidBody, contact.Second.RigidBody, contact.PointA, contact.PointB, contact.Normal);
            }
            return false;
        }

        /// <summary>
        /// A moving ball against one ground triangle, as above; true to leave the pair to the library's own search
        /// (<paramref name="support"/> is what that search samples for the triangle).
        /// </summary>
        private bool BallOnFace(SphereShape sphere, in GroundFace face, RigidBodyShape support, ref TriggerLookup triggers)
        {
            var reach = ReachFace(sphere, in face, out var touch);
            if (reach == BallReach.Clear)
            {
                return false;
            }
            // Looked up once for all of a height field's triangles under the ball: they share its collider.
            if (triggers == TriggerLookup.Unknown)
            {
                triggers = IsTrigger(face.Owner) || IsTrigger(sphere) ? TriggerLookup.Trigger : TriggerLookup.Solid;
            }
            if (triggers == TriggerLookup.Trigger)
            {
                // A triangle is no box: its trigger overlaps come from the library's search.
                return true;
            }
            if (edges is null || face.Body.MotionType != MotionType.Static)
            {
                return true;
            }
            if (reach == BallReach.Near)
            {
                return false;
            }
            bool ballFirst = sphere.ShapeId < face.Id;
            var contact = FaceContact(sphere, ballFirst, in touch, in face, edges, _cosAngle);
            var (first, second) = ballFirst ? ((RigidBodyShape)sphere, face.Owner) : (face.Owner, sphere);
            if (contact.Kept && owner.OnContact(first, second))
            {
                if (ballFirst)
                {
                    Register(sphere, support, sphere.ShapeId, face.Id, sphere.RigidBody, face.Body, contact.PointA, contact.PointB, contact.Normal);
                }
                else
                {
                    Register(support, sphere, face.Id, sphere.ShapeId, face.Body, sphere.RigidBody, contact.PointA, contact.PointB, contact.Normal);
                }
            }
            return false;
        }

        /// <summary>
        /// A shape's pair with a height field: each triangle whose box meets the shape's box is the pair the library
        /// would have met had the triangle been a shape in its tree, and gets what that pair got.
        /// </summary>
        private void GroundPair(RigidBodyShape shape, HeightFieldShape field)
        {
            var body = shape.RigidBody;
            var ground = field.RigidBody;
            if (body is null || ground is null)
            {
                return;
            }
            ref var data = ref body.Data;
            ref var groundData = ref ground.Data;
            // As the library's own pair step: nothing while both rest (scenery never wakes) or neither is dynamic.
            if ((!Awake(in data) && !Awake(in groundData)) || (data.MotionType != MotionType.Dynamic && groundData.MotionType != MotionType.Dynamic))
            {
                return;
            }
            var g = field.Geometry;
            var box = shape.WorldBoundingBox;
            var orientation = groundData.Orientation;
            var position = groundData.Position;
            // The shape's box in the field's frame, for the cells it may reach; each triangle's own box decides.
            var lo = new JVector(float.MaxValue);
            var hi = new JVector(float.MinValue);
            for (int i = 0; i < 8; i++)
            {
                var corner = new JVector((i & 1) == 0 ? box.Min.X : box.Max.X, (i & 2) == 0 ? box.Min.Y : box.Max.Y, (i & 4) == 0 ? box.Min.Z : box.Max.Z);
                var local = JVector.ConjugatedTransform(corner - position, orientation);
                lo = JVector.Min(lo, local);
                hi = JVector.Max(hi, local);
            }
            // Triangle boxes reach 0.01 beyond their corners.
            g.CellsAlongX(lo.X - 0.01f, hi.X + 0.01f, out int x0, out int x1);
            g.CellsAlongZ(lo.Z - 0.01f, hi.Z + 0.01f, out int z0, out int z1);
            bool ball = shape is SphereShape && data.MotionType == MotionType.Dynamic && data.IsActive;
            if (x1 < x0)
            {
                return;
            }
            var triggers = TriggerLookup.Unknown;
            var vertices = g.Vertices;
            // Each cell's corners are turned into the field's orientation once, for both its triangles and the next
            // cell along the row; a triangle's box and world corners are made from them with the very operations
            // that make a triangle shape's (HeightFieldShape.TriangleBox, WorldCorners).
            for (int z = z0; z <= z1; z++)
            {
                int p = z * g.Columns + x0;
                // The cell's low-x corners, at low and high z; the high-x ones are turned for each cell.
                JVector.Transform(in vertices[p], in orientation, out var lowLow);
                JVector.Transform(in vertices[p + g.Columns], in orientation, out var lowHigh);
                for (int x = x0; x <= x1; x++, p++)
                {
                    JVector.Transform(in vertices[p + 1], in orientation, out var highLow);
                    JVector.Transform(in vertices[p + g.Columns + 1], in orientation, out var highHigh);
                    int k0 = 2 * (z * g.CellsX + x);
                    for (int k = k0; k < k0 + 2; k++)
                    {
                        // The corners as the field's triangles list them (see HeightFieldGeometry.Corners).
                        var ta = k == k0 ? lowLow : highLow;
                        var tc = k == k0 ? highLow : highHigh;
                        var a = ta + position;
                        var b = lowHigh + position;
                        var c = tc + position;
                        // Both tests only drop a triangle, so which comes first changes nothing: a ball misses most
                        // triangles, and that is known before their box is made. Most triangles under another shape's
                        // box are clear of the shape too, known from their corners before the neighbours and normals
                        // a contact needs are gathered.
                        if (ball && BallClear((SphereShape)shape, in a, in b, in c))
                        {
                            continue;
                        }
                        var triangleBox = HeightFieldShape.PaddedBox(in ta, in lowHigh, in tc, in position);
                        if (JBoundingBox.Disjoint(in box, in triangleBox) || (!ball && ApartFromFace(shape, in a, in b, in c)))
                        {
                            continue;
                        }
                        var face = new GroundFace(field, k);
                        owner._groundTriangle.Set(field, k);
                        if (ball && !BallOnFace((SphereShape)shape, in face, owner._groundTriangle, ref triggers))
                        {
                            continue;
                        }
                        SearchFace(shape, in face, owner._groundTriangle);
                    }
                    lowLow = highLow;
                    lowHigh = highHigh;
                }
            }
        }

        /// <summary>The library's narrow phase for a shape and one ground triangle: its search, contact filter, edge rule and manifold.</summary>
        private void SearchFace(RigidBodyShape shape, in GroundFace face, RigidBodyShape support)
        {
            RigidBodyShape a = shape, b = support;
            RigidBody bodyA = shape.RigidBody, bodyB = face.Body;
            ulong idA = shape.ShapeId, idB = face.Id;
            bool triangleIsB = true;
            if (idB < idA)
            {
                (a, b) = (b, a);
                (bodyA, bodyB) = (bodyB, bodyA);
                (idA, idB) = (idB, idA);
                triangleIsB = false;
            }
            ref var dataA = ref bodyA.Data;
            ref var dataB = ref bodyB.Data;
            if (!NarrowPhase.MprEpa(in a, in b, in dataA.Orientation, in dataB.Orientation, in dataA.Position, in dataB.Position, out var pointA, out var pointB, out var normal, out float penetration))
            {
                return;
            }
            if (!(triangleIsB ? owner.OnContact(shape, face.Owner) : owner.OnContact(face.Owner, shape)))
            {
                return;
            }
            // Two triangles meeting are left as the search found them, as the library's edge rule leaves them.
            if (_groundEdges is not null && shape is not TriangleShape
                && !_groundEdges.Filter(in face, triangleIsB, a, b, bodyA, bodyB, ref pointA, ref pointB, ref normal, ref penetration))
            {
                return;
            }
            Register(a, b, idA, idB, bodyA, bodyB, pointA, pointB, normal);
        }

        /// <summary>
        /// A pair with a trigger volume, as the library's pair step takes it, but asking its search only whether the two
        /// overlap: the search settles that before it refines the depth (a second, costly search when one is deep inside
        /// the other, as a truck in a wind volume), and a trigger wants no depth. False for a pair that is no trigger's.
        /// </summary>
        private bool TriggerOverlap(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b
                || owner.ColliderOf(a) is not { } ca || owner.ColliderOf(b) is not { } cb || !(ca.IsTrigger || cb.IsTrigger))
            {
                return false;
            }
            if (b.ShapeId < a.ShapeId)
            {
                (a, b) = (b, a);
            }
            ref var dataA = ref a.RigidBody.Data;
            ref var dataB = ref b.RigidBody.Data;
            if ((!Awake(in dataA) && !Awake(in dataB)) || (dataA.MotionType != MotionType.Dynamic && dataB.MotionType != MotionType.Dynamic))
            {
                return true;
            }
            if (NarrowPhase.MprEpa(in a, in b, in dataA.Orientation, in dataB.Orientation, in dataA.Position, in dataB.Position,
                    out _, out _, out _, out _, float.PositiveInfinity))
            {
                // The engine's contact filter, where the library would have called it: it records the overlap.
                owner.OnContact(a, b);
            }
            return true;
        }

        /// <summary>
        /// True when the whole shape lies more than <see cref="ClearMargin"/> to one side of the triangle's plane: the
        /// library's search finds no contact there either, and two support points cost far less than that search.
        /// </summary>
        private static bool ApartFromFace(RigidBodyShape shape, in JVector a, in JVector b, in JVector c)
        {
            var n = (b - a) % (c - a);
            float lengthSquared = n.LengthSquared();
            if (!(lengthSquared > 1e-12f))
            {
                return false;
            }
            n *= 1f / MathF.Sqrt(lengthSquared);
            ref var data = ref shape.RigidBody.Data;
            var local = JVector.ConjugatedTransform(n, data.Orientation);
            shape.SupportMap(local, out var top);
            shape.SupportMap(-local, out var bottom);
            var origin = data.Position - a;
            float above = JVector.Dot(JVector.Transform(bottom, data.Orientation) + origin, n);
            float below = JVector.Dot(JVector.Transform(top, data.Orientation) + origin, n);
            return above > ClearMargin || below < -ClearMargin;
        }

        private bool IsTrigger(RigidBodyShape shape) => owner.ColliderOf(shape) is { IsTrigger: true };

        /// <summary>
        /// As the library's narrow phase ends: the contact registered under the two numbers, with the manifold of
        /// the two supports on their bodies, in the solve mode it uses.
        /// </summary>
        private void Register(RigidBodyShape first, RigidBodyShape second, ulong firstId, ulong secondId, RigidBody bodyA, RigidBody bodyB, JVector pointA, JVector pointB, JVector normal)
        {
            if (world.EnableAuxiliaryContactPoints && BallManifold(first, second, bodyA.Position, bodyB.Position, pointA, pointB, normal, out var onA, out var onB))
            {
                world.RegisterContact(firstId, secondId, bodyA, bodyB, onA, onB, normal, default);
            }
            else if (world.EnableAuxiliaryContactPoints)
            {
                CollisionManifold manifold = default;
                manifold.BuildManifold(first, second, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position, pointA, pointB, normal);
                world.RegisterContact(firstId, secondId, bodyA, bodyB, normal, ref manifold, default);
            }
            else
            {
                world.RegisterContact(firstId, secondId, bodyA, bodyB, pointA, pointB, normal, default);
            }
        }
    }

    // A ball up to this radius has one support point for the library's manifold (see BallManifold).
    private const float OnePointBall = 1.25f;

    /// <summary>
    /// The library's manifold of a small ball and any shape, without its twelve support searches. It samples each
    /// shape in six directions tilted 0.01 rad from the normal and merges samples nearer than 0.0316 m, so a ball of
    /// radius at most <see cref="OnePointBall"/> gives one sample (its samples lie within 0.02 r of each other); one
    /// sample adds at most one contact, and with fewer than two the library keeps the pair's own points, each taken
    /// to the first body's frame and back. False where that does not hold (a big ball, a normal far from unit length, bodies
    /// so far apart that rounding could split the samples): the library builds the manifold then.
    /// </summary>
    internal static bool BallManifold(RigidBodyShape first, RigidBodyShape second, in JVector positionA, in JVector positionB, in JVector pointA, in JVector pointB, in JVector normal, out JVector onA, out JVector onB)
    {
        onA = onB = default;
        float lengthSquared = normal.LengthSquared();
        if (!((first is SphereShape { Radius: <= OnePointBall } || second is SphereShape { Radius: <= OnePointBall })
            && lengthSquared > 0.99f && lengthSquared < 1.01f))
        {
            return false;
        }
        var apart = positionB - positionA;
        if (!(MathF.Max(MathF.Max(MathF.Abs(apart.X), MathF.Abs(apart.Y)), MathF.Abs(apart.Z)) < 1024f))
        {
            return false;
        }
        onA = pointA - positionA + positionA;
        onB = pointB - positionA + positionA;
        return true;
    }

    private enum TriggerLookup
    {
        Unknown,
        Solid,
        Trigger,
    }

    internal enum BallReach
    {
        /// <summary>Not a shape worked out here.</summary>
        Unknown,
        /// <summary>Apart by more than <see cref="ClearMargin"/>: the library's search finds no contact either.</summary>
        Clear,
        /// <summary>Apart, but by less than the margin.</summary>
        Near,
        Touching,
    }

    /// <summary>Where the ball meets the shape: the shape's nearest point, the way out from it, and the depth.</summary>
    internal readonly record struct BallTouch(JVector OnOther, JVector Outward, float Depth, JVector? FaceNormal, bool InFace);

    /// <summary>A ball contact as the library's narrow phase passes it on: first shape first, normal from it to the second.</summary>
    internal readonly record struct BallContact(bool Kept, RigidBodyShape First, RigidBodyShape Second, JVector PointA, JVector PointB, JVector Normal, float Penetration);

    /// <summary>The test <see cref="ReachFace"/> begins with, on the same numbers: the ball misses the triangle a, b, c.</summary>
    private static bool BallClear(SphereShape sphere, in JVector a, in JVector b, in JVector c)
    {
        var centre = sphere.RigidBody.Position;
        float reach = sphere.Radius + ClearMargin;
        var gap = centre - ClosestOnTriangle(centre, a, b, c, out _);
        return gap.LengthSquared() > reach * reach;
    }

    /// <summary>How far a ball is from a ground triangle, and where they touch.</summary>
    internal static BallReach ReachFace(SphereShape sphere, in GroundFace triangle, out BallTouch touch)
    {
        var centre = sphere.RigidBody.Position;
        float r = sphere.Radius;
        touch = default;
        var closest = ClosestOnTriangle(centre, triangle.A, triangle.B, triangle.C, out bool inFace);
        var gap = centre - closest;
        float gapSquared = gap.LengthSquared();
        if (Band(gapSquared, r) is var band && band != BallReach.Touching)
        {
            return band;
        }
        var face = JVector.Transform(triangle.Normal, triangle.Body.Orientation);
        float distance = MathF.Sqrt(gapSquared);
        // From the triangle towards the ball's centre; a centre on the triangle itself is pushed off its face.
        touch = new BallTouch(closest, distance > 1e-6f ? gap * (1f / distance) : face, r - distance, face, inFace);
        return BallReach.Touching;
    }

    // Clear past the ball's radius and the margin, near within the margin, touching inside the radius.
    private static BallReach Band(float gapSquared, float r)
    {
        float reach = r + ClearMargin;
        return gapSquared > reach * reach ? BallReach.Clear : gapSquared > r * r ? BallReach.Near : BallReach.Touching;
    }

    /// <summary>How far a ball is from a triangle or box, and where they touch.</summary>
    internal static BallReach Reach(SphereShape sphere, RigidBodyShape other, out BallTouch touch)
    {
        if (other is TriangleShape triangle)
        {
            var face = new GroundFace(triangle);
            return ReachFace(sphere, in face, out touch);
        }
        var centre = sphere.RigidBody.Position;
        float r = sphere.Radius;
        touch = default;
        if (other is BoxShape box)
        {
            var body = box.RigidBody;
            var local = JVector.ConjugatedTransform(centre - body.Position, body.Orientation);
            var half = box.Size * 0.5f;
            var clamped = new JVector(Math.Clamp(local.X, -half.X, half.X), Math.Clamp(local.Y, -half.Y, half.Y), Math.Clamp(local.Z, -half.Z, half.Z));
            var gap = local - clamped;
            float gapSquared = gap.LengthSquared();
            if (Band(gapSquared, r) is var band && band != BallReach.Touching)
            {
                return band;
            }
            JVector surface = clamped, outward;
            float depth;
            if (gapSquared > 0f)
            {
                float distance = MathF.Sqrt(gapSquared);
                outward = gap * (1f / distance);
                depth = r - distance;
            }
            else
            {
                // The centre is inside: out through the nearest face.
                float x = half.X - MathF.Abs(local.X), y = half.Y - MathF.Abs(local.Y), z = half.Z - MathF.Abs(local.Z);
                if (x <= y && x <= z)
                {
                    outward = new JVector(local.X < 0f ? -1f : 1f, 0f, 0f);
                    surface.X = outward.X * half.X;
                    depth = r + x;
                }
                else if (y <= z)
                {
                    outward = new JVector(0f, local.Y < 0f ? -1f : 1f, 0f);
                    surface.Y = outward.Y * half.Y;
                    depth = r + y;
                }
                else
                {
                    outward = new JVector(0f, 0f, local.Z < 0f ? -1f : 1f);
                    surface.Z = outward.Z * half.Z;
                    depth = r + z;
                }
            }
            var q = body.Orientation;
            touch = new BallTouch(body.Position + JVector.Transform(surface, q), JVector.Transform(outward, q), depth, null, false);
            return BallReach.Touching;
        }
        return BallReach.Unknown;
    }

    private static (RigidBodyShape First, RigidBodyShape Second) Ordered(SphereShape sphere, RigidBodyShape other) =>
        sphere.ShapeId < other.ShapeId ? (sphere, other) : (other, sphere);

    /// <summary>
    /// The contact of a touching ball, in the library's convention (normal from the first shape to the second, each
    /// point on its own shape), after the library's edge rule for triangles (<paramref name="edges"/>).
    /// </summary>
    internal static BallContact Contact(SphereShape sphere, RigidBodyShape other, in BallTouch touch, TriangleEdgeCollisionFilter edges)
    {
        var (first, second) = Ordered(sphere, other);
        bool ballFirst = ReferenceEquals(first, sphere);
        if (other is TriangleShape triangle)
        {
            var face = new GroundFace(triangle);
            var c = FaceContact(sphere, ballFirst, in touch, in face, edges);
            return c with { First = first, Second = second };
        }
        BallPoints(sphere, ballFirst, in touch, out var pointA, out var pointB, out var normal);
        return new BallContact(true, first, second, pointA, pointB, normal, touch.Depth);
    }

    /// <summary>A touching ball's contact with a ground triangle, <paramref name="ballFirst"/> in the library's pair order, after the edge rule; its shapes are left unset.</summary>
    internal static BallContact FaceContact(SphereShape sphere, bool ballFirst, in BallTouch touch, in GroundFace face, TriangleEdgeCollisionFilter edges) =>
        FaceContact(sphere, ballFirst, in touch, in face, edges, GroundEdges.CosineOf(edges));

    private static BallContact FaceContact(SphereShape sphere, bool ballFirst, in BallTouch touch, in GroundFace face, TriangleEdgeCollisionFilter edges, float cosAngle)
    {
        BallPoints(sphere, ballFirst, in touch, out var pointA, out var pointB, out var normal);
        float penetration = touch.Depth;
        bool kept = touch.FaceNormal is not { } faceNormal
            || EdgeRule(in face, ballFirst, faceNormal, touch.OnOther, touch.InFace, edges, cosAngle, ref pointA, ref pointB, ref normal, ref penetration);
        return new BallContact(kept, null!, null!, pointA, pointB, normal, penetration);
    }

    private static void BallPoints(SphereShape sphere, bool ballFirst, in BallTouch touch, out JVector pointA, out JVector pointB, out JVector normal)
    {
        var centre = sphere.RigidBody.Position;
        float radius = sphere.Radius;
        if (ballFirst)
        {
            normal = -touch.Outward;
            pointA = centre + normal * radius;
            pointB = touch.OnOther;
        }
        else
        {
            normal = touch.Outward;
            pointA = touch.OnOther;
            pointB = centre - normal * radius;
        }
    }

    /// <summary>
    /// The library's rule for contacts at a triangle's edge, so a ball rolls over the seams of a ground mesh as it
    /// did: a contact facing away from the triangle is dropped; one at an edge shared with a neighbour becomes a
    /// touching contact along whichever of the two faces' normals is nearer, unless its normal already lies between
    /// them on a ridge; one whose normal runs along the ridge is dropped.
    /// </summary>
    private static bool EdgeRule(in GroundFace triangle, bool triangleSecond, JVector face, JVector onTriangle, bool inFace, TriangleEdgeCollisionFilter edges, float cosAngle,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (triangleSecond)
        {
            face = -face;
        }
        if (JVector.Dot(normal, face) < -cosAngle)
        {
            return false;
        }
        var a = triangle.A;
        var b = triangle.B;
        var c = triangle.C;
        float ab = FromLineSquared(onTriangle, a, b), ac = FromLineSquared(onTriangle, a, c), bc = FromLineSquared(onTriangle, b, c);
        float threshold = edges.EdgeThreshold;
        if (MathF.Min(MathF.Min(ab, ac), bc) > threshold * threshold)
        {
            return true;
        }
        bool hasNeighbour = ab < ac && ab < bc ? triangle.HasC : ac < bc ? triangle.HasB : triangle.HasA;
        if (!hasNeighbour)
        {
            return true;
        }
        var neighbour = ab < ac && ab < bc ? triangle.AcrossC : ac < bc ? triangle.AcrossB : triangle.AcrossA;
        var next = JVector.Transform(neighbour, triangle.Body.Orientation);
        if (triangleSecond)
        {
            next = -next;
        }
        if (JVector.Dot(face, next) <= cosAngle)
        {
            var ridge = next % face;
            var across = normal - JVector.Dot(ridge, normal) / ridge.LengthSquared() * ridge;
            float projection = edges.ProjectionThreshold;
            if (across.LengthSquared() < projection * projection)
            {
                return false;
            }
            // A contact inside the face has the face's own normal, on the boundary of the two: the test below holds
            // for it exactly, and rounding must not tip it over.
            if (inFace || (JVector.Dot(across % next, ridge) <= 0f && JVector.Dot(across % face, ridge) >= 0f))
            {
                return true;
            }
        }
        var middle = 0.5f * (pointA + pointB);
        if (penetration >= 0f)
        {
            penetration = 0f;
            pointA = middle;
            pointB = middle;
        }
        normal = JVector.Dot(normal, next) > JVector.Dot(normal, face) ? next : face;
        return true;
    }

    private static float FromLineSquared(in JVector p, in JVector a, in JVector b)
    {
        var along = b - a;
        var off = p - a;
        return (off - JVector.Dot(off, along) / along.LengthSquared() * along).LengthSquared();
    }

    /// <summary>The library shapes of an object's body (none if it has no body).</summary>
    internal IReadOnlyList<RigidBodyShape> ShapesOf(GameObject go) => _entries.TryGetValue(go, out var entry) ? entry.Shapes : [];

    /// <summary>Clearance (metres) beyond which a ball is taken to miss; the library's search resolves far finer.</summary>
    private const float ClearMargin = 0.01f;

    /// <summary>The point of the triangle a, b, c nearest to <paramref name="p"/> (by its Voronoi regions).</summary>
    internal static JVector ClosestOnTriangle(in JVector p, in JVector a, in JVector b, in JVector c, out bool inFace)
    {
        inFace = false;
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = JVector.Dot(ab, ap), d2 = JVector.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
        {
            return a;
        }
        var bp = p - b;
        float d3 = JVector.Dot(ab, bp), d4 = JVector.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
        {
            return b;
        }
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
        {
            return a + d1 / (d1 - d3) * ab;
        }
        var cp = p - c;
        float d5 = JVector.Dot(ab, cp), d6 = JVector.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
        {
            return c;
        }
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
        {
            return a + d2 / (d2 - d6) * ac;
        }
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
        {
            return b + (d4 - d3) / (d4 - d3 + (d5 - d6)) * (c - b);
        }
        inFace = true;
        float denominator = 1f / (va + vb + vc);
        return a + vb * denominator * ab + vc * denominator * ac;
    }
}
