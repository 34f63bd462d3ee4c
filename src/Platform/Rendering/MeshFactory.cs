/*
 * Builds box, sphere, cylinder, cone, plane and terrain meshes from a few sizes. The builders that
 * do the work fill matching vertex, normal and texture coordinate sets plus a triangle index list,
 * then pass them to the Mesh constructor, which throws if the counts disagree or an index is out
 * of range. Cone goes through Cylinder and Plane through Heightmap, so a change to either reaches
 * both shapes. No state is kept between calls: every mesh gets new arrays, so one can be dented
 * without altering another.
 */
using System.Numerics;

namespace OffroadStunts.Platform.Rendering;

/// <summary>Meshes built in code, centred on the origin, front faces wound counter-clockwise.</summary>
public static class MeshFactory
{
    /// <summary>
    /// Corners are not shared between faces: each of the six faces adds four of its own, 24 in all,
    /// so every face keeps a flat normal and a whole copy of the texture.
    /// </summary>
    public static Mesh Box(Vector3 size, string name = "Box")
    {
        var h = size / 2f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Each face: normal, and two axes spanning it so that (u x v) = normal.
        (Vector3 normal, Vector3 u, Vector3 w)[] faces =
        [
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        ];
        foreach (var (normal, u, w) in faces)
        {
            int start = v.Count;
            foreach (var (su, sw) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                // The sum is a corner of a cube reaching from -1 to 1, scaled per axis by the half
                // size. For size (2, 4, 6) the first corner of the +X face is (1, -1, 1) * (1, 2,
                // 3) = (1, -2, 3).
                v.Add((normal + u * su + w * sw) * h);
                n.Add(normal);
                uv.Add(new Vector2((su + 1) / 2, 1 - (sw + 1) / 2));
            }
            // The corners run counter-clockwise seen from outside, so both triangles, split along
            // the first-to-third diagonal, face outwards.
            idx.AddRange([start, start + 1, start + 2, start, start + 2, start + 3]);
        }
        return new Mesh(name, [.. v], [.. n], [.. uv], [.. idx]);
    }

    public static Mesh Box(float x, float y, float z, string name = "Box") => Box(new Vector3(x, y, z), name);

