using System.Numerics;
using Jitter2.LinearMath;

namespace OffroadStunts.Platform.Physics;

/// <summary>
/// A height field's triangles as the physics meets them: corners offset and scaled like a mesh collider's vertices,
/// and each triangle's normal and neighbours worked out exactly as the library's triangle mesh works out its own,
/// so contacts and ray hits come out as they would from the same grid as a mesh.
/// </summary>
internal sealed class HeightFieldGeometry
{
    public HeightFieldGeometry(HeightField field, Vector3 center, Vector3 scale)
    {
        Field = field;
        Center = center;
        Scale = scale;
        CellsX = field.CellsX;
        CellsZ = field.CellsZ;
        Columns = CellsX + 1;
        Vertices = new JVector[Columns * (CellsZ + 1)];
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        for (int z = 0; z <= CellsZ; z++)
        {
            for (int x = 0; x <= CellsX; x++)
            {
                var v = ((field.Point(x, z) + center) * scale).ToJ();
                Vertices[z * Columns + x] = v;
                min = JVector.Min(min, v);
                max = JVector.Max(max, v);
            }
        }
        Min = min;
        Max = max;
        Normals = new JVector[field.TriangleCount];
        for (int k = 0; k < Normals.Length; k++)
        {
            Corners(k, out int a, out int b, out int c);
            // The library's triangle mesh: the normalised cross product of the two edges from the first corner.
            var n = (Vertices[b] - Vertices[a]) % (Vertices[c] - Vertices[a]);
            JVector.Normalize(in n, out Normals[k]);
        }
        // Cells in x and z as the corners lie (scale may differ per axis): first grid line and step.
        X0 = Vertices[0].X;
        Z0 = Vertices[0].Z;
        StepX = (Vertices[CellsX].X - X0) / CellsX;
        StepZ = (Vertices[CellsZ * Columns].Z - Z0) / CellsZ;
        // Corner positions stray from first + i × step by rounding; a cell is taken to reach this far beyond its lines.
        Slack = 1e-3f + 1e-4f * MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Z), MathF.Abs(max.Z)));
    }

    public HeightField Field { get; }

    public Vector3 Center { get; }

    public Vector3 Scale { get; }

    public int CellsX { get; }

    public int CellsZ { get; }

    public int Columns { get; }

    public int TriangleCount => Normals.Length;

    public JVector[] Vertices { get; }

    /// <summary>Local (unit) normal of each triangle.</summary>
    public JVector[] Normals { get; }

    public JVector Min { get; }

    public JVector Max { get; }

    public float X0 { get; }

    public float Z0 { get; }

    public float StepX { get; }

    public float StepZ { get; }

    public float Slack { get; }

    /// <summary>
    /// Vertex indices of triangle <paramref name="k"/>: cell k / 2 in rows along x, the cell's first triangle at
    /// its low-x, low-z corner, the second at the opposite one, both counter-clockwise seen from above.
    /// </summary>
    public void Corners(int k, out int a, out int b, out int c)
    {
        int cell = k >> 1;
        int x = cell % CellsX, z = cell / CellsX;
        int p = z * Columns + x;
        if ((k & 1) == 0)
        {
            a = p;
            b = p + Columns;
            c = p + 1;
        }
        else
        {
            a = p + 1;
            b = p + Columns;
            c = p + Columns + 1;
        }
    }

    /// <summary>
    /// The triangles across the edges of triangle <paramref name="k"/> opposite its first, second and third corner
    /// (-1 at the field's border), as the library pairs up the triangles of a mesh.
    /// </summary>
    public void Neighbours(int k, out int acrossA, out int acrossB, out int acrossC)
    {
        int cell = k >> 1;
        int x = cell % CellsX, z = cell / CellsX;
        if ((k & 1) == 0)
        {
            acrossA = k + 1;
            acrossB = z > 0 ? 2 * (cell - CellsX) + 1 : -1;
            acrossC = x > 0 ? 2 * (cell - 1) + 1 : -1;
        }
        else
        {
            acrossA = z < CellsZ - 1 ? 2 * (cell + CellsX) : -1;
            acrossB = x < CellsX - 1 ? 2 * (cell + 1) : -1;
            acrossC = k - 1;
        }
    }

    /// <summary>Cells (inclusive, clamped to the field) that local x from <paramref name="lo"/> to <paramref name="hi"/> may touch; empty when first > last.</summary>
    public void CellsAlongX(float lo, float hi, out int first, out int last) => CellSpan(lo, hi, X0, StepX, CellsX, out first, out last);

    public void CellsAlongZ(float lo, float hi, out int first, out int last) => CellSpan(lo, hi, Z0, StepZ, CellsZ, out first, out last);

    private void CellSpan(float lo, float hi, float origin, float step, int cells, out int first, out int last)
    {
        float a = MathF.Floor((lo - Slack - origin) / step);
        float b = MathF.Floor((hi + Slack - origin) / step);
        if (!(a <= b) || b < 0 || a >= cells)
        {
            first = 0;
            last = -1;
            return;
        }
        first = a < 0 ? 0 : (int)a;
        last = b >= cells ? cells - 1 : (int)b;
    }
}
