using System.Numerics;
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Game.Vehicles;

/// <summary>
/// The shapes the trucks are built from beyond plain boxes: boxes with rounded edges (optionally narrowing
/// towards the top, for a cab's glasshouse), wheel arches and tubes between two points.
/// </summary>
public static class VehicleShapes
{
    /// <summary>
    /// A box of <paramref name="size"/> whose edges are rounded with <paramref name="radius"/> in
    /// <paramref name="steps"/> facets; <paramref name="taper"/> below 1 narrows the top (x and z) to that share.
    /// </summary>
    public static Mesh RoundedBox(Vector3 size, float radius, int steps = 2, float taper = 1f, string name = "RoundedBox")
    {
        var h = size / 2;
        radius = Math.Clamp(radius, 0.001f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)) * 0.99f);
        var core = h - new Vector3(radius);
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        float[] lx = Lines(h.X, radius, steps), ly = Lines(h.Y, radius, steps), lz = Lines(h.Z, radius, steps);
        // Six faces: the axis the face looks along, its sign, and the two axes across it.
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                int ua = (axis + 1) % 3, va = (axis + 2) % 3;
                float[] lu = Pick(ua, lx, ly, lz), lv = Pick(va, lx, ly, lz);
                int start = verts.Count;
                for (int j = 0; j < lv.Length; j++)
                {
                    for (int i = 0; i < lu.Length; i++)
                    {
                        var p = Vector3.Zero;
                        Set(ref p, axis, sign * Get(h, axis));
                        Set(ref p, ua, lu[i]);
                        Set(ref p, va, lv[j]);
                        var c = Vector3.Clamp(p, -core, core);
                        var d = p - c;
                        var n = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Axis(axis) * sign;
                        var q = c + n * radius;
                        if (taper < 1f)
                        {
                            float t = (q.Y + h.Y) / size.Y;
                            float k = 1 + (taper - 1) * t;
                            q = new Vector3(q.X * k, q.Y, q.Z * k);
                        }
                        verts.Add(q);
                        normals.Add(n);
                        uvs.Add(new Vector2(i / (float)(lu.Length - 1), j / (float)(lv.Length - 1)));
                    }
                }
                for (int j = 0; j + 1 < lv.Length; j++)
                {
                    for (int i = 0; i + 1 < lu.Length; i++)
                    {
                        int a = start + j * lu.Length + i, b = a + 1, c = a + lu.Length, d = c + 1;
                        Quad(idx, verts, a, b, d, c, Axis(axis) * sign);
                    }
                }
            }
        }
        var mesh = new Mesh(name, verts.ToArray(), normals.ToArray(), uvs.ToArray(), idx.ToArray());
        if (taper < 1f)
        {
            // The slanted sides need their own normals.
            mesh.RecalculateNormals();
        }
        return mesh;
    }

    /// <summary>
    /// A wheel arch: a band of <paramref name="width"/> (along X) and <paramref name="thickness"/> curving over a
    /// wheel from front to back at <paramref name="radius"/> around the axle, its lower ends flaring out a little.
    /// </summary>
    public static Mesh Arch(float radius, float width, float thickness, int segments = 10, string name = "Arch")
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var idx = new List<int>();
        float hw = width / 2;
        // Rings of four corners (outer left, outer right, inner right, inner left) from angle 0 (front) to pi (back).
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.PI * s / segments;
            var dir = new Vector3(0, MathF.Sin(a), -MathF.Cos(a));
            float ro = radius + thickness, ri = radius;
            verts.Add(new Vector3(-hw, 0, 0) + dir * ro);
            verts.Add(new Vector3(hw, 0, 0) + dir * ro);
            verts.Add(new Vector3(hw, 0, 0) + dir * ri);
            verts.Add(new Vector3(-hw, 0, 0) + dir * ri);
            for (int k = 0; k < 4; k++)
            {
                normals.Add(dir);
                uvs.Add(new Vector2(k / 3f, s / (float)segments));
            }
        }
        for (int s = 0; s < segments; s++)
        {
            int r0 = s * 4, r1 = r0 + 4;
            var mid = (verts[r0] + verts[r1 + 2]) / 2;
            Quad(idx, verts, r0, r0 + 1, r1 + 1, r1, Vector3.Normalize(mid with { X = 0 }));          // outer
            Quad(idx, verts, r0 + 3, r1 + 3, r1 + 2, r0 + 2, -Vector3.Normalize(mid with { X = 0 }));  // inner
            Quad(idx, verts, r0 + 1, r0 + 2, r1 + 2, r1 + 1, Vector3.UnitX);                           // right side
            Quad(idx, verts, r0, r1, r1 + 3, r0 + 3, -Vector3.UnitX);                                  // left side
        }
        var mesh = new Mesh(name, verts.ToArray(), normals.ToArray(), uvs.ToArray(), idx.ToArray());
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Where a tube of <paramref name="length"/> (a cylinder along its own Y) must sit and turn to join <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static (Vector3 Centre, Quaternion Rotation, float Length) Between(Vector3 a, Vector3 b)
    {
        var d = b - a;
        float len = d.Length();
        var dir = len > 1e-6f ? d / len : Vector3.UnitY;
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float dot = Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1, 1);
        var rot = axis.LengthSquared() < 1e-10f
            ? (dot > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
        return ((a + b) / 2, rot, len);
    }

    /// <summary>Coordinates along one axis: the rounded band at each end in <paramref name="steps"/> facets, the flat middle in one.</summary>
    private static float[] Lines(float half, float radius, int steps)
    {
        var list = new List<float>();
        for (int s = 0; s <= steps; s++)
        {
            list.Add(-half + radius * s / steps);
        }
        for (int s = 0; s <= steps; s++)
        {
            list.Add(half - radius + radius * s / steps);
        }
        return list.ToArray();
    }

    private static float[] Pick(int axis, float[] x, float[] y, float[] z) => axis == 0 ? x : axis == 1 ? y : z;

    private static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    private static void Set(ref Vector3 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else if (axis == 1)
        {
            v.Y = value;
        }
        else
        {
            v.Z = value;
        }
    }

    private static Vector3 Axis(int axis) => axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>Two triangles of the quad a-b-c-d, wound to face <paramref name="outward"/>.</summary>
    private static void Quad(List<int> idx, List<Vector3> v, int a, int b, int c, int d, Vector3 outward)
    {
        var n = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        if (n.LengthSquared() < 1e-14f)
        {
            n = Vector3.Cross(v[c] - v[a], v[d] - v[a]);
        }
        if (Vector3.Dot(n, outward) >= 0)
        {
            idx.AddRange([a, b, c, a, c, d]);
        }
        else
        {
            idx.AddRange([a, c, b, a, d, c]);
        }
    }
}
