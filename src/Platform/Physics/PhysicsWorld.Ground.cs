using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace OffroadStunts.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One ground triangle as the contact code meets it, a mesh's own triangle shape or a cell of a height field:
    /// the shape that owns it (its collider, body and layer), its number in the library's pair order, its corners
    /// in the world, and its and its neighbours' normals in the body's frame.
    /// </summary>
    internal readonly struct GroundFace
    {
        public readonly RigidBodyShape Owner;
        public readonly ulong Id;
        public readonly JVector A, B, C;
        public readonly JVector Normal;
        public readonly JVector AcrossA, AcrossB, AcrossC;
        public readonly bool HasA, HasB, HasC;
        /// <summary>Triangle index in a height field; -1 for a mesh's triangle shape.</summary>
        public readonly int Index;

        public GroundFace(TriangleShape triangle)
        {
            Owner = triangle;
            Id = triangle.ShapeId;
            Index = -1;
            triangle.GetWorldVertices(out A, out B, out C);
            var mesh = triangle.Mesh.Indices;
            ref readonly var own = ref mesh[triangle.Index];
            Normal = own.Normal;
            HasA = own.NeighborA != -1;
            HasB = own.NeighborB != -1;
            HasC = own.NeighborC != -1;
            AcrossA = HasA ? mesh[own.NeighborA].Normal : default;
            AcrossB = HasB ? mesh[own.NeighborB].Normal : default;
            AcrossC = HasC ? mesh[own.NeighborC].Normal : default;
        }

        public GroundFace(HeightFieldShape field, int k)
        {
            Owner = field;
            Id = field.TriangleId(k);
            Index = k;
            field.WorldCorners(k, field.RigidBody, out A, out B, out C);
            var g = field.Geometry;
            Normal = g.Normals[k];
            g.Neighbours(k, out int na, out int nb, out int nc);
            HasA = na != -1;
            HasB = nb != -1;
            HasC = nc != -1;
            AcrossA = HasA ? g.Normals[na] : default;
            AcrossB = HasB ? g.Normals[nb] : default;
            AcrossC = HasC ? g.Normals[nc] : default;
        }

        public RigidBody Body => Owner.RigidBody;
    }

    /// <summary>
    /// Stands in for one height-field triangle in the library's narrow phase and manifold, with the support of a
    /// triangle shape over the same corners. One per world, made with it, so it draws its number from the library's
    /// counter before any scene's bodies do; it is never in the broad phase.
    /// </summary>
    private sealed class GroundTriangle : RigidBodyShape
    {
        private JVector _a, _b, _c;

        public void Set(HeightFieldShape field, int k)
        {
            var g = field.Geometry;
            g.Corners(k, out int a, out int b, out int c);
            _a = g.Vertices[a];
            _b = g.Vertices[b];
            _c = g.Vertices[c];
        }

        public override void SupportMap(in JVector direction, out JVector result)
        {
            // A triangle shape's support, step for step.
            float best = JVector.Dot(in _a, in direction);
            float reach = JVector.Dot(in _b, in direction);
            result = _a;
            if (reach > best)
            {
                best = reach;
                result = _b;
            }
            reach = JVector.Dot(in _c, in direction);
            if (reach > best)
            {
                result = _c;
            }
        }

        public override void GetCenter(out JVector point) => point = 1f / 3f * (_a + _b + _c);

        public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
            throw new NotSupportedException("a ground triangle has no mass");
    }

    private readonly GroundTriangle _groundTriangle = new();

    /// <summary>
    /// The library's rule at a triangle's edges (its triangle-edge contact filter), for triangles that are not
    /// shapes of their own: the same tests on the same numbers, so a body slides over a height field's seams as it
    /// did over the mesh's. The settings are the filter's own. The steps follow Jitter2's TriangleEdgeCollisionFilter
    /// (MIT licence) as they stand in the package we use, so an upgrade of the library must be checked against it.
    /// </summary>
    private sealed class GroundEdges
    {
        private readonly float _cosAngle;
        private readonly float _edgeThreshold;
        private readonly float _projectionThreshold;
        private readonly bool _filterDynamicBodies;

        public GroundEdges(TriangleEdgeCollisionFilter edges)
        {
            _cosAngle = CosineOf(edges);
            _edgeThreshold = edges.EdgeThreshold;
            _projectionThreshold = edges.ProjectionThreshold;
            _filterDynamicBodies = edges.FilterDynamicBodies;
        }

        private static readonly FieldInfo? CosineField = typeof(TriangleEdgeCollisionFilter).GetField("cosAngle", BindingFlags.NonPublic | BindingFlags.Instance);

        /// <summary>
        /// The filter's angle as the cosine it tests with. It keeps its angle as a cosine and hands it out as an
        /// angle; back through a cosine it may not come to the same bits.
        /// </summary>
        public static float CosineOf(TriangleEdgeCollisionFilter edges) =>
            CosineField?.GetValue(edges) is float cos ? cos : MathF.Cos(edges.AngleThreshold.Radian);

        private enum Evaluation
        {
            Keep,
            Discard,
            Edge,
        }

        private static void ProjectPointOnPlane(ref JVector point, in JVector a, in JVector b, in JVector c)
        {
            var n = JVector.Cross(b - a, c - a);
            JVector.NormalizeInPlace(ref n);
            float height = JVector.Dot(point - a, in n);
            point -= height * n;
        }

        private Evaluation Evaluate(in GroundFace face, bool triangleIsShapeB, in JVector contactPoint, in JVector normal, out JVector triangleNormal, out JVector neighborNormal)
        {
            ref var orientation = ref face.Body.Data.Orientation;
            triangleNormal = JVector.Transform(in face.Normal, in orientation);
            neighborNormal = default;
            if (triangleIsShapeB)
            {
                JVector.NegateInPlace(ref triangleNormal);
            }
            if (JVector.Dot(in normal, in triangleNormal) < 0f - _cosAngle)
            {
                return Evaluation.Discard;
            }
            var a = face.A;
            var b = face.B;
            var c = face.C;
            var point = contactPoint;
            ProjectPointOnPlane(ref point, in a, in b, in c);
            // Squared distances from the point to the lines through the three edges.
            var edge = b - a;
            var offset = point - a;
            float toAB = (offset - JVector.Dot(in offset, in edge) * edge * (1f / edge.LengthSquared())).LengthSquared();
            edge = c - a;
            offset = point - a;
            float toAC = (offset - JVector.Dot(in offset, in edge) * edge * (1f / edge.LengthSquared())).LengthSquared();
            edge = c - b;
            offset = point - b;
            float toBC = (offset - JVector.Dot(in offset, in edge) * edge * (1f / edge.LengthSquared())).LengthSquared();
            if (MathF.Min(MathF.Min(toAB, toAC), toBC) > _edgeThreshold * _edgeThreshold)
            {
                return Evaluation.Keep;
            }
            if (toAB < toAC && toAB < toBC)
            {
                if (!face.HasC)
                {
                    return Evaluation.Keep;
                }
                neighborNormal = face.AcrossC;
            }
            else if (toAC < toBC)
            {
                if (!face.HasB)
                {
                    return Evaluation.Keep;
                }
                neighborNormal = face.AcrossB;
            }
            else
            {
                if (!face.HasA)
                {
                    return Evaluation.Keep;
                }
                neighborNormal = face.AcrossA;
            }
            neighborNormal = JVector.Transform(in neighborNormal, in orientation);
            if (triangleIsShapeB)
            {
                JVector.NegateInPlace(ref neighborNormal);
            }
            return Evaluation.Edge;
        }

        /// <summary>
        /// False to drop the contact; otherwise it may have been moved onto the edge. <paramref name="triangleIsB"/>
        /// says which of the two supports is the triangle (the library's pair order).
        /// </summary>
        public bool Filter(in GroundFace face, bool triangleIsB, RigidBodyShape shapeA, RigidBodyShape shapeB, RigidBody bodyA, RigidBody bodyB,
            ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (face.Body.MotionType == MotionType.Dynamic && !_filterDynamicBodies)
            {
                return true;
            }
            JVector triangleNormal;
            JVector neighborNormal;
            switch (Evaluate(in face, triangleIsB, triangleIsB ? pointB : pointA, in normal, out triangleNormal, out neighborNormal))
            {
                case Evaluation.Discard:
                    return false;
                case Evaluation.Keep:
                    return true;
            }
            ref var dataA = ref bodyA.Data;
            ref var dataB = ref bodyB.Data;
            bool separated = penetration < 0f;
            if (!separated)
            {
                if (!NarrowPhase.MprEpa(in shapeA, in shapeB, in dataA.Orientation, in dataB.Orientation, in dataA.Position, in dataB.Position, out pointA, out pointB, out normal, out penetration, 0f))
                {
                    return false;
                }
                switch (Evaluate(in face, triangleIsB, triangleIsB ? pointB : pointA, in normal, out triangleNormal, out neighborNormal))
                {
                    case Evaluation.Discard:
                        return false;
                    case Evaluation.Keep:
                        return true;
                }
            }
            var middle = 0.5f * (pointA + pointB);
            if (JVector.Dot(in triangleNormal, in neighborNormal) > _cosAngle)
            {
                // Nearly flat across the edge: the normal of whichever face the contact leans to.
                SnapToFace(separated, middle, triangleNormal, neighborNormal, ref pointA, ref pointB, ref normal, ref penetration);
                return true;
            }
            // The normal projected off the edge's axis must lie between the two faces' normals; if not, snap it to one.
            var axis = neighborNormal % triangleNormal;
            float axisSquared = axis.LengthSquared();
            var projected = normal - axis * normal / axisSquared * axis;
            if (projected.LengthSquared() < _projectionThreshold * _projectionThreshold)
            {
                return false;
            }
            float neighbourSide = projected % neighborNormal * axis;
            float triangleSide = projected % triangleNormal * axis;
            if (!(neighbourSide <= 0f) || !(triangleSide >= 0f))
            {
                SnapToFace(separated, middle, triangleNormal, neighborNormal, ref pointA, ref pointB, ref normal, ref penetration);
            }
            return true;
        }

        // The contact takes the normal of the face it leans to; a touching contact moves to the edge's middle.
        private static void SnapToFace(bool separated, in JVector middle, in JVector triangleNormal, in JVector neighborNormal,
            ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            float alongNeighbour = JVector.Dot(in normal, in neighborNormal);
            float alongTriangle = JVector.Dot(in normal, in triangleNormal);
            if (!separated)
            {
                penetration = 0f;
                pointA = pointB = middle;
            }
            normal = alongNeighbour > alongTriangle ? neighborNormal : triangleNormal;
        }
    }
}
