using System.Numerics;

namespace OffroadStunts.Platform.Rendering;

/// <summary>
/// Triangles with per-vertex normals and texture coordinates. Behaviours may change the vertices and
/// normals at run time (dents); call <see cref="MarkChanged"/> afterwards so the window uploads them again.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
        {
            throw new ArgumentException($"mesh {name}: every vertex needs one normal and one texture coordinate");
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException($"mesh {name}: the index count {indices.Length} is not a whole number of triangles");
        }
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"mesh {name}: index {i} is outside its {vertices.Length} vertices");
            }
        }
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        RecalculateBounds();
    }

    public string Name { get; }

    public Vector3[] Vertices { get; private set; }

    public Vector3[] Normals { get; private set; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    /// <summary>
    /// Optional per-vertex light baked when a level loads: R is how much sun the vertex sees (0 in shadow),
    /// G how much of the sky (ambient occlusion). Null means fully lit.
    /// </summary>
    public Color[]? Colors { get; private set; }

    /// <summary>Sets (or clears, with null) the baked per-vertex light; one colour per vertex.</summary>
    public void SetColors(Color[]? colors)
    {
        if (colors is not null && colors.Length != Vertices.Length)
        {
            throw new ArgumentException($"mesh {Name}: expected {Vertices.Length} colours, got {colors.Length}");
        }
        Colors = colors;
        MarkChanged();
    }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Changes whenever vertices or normals change.</summary>
    public int Version { get; private set; }

    public Vector3 BoundsMin { get; private set; }

    public Vector3 BoundsMax { get; private set; }

    /// <summary>Replaces the vertices (same count), as a deformer writes its edited copy back.</summary>
    public void SetVertices(Vector3[] vertices)
    {
        if (vertices.Length != Vertices.Length)
        {
            throw new ArgumentException($"mesh {Name}: expected {Vertices.Length} vertices, got {vertices.Length}");
        }
        Vertices = vertices;
        MarkChanged();
    }

    public void SetNormals(Vector3[] normals)
    {
        if (normals.Length != Vertices.Length)
        {
            throw new ArgumentException($"mesh {Name}: expected {Vertices.Length} normals, got {normals.Length}");
        }
        Normals = normals;
        MarkChanged();
    }

    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    /// <summary>Area-weighted vertex normals from the triangles.</summary>
    public void RecalculateNormals()
    {
        // Recomputed in place when the count fits: a mesh dented every physics step must not make garbage.
        var normals = Normals.Length == Vertices.Length ? Normals : new Vector3[Vertices.Length];
        Array.Clear(normals);
        for (int t = 0; t < Indices.Length; t += 3)
        {
            int a = Indices[t], b = Indices[t + 1], c = Indices[t + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            normals[a] += n;
            normals[b] += n;
            normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        }
        Normals = normals;
        MarkChanged();
    }

    /// <summary>A deep copy that can be edited without touching the original.</summary>
    public Mesh Clone(string? name = null) =>
        new(name ?? Name, (Vector3[])Vertices.Clone(), (Vector3[])Normals.Clone(), (Vector2[])Uvs.Clone(), (int[])Indices.Clone());

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in Vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    public override string ToString() => $"{Name} ({Vertices.Length} vertices)";
}