    public static Mesh Sphere(float radius, int segments = 24, int rings = 16, string name = "Sphere")
    {
        // Fewer than 3 segments or 2 rings would enclose no volume, so smaller values are raised.
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            // One column more than the segments: the last repeats the first one's place but has
            // texture u = 1 instead of 0, so the picture does not run backwards across the seam.
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2 * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(dir * radius);
                n.Add(dir);
                uv.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var idx = new List<int>();
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                // b lies directly below a, one ring further from the top. With 4 segments a row
                // holds 5 vertices, so r = 1, s = 2 gives a = 7 and b = 12. At the poles one
                // triangle of each pair shrinks to practically nothing.
                int a = r * row + s, b = a + row;
                idx.AddRange([a, a + 1, b, a + 1, b + 1, b]);
            }
        }
        return new Mesh(name, [.. v], [.. n], [.. uv], [.. idx]);
    }

    /// <summary>A cylinder along Y; <paramref name="topRadius"/> 0 makes a cone.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 20, float? topRadius = null, string name = "Cylinder")
    {
        segments = Math.Max(3, segments);
        float top = topRadius ?? radius;
        float hh = height / 2;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // Tilts the side normals up as the wall narrows: radius 1, top 0 and height 2 give 0.5.
        // The height must not be zero, as it is the divisor.
        float slope = (radius - top) / height;
        for (int s = 0; s <= segments; s++)
        {
            float a = 2 * MathF.PI * s / segments;
            float c = MathF.Cos(a), si = MathF.Sin(a);
            var normal = Vector3.Normalize(new Vector3(c, slope, si));
            v.Add(new Vector3(c * radius, -hh, si * radius));
            n.Add(normal);
            uv.Add(new Vector2((float)s / segments, 1));
            v.Add(new Vector3(c * top, hh, si * top));
            n.Add(normal);
            uv.Add(new Vector2((float)s / segments, 0));
        }
        for (int s = 0; s < segments; s++)
        {
            // Bottom and top vertices alternate in the list, so each segment starts two further
            // on.
            int b0 = s * 2, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            idx.AddRange([b0, t0, b1, b1, t0, t1]);
        }
        Cap(-hh, radius, -Vector3.UnitY);
        // A cone ends in a point and needs no upper disc.
        if (top > 0)
        {
            Cap(hh, top, Vector3.UnitY);
        }
        return new Mesh(name, [.. v], [.. n], [.. uv], [.. idx]);

        // Appends a disc to the lists the sides already filled. It has its own rim vertices
        // because the side ones carry outward normals.
        void Cap(float y, float r, Vector3 normal)
        {
            int centre = v.Count;
            v.Add(new Vector3(0, y, 0));
            n.Add(normal);
            uv.Add(new Vector2(0.5f, 0.5f));
            for (int s = 0; s <= segments; s++)
            {
                float a = 2 * MathF.PI * s / segments;
                v.Add(new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r));
                n.Add(normal);
                uv.Add(new Vector2(0.5f + MathF.Cos(a) / 2, 0.5f + MathF.Sin(a) / 2));
            }
            for (int s = 0; s < segments; s++)
            {
                int a = centre + 1 + s, b = a + 1;
                // The rim angle runs from +X towards +Z, which is clockwise seen from above, so
                // the upper cap swaps two corners to face up.
                if (normal.Y > 0)
                {
                    idx.AddRange([centre, b, a]);
                }
                else
                {
                    idx.AddRange([centre, a, b]);
                }
            }
        }
    }

    public static Mesh Cone(float radius, float height, int segments = 20, string name = "Cone") =>
        Cylinder(radius, height, segments, 0f, name);

    /// <summary>A flat plane on XZ facing up, split into cells (so it can be dented).</summary>
    public static Mesh Plane(float width, float depth, int cellsX = 1, int cellsZ = 1, string name = "Plane") =>
        Heightmap(cellsX, cellsZ, width / Math.Max(1, cellsX), depth / Math.Max(1, cellsZ), static (_, _) => 0f, name);

    /// <summary>
    /// Terrain of <paramref name="cellsX"/> × <paramref name="cellsZ"/> cells, centred on the origin, with the
    /// height of each grid point from <paramref name="height"/>(x, z) in local units.
    /// </summary>
    public static Mesh Heightmap(int cellsX, int cellsZ, float cellSizeX, float cellSizeZ, Func<float, float, float> height, string name = "Terrain")
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int cols = cellsX + 1, rows = cellsZ + 1;
        var v = new Vector3[cols * rows];
        var uv = new Vector2[v.Length];
        // Half the total extent, so 10 cells of size 2 run from -10 to 10. Only X and Z are
        // centred; the heights stay as the callback returns them.
        float ox = -cellsX * cellSizeX / 2, oz = -cellsZ * cellSizeZ / 2;
        for (int z = 0; z < rows; z++)
        {
            for (int x = 0; x < cols; x++)
            {
                float px = ox + x * cellSizeX, pz = oz + z * cellSizeZ;
                v[z * cols + x] = new Vector3(px, height(px, pz), pz);
                uv[z * cols + x] = new Vector2((float)x / cellsX, (float)z / cellsZ);
            }
        }
        var idx = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int z = 0; z < cellsZ; z++)
        {
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * cols + x, b = a + 1, c = a + cols, d = c + 1;
                // Counter-clockwise seen from above (+Y).
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        }
        var mesh = new Mesh(name, v, new Vector3[v.Length], uv, idx);
        // The normals handed over were all zero, just the right length to pass the constructor's
        // check; this fills them in from the finished triangles. Neighbouring cells share
        // vertices, so the shading comes out smooth.
        mesh.RecalculateNormals();
        return mesh;
    }
}
