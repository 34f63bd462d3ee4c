using System.Numerics;

namespace OffroadStunts.Platform.Physics;

/// <summary>
/// Ground heights on a regular grid of square cells, in the local frame of the object that carries it: grid point
/// (x, z) lies at <see cref="Origin"/> + (x, z) × <see cref="CellSize"/> at height <see cref="HeightAt"/>(x, z).
/// Each cell is two triangles, split corner (x + 1, z) to corner (x, z + 1), the way the heightmap meshes split
/// theirs. Immutable once made, so one field can serve every load of a scene.
/// </summary>
public sealed class HeightField
{
    /// <summary>More cells than this each way would number more triangles than the physics can tell apart.</summary>
    public const int MaxCells = 4096;

    private readonly float[] _heights;

    /// <param name="heights">Heights of the (<paramref name="cellsX"/> + 1) × (<paramref name="cellsZ"/> + 1) grid points, row by row along x.</param>
    /// <exception cref="ArgumentException">The grid is empty or too big, the cell size is not a positive finite length, the origin or a height is not finite, or the heights do not fill the grid.</exception>
    public HeightField(int cellsX, int cellsZ, float cellSize, Vector2 origin, ReadOnlySpan<float> heights)
    {
        CheckCells(cellsX, cellsZ);
        // Much smaller cells make triangles the physics library takes for degenerate.
        if (!float.IsFinite(cellSize) || cellSize < 1e-3f)
        {
            throw new ArgumentException($"a height field's cells must be at least 0.001 across, not {cellSize}", nameof(cellSize));
        }
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y))
        {
            throw new ArgumentException($"a height field's origin must be finite, not {origin}", nameof(origin));
        }
        int points = (cellsX + 1) * (cellsZ + 1);
        if (heights.Length != points)
        {
            throw new ArgumentException($"a height field of {cellsX} x {cellsZ} cells needs {points} heights, not {heights.Length}", nameof(heights));
        }
        for (int i = 0; i < heights.Length; i++)
        {
            if (!float.IsFinite(heights[i]))
            {
                throw new ArgumentException($"height {i} (x {i % (cellsX + 1)}, z {i / (cellsX + 1)}) of a height field is {heights[i]}", nameof(heights));
            }
        }
        CellsX = cellsX;
        CellsZ = cellsZ;
        CellSize = cellSize;
        Origin = origin;
        _heights = heights.ToArray();
    }

    /// <summary>A field whose heights are <paramref name="height"/>(x, z) at each grid point's local position.</summary>
    public static HeightField Sample(int cellsX, int cellsZ, float cellSize, Vector2 origin, Func<float, float, float> height)
    {
        ArgumentNullException.ThrowIfNull(height);
        CheckCells(cellsX, cellsZ);
        int cols = cellsX + 1, rows = cellsZ + 1;
        var heights = new float[cols * rows];
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < cols; x++)
            {
                heights[z * cols + x] = height(origin.X + x * cellSize, origin.Y + z * cellSize);
            }
        }
        return new HeightField(cellsX, cellsZ, cellSize, origin, heights);
    }

    private static void CheckCells(int cellsX, int cellsZ)
    {
        if (cellsX < 1 || cellsZ < 1 || cellsX > MaxCells || cellsZ > MaxCells)
        {
            throw new ArgumentException($"a height field needs 1 to {MaxCells} cells each way, not {cellsX} x {cellsZ}", nameof(cellsX));
        }
    }

    public int CellsX { get; }

    public int CellsZ { get; }

    public float CellSize { get; }

    /// <summary>Local x and z of grid point (0, 0).</summary>
    public Vector2 Origin { get; }

    /// <summary>Triangles in the field: two per cell.</summary>
    public int TriangleCount => 2 * CellsX * CellsZ;

    /// <summary>Height of grid point (<paramref name="x"/>, <paramref name="z"/>), 0 to cells each way.</summary>
    public float HeightAt(int x, int z)
    {
        if ((uint)x > (uint)CellsX || (uint)z > (uint)CellsZ)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"grid point {x}, {z} is outside a field of {CellsX} x {CellsZ} cells");
        }
        return _heights[z * (CellsX + 1) + x];
    }

    /// <summary>Local position of grid point (<paramref name="x"/>, <paramref name="z"/>), computed as the heightmap meshes compute theirs.</summary>
    internal Vector3 Point(int x, int z) => new(Origin.X + x * CellSize, _heights[z * (CellsX + 1) + x], Origin.Y + z * CellSize);
}
