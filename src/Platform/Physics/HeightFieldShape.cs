using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace OffroadStunts.Platform.Physics;

/// <summary>
/// A height field's one entry in the broad phase: a box around all its triangles. Pairs with it are taken apart
/// into the triangles under the other shape's box by the world's pair filter; rays walk its cells. Triangle k is
/// numbered <see cref="Shape.ShapeId"/> + k, the numbers its triangles would have had as shapes of their own, so
/// the library orders their contacts as it would order those.
/// </summary>
internal sealed class HeightFieldShape : RigidBodyShape
{
    /// <summary>Beyond the triangles' own boxes (0.01 round each), so the field's box holds every one after rounding.</summary>
    private const float BoxMargin = 0.02f;

    public HeightFieldShape(HeightFieldGeometry geometry)
    {
        Geometry = geometry;
        UpdateWorldBoundingBox();
    }

    public HeightFieldGeometry Geometry { get; }

    public ulong TriangleId(int k) => ShapeId + (ulong)k;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var g = Geometry;
        box = JBoundingBox.SmallBox;
        for (int i = 0; i < 8; i++)
        {
            var corner = new JVector((i & 1) == 0 ? g.Min.X : g.Max.X, (i & 2) == 0 ? g.Min.Y : g.Max.Y, (i & 4) == 0 ? g.Min.Z : g.Max.Z);
            JVector.Transform(in corner, in orientation, out corner);
            JBoundingBox.AddPointInPlace(ref box, in corner);
        }
        var margin = new JVector(BoxMargin);
        box.Min += position - margin;
        box.Max += position + margin;
    }

    /// <summary>The box around the triangles: the field stands in the broad phase only, never in a narrow-phase test.</summary>
    public override void SupportMap(in JVector direction, out JVector result)
    {
        var g = Geometry;
        result = new JVector(direction.X < 0 ? g.Min.X : g.Max.X, direction.Y < 0 ? g.Min.Y : g.Max.Y, direction.Z < 0 ? g.Min.Z : g.Max.Z);
    }

    public override void GetCenter(out JVector point) => point = 0.5f * (Geometry.Min + Geometry.Max);

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        throw new NotSupportedException("a height field is static or kinematic scenery and has no mass");

    /// <summary>
    /// The corners of triangle <paramref name="k"/> in the world, as a triangle shape on <paramref name="body"/> gives them.
    /// </summary>
    public void WorldCorners(int k, RigidBody body, out JVector a, out JVector b, out JVector c)
    {
        var g = Geometry;
        g.Corners(k, out int ia, out int ib, out int ic);
        ref var data = ref body.Data;
        JVector.Transform(in g.Vertices[ia], in data.Orientation, out a);
        JVector.Transform(in g.Vertices[ib], in data.Orientation, out b);
        JVector.Transform(in g.Vertices[ic], in data.Orientation, out c);
        a += data.Position;
        b += data.Position;
        c += data.Position;
    }

    /// <summary>Triangle <paramref name="k"/>'s box in the world, to the bit as a triangle shape's box on the same body.</summary>
    public void TriangleBox(int k, in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var g = Geometry;
        g.Corners(k, out int ia, out int ib, out int ic);
        JVector.Transform(in g.Vertices[ia], in orientation, out var a);
        JVector.Transform(in g.Vertices[ib], in orientation, out var b);
        JVector.Transform(in g.Vertices[ic], in orientation, out var c);
        box = PaddedBox(in a, in b, in c, in position);
    }

    /// <summary>The box of a triangle whose corners are turned already, placed at <paramref name="position"/> with 1 cm to spare.</summary>
    internal static JBoundingBox PaddedBox(in JVector a, in JVector b, in JVector c, in JVector position)
    {
        var box = JBoundingBox.SmallBox;
        JBoundingBox.AddPointInPlace(ref box, in a);
        JBoundingBox.AddPointInPlace(ref box, in b);
        JBoundingBox.AddPointInPlace(ref box, in c);
        var margin = new JVector(0.01f);
        box.Min += position - margin;
        box.Max += position + margin;
        return box;
    }

    /// <summary>
    /// How far along the ray a hit can still count, set by the world's ray query for the one call (it takes only a
    /// hit nearer than its best so far): cells beyond it are not walked. A query that sets nothing walks them all.
    /// </summary>
    internal float RayLimit = float.MaxValue;

    /// <summary>
    /// The nearest front-facing triangle along the ray (local frame), by the cells the ray crosses in order; each
    /// triangle is tested by the library's own triangle test, so a hit is the hit that triangle's shape reports.
    /// A cell the ray passes over clear of all four corners holds no hit and is not tested.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        var g = Geometry;
        float slack = g.Slack;
        // Where the ray is within the field's box (widened a little): nothing outside it can be hit. The limit is the
        // world's, a hair longer: the ray's length in this frame may differ from the world's by rounding.
        float t0 = 0f, t1 = RayLimit < float.MaxValue ? RayLimit * 1.0001f + 1e-3f : float.MaxValue;
        // Far enough above a cell's corners that the triangle test cannot call it a hit however it rounds.
        float clear = slack + 0.01f;
        var vertices = g.Vertices;
        if (!Clip(origin.X, direction.X, g.Min.X - slack, g.Max.X + slack, ref t0, ref t1)
            || !Clip(origin.Y, direction.Y, g.Min.Y - slack, g.Max.Y + slack, ref t0, ref t1)
            || !Clip(origin.Z, direction.Z, g.Min.Z - slack, g.Max.Z + slack, ref t0, ref t1))
        {
            return false;
        }
        float best = float.MaxValue;
        bool found = false;
        // Row by row of cells along z in the ray's direction; in each row, the cells along x it passes over.
        float zA = origin.Z + t0 * direction.Z, zB = origin.Z + t1 * direction.Z;
        g.CellsAlongZ(MathF.Min(zA, zB), MathF.Max(zA, zB), out int rowFirst, out int rowLast);
        bool rowsUp = direction.Z >= 0f;
        bool colsUp = direction.X >= 0f;
        int rows = rowLast - rowFirst + 1;
        for (int r = 0; r < rows; r++)
        {
            int row = rowsUp ? rowFirst + r : rowLast - r;
            float ta = t0, tb = t1;
            if (direction.Z != 0f)
            {
                float zLo = g.Z0 + row * g.StepZ - slack, zHi = g.Z0 + (row + 1) * g.StepZ + slack;
                if (!Clip(origin.Z, direction.Z, zLo, zHi, ref ta, ref tb))
                {
                    continue;
                }
            }
            if (found && ta > best)
            {
                // The row begins beyond the nearest hit, and so does every later row.
                break;
            }
            float xA = origin.X + ta * direction.X, xB = origin.X + tb * direction.X;
            g.CellsAlongX(MathF.Min(xA, xB), MathF.Max(xA, xB), out int colFirst, out int colLast);
            int cols = colLast - colFirst + 1;
            for (int c = 0; c < cols; c++)
            {
                int col = colsUp ? colFirst + c : colLast - c;
                if (found && direction.X != 0f)
                {
                    float xNear = g.X0 + (colsUp ? col : col + 1) * g.StepX + (colsUp ? -slack : slack);
                    if ((xNear - origin.X) / direction.X > best)
                    {
                        break;
                    }
                }
                if (OverCell(in origin, in direction, row, col, ta, tb, clear, vertices))
                {
                    continue;
                }
                int k0 = 2 * (row * g.CellsX + col);
                int side = SideOfDiagonal(in origin, in direction, row, col, vertices);
                for (int k = k0; k < k0 + 2; k++)
                {
                    if (side != 0 && (k == k0) != (side < 0))
                    {
                        continue;
                    }
                    if (TriangleRay(k, in origin, in direction, out var n, out float l) && l < best)
                    {
                        best = l;
                        normal = n;
                        found = true;
                    }
                }
            }
        }
        if (found)
        {
            lambda = best;
        }
        return found;
    }

    /// <summary>
    /// Whether the ray, where it is over cell (<paramref name="col"/>, <paramref name="row"/>) (its edges widened by
    /// the slack) within [<paramref name="ta"/>, <paramref name="tb"/>], stays higher than all four corners by
    /// <paramref name="clear"/>: then neither triangle, which lies below its highest corner, can be met.
    /// </summary>
    private bool OverCell(in JVector origin, in JVector direction, int row, int col, float ta, float tb, float clear, JVector[] vertices)
    {
        var g = Geometry;
        if (direction.X != 0f)
        {
            float xLo = g.X0 + col * g.StepX - g.Slack, xHi = g.X0 + (col + 1) * g.StepX + g.Slack;
            if (!Clip(origin.X, direction.X, xLo, xHi, ref ta, ref tb))
            {
                // Rounding may put the cell in the walk without the ray over it: test it as before.
                return false;
            }
        }
        float low = origin.Y + (direction.Y >= 0f ? ta : tb) * direction.Y;
        int p = row * g.Columns + col;
        float top = MathF.Max(MathF.Max(vertices[p].Y, vertices[p + 1].Y), MathF.Max(vertices[p + g.Columns].Y, vertices[p + g.Columns + 1].Y));
        return low > top + clear;
    }

    /// <summary>
    /// Which of cell (<paramref name="col"/>, <paramref name="row"/>)'s two triangles the ray can meet: -1 the first
    /// only, 1 the second only, 0 either. A hit lies on its triangle, so within the cell's heights: along the stretch of
    /// the ray at those heights (widened by more than any rounding of the triangle test), a ray that keeps clear of the
    /// diagonal on one side cannot meet the triangle on the other. A wheel's ray, nearly straight down, meets one.
    /// </summary>
    private int SideOfDiagonal(in JVector origin, in JVector direction, int row, int col, JVector[] vertices)
    {
        var g = Geometry;
        if (!(MathF.Abs(direction.Y) > 1e-3f))
        {
            return 0;
        }
        int p = row * g.Columns + col;
        ref readonly var lowLow = ref vertices[p];
        ref readonly var a = ref vertices[p + 1];
        ref readonly var b = ref vertices[p + g.Columns];
        ref readonly var highHigh = ref vertices[p + g.Columns + 1];
        float low = MathF.Min(MathF.Min(lowLow.Y, a.Y), MathF.Min(b.Y, highHigh.Y));
        float high = MathF.Max(MathF.Max(lowLow.Y, a.Y), MathF.Max(b.Y, highHigh.Y));
        float far = MathF.Max(MathF.Max(MathF.Abs(origin.X), MathF.Abs(origin.Y)), MathF.Abs(origin.Z));
        far = MathF.Max(far, MathF.Max(MathF.Max(MathF.Abs(lowLow.X), MathF.Abs(lowLow.Z)), MathF.Max(MathF.Abs(highHigh.X), MathF.Abs(highHigh.Z))));
        far = MathF.Max(far, MathF.Max(MathF.Abs(low), MathF.Abs(high)));
        float room = 2e-3f + 2e-5f * far;
        float t0 = (low - room - origin.Y) / direction.Y, t1 = (high + room - origin.Y) / direction.Y;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }
        t0 = MathF.Max(t0, 0f);
        if (!(t0 <= t1) || !float.IsFinite(t1))
        {
            return 0;
        }
        // Across the diagonal (from a to b) in the ground plane, times its length: positive on the first triangle's side.
        float ex = b.X - a.X, ez = b.Z - a.Z;
        float corner = ex * (lowLow.Z - a.Z) - ez * (lowLow.X - a.X);
        float across = ex * (origin.Z - a.Z) - ez * (origin.X - a.X), step = ex * direction.Z - ez * direction.X;
        float f0 = across + t0 * step, f1 = across + t1 * step;
        if (corner < 0f)
        {
            (f0, f1) = (-f0, -f1);
        }
        // Clear of the diagonal by the room, on one side at both ends (so all along: it is a straight line).
        float clear = room * room * (ex * ex + ez * ez);
        if (!(clear > 0f) || corner == 0f)
        {
            return 0;
        }
        if (f0 > 0f && f1 > 0f)
        {
            return f0 * f0 > clear && f1 * f1 > clear ? -1 : 0;
        }
        return f0 < 0f && f1 < 0f && f0 * f0 > clear && f1 * f1 > clear ? 1 : 0;
    }

    /// <summary>Triangle <paramref name="k"/> against a local ray, as a triangle shape's own ray test (back faces culled).</summary>
    internal bool TriangleRay(int k, in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var g = Geometry;
        g.Corners(k, out int a, out int b, out int c);
        if (new JTriangle(in g.Vertices[a], in g.Vertices[b], in g.Vertices[c]).RayIntersect(in origin, in direction, JTriangle.CullMode.BackFacing, out normal, out lambda) && lambda >= 0f)
        {
            return true;
        }
        normal = JVector.Zero;
        lambda = float.MaxValue;
        return false;
    }

    /// <summary>Narrows [t0, t1] to where origin + t × direction lies between lo and hi on one axis; false once empty.</summary>
    private static bool Clip(float origin, float direction, float lo, float hi, ref float t0, ref float t1)
    {
        if (direction == 0f)
        {
            return origin >= lo && origin <= hi;
        }
        float a = (lo - origin) / direction, b = (hi - origin) / direction;
        if (a > b)
        {
            (a, b) = (b, a);
        }
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
