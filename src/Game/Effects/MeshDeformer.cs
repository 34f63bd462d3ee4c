using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Effects;

/// <summary>
/// Owns an editable copy of its object's mesh and dents it: vertices near a point move along a direction in
/// concentric rings whose displacement shrinks ring by ring. Dents add up over calls.
/// </summary>
public sealed class MeshDeformer : Behaviour
{
    public bool recalculateNormals;
    public bool collisionDetection;
    public Mesh? mesh;
    public MeshCollider? meshCollider;
    public List<Vector3> vertices = new();

    // Two arrays taken in turn: the mesh keeps the one it was given, the other receives the next write-back.
    private Vector3[] _bufferA = [];
    private Vector3[] _bufferB = [];
    private readonly char[] _line = new char[160];
    private string _linePrefix = "";
    private bool _reportedBadStep;
    // The normals were worked out from the mesh's vertices as they stand: a press that moves nothing leaves the
    // mesh, its normals and its collider as they are (a wheel on mud presses every physics step, mostly on nothing).
    private bool _normalsCurrent;

    public override void Start()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer?.Mesh is null)
        {
            Log.Error($"MeshDeformer on {Name}: the object has no mesh to deform");
            return;
        }
        // The object's own copy: other objects drawing the same mesh keep their shape.
        mesh = renderer.Mesh.Clone(renderer.Mesh.Name + " (" + Name + ")");
        renderer.Mesh = mesh;
        meshCollider = GetComponent<MeshCollider>();
        vertices = new List<Vector3>(mesh.Vertices);
        _bufferA = mesh.Vertices;
        _bufferB = new Vector3[_bufferA.Length];
        _linePrefix = "MeshDeformer " + Name + ": vertex ";
    }

    /// <summary>
    /// Moves every vertex within <paramref name="radius"/> of <paramref name="point"/> (world space) along
    /// <paramref name="direction"/> (world space): ring k (from k−1 to k × <paramref name="stepRadius"/>) moves by
    /// <paramref name="strength"/> − k × <paramref name="stepStrength"/>.
    /// </summary>
    public void Deform(Vector3 point, float radius, float stepRadius, float strength, float stepStrength, Vector3 direction)
    {
        if (mesh is null)
        {
            return;
        }
        if (radius > 0f && !(stepRadius > 0f))
        {
            // The rings would never grow and the search would never end.
            if (!_reportedBadStep)
            {
                _reportedBadStep = true;
                Log.Error($"MeshDeformer on {Name}: ring width {stepRadius} is not positive; nothing dented");
            }
            radius = 0f;
        }

        var toWorld = Transform.LocalToWorld;
        Matrix4x4.Invert(toWorld, out var toLocal);
        var span = CollectionsMarshal.AsSpan(vertices);
        int movedCount = 0;
        float reachSquared = radius * radius * 1.001f;
        for (int i = 0; i < span.Length; i++)
        {
            var w = Vector3.Transform(span[i], toWorld);
            if (radius <= 0f)
            {
                continue;
            }
            float squared = Vector3.DistanceSquared(point, w);
            if (squared > reachSquared)
            {
                // Every ring edge tested lies below radius, so a vertex at or beyond it never moves; the margin
                // keeps vertices near the edge for the exact test below.
                continue;
            }
            float d = MathF.Sqrt(squared);
            float s = 0f;
            float f = strength;
            do
            {
                if (d < s)
                {
                    var moved = w + direction * f;
                    span[i] = Vector3.Transform(moved, toLocal);
                    movedCount++;
                    LogVertex(i, span[i]);
                    break;
                }
                float next = s + stepRadius;
                if (next <= s)
                {
                    // The ring width vanishes against the radius reached so far: no further ring can start.
                    break;
                }
                s = next;
                f -= stepStrength;
            }
            while (s < radius);
        }

        if (movedCount == 0 && (_normalsCurrent || !recalculateNormals))
        {
            // The vertices written back would be the ones the mesh holds, the normals those it has, and the
            // collider would be built again from the same triangles.
            return;
        }
        if (recalculateNormals)
        {
            // From the vertices the mesh holds before this press is written back: they trail it by one press.
            mesh.RecalculateNormals();
        }
        _normalsCurrent = movedCount == 0;
        if (collisionDetection && meshCollider is not null)
        {
            // Dropping the mesh and giving it back marks the collider for a rebuild; the physics world rebuilds
            // it before its next step or ray cast.
            meshCollider.Mesh = null;
            meshCollider.Mesh = mesh;
        }
        var target = ReferenceEquals(mesh.Vertices, _bufferA) ? _bufferB : _bufferA;
        span.CopyTo(target);
        mesh.SetVertices(target);
    }

    /// <summary>Writes "MeshDeformer NAME: vertex I -> (x, y, z)" through one reusable buffer, without allocating.</summary>
    private void LogVertex(int index, Vector3 local)
    {
        var buffer = _line.AsSpan();
        int n = 0;
        Append(buffer, ref n, _linePrefix);
        n += Fmt(buffer[n..], index);
        Append(buffer, ref n, " -> (");
        n += Fmt(buffer[n..], local.X);
        Append(buffer, ref n, ", ");
        n += Fmt(buffer[n..], local.Y);
        Append(buffer, ref n, ", ");
        n += Fmt(buffer[n..], local.Z);
        Append(buffer, ref n, ")");
        Log.Info(buffer[..n]);
    }

    private static void Append(Span<char> buffer, ref int n, string text)
    {
        int count = Math.Min(text.Length, buffer.Length - n);
        text.AsSpan(0, count).CopyTo(buffer[n..]);
        n += count;
    }

    private static int Fmt(Span<char> into, float value) =>
        value.TryFormat(into, out int written, "F4", CultureInfo.InvariantCulture) ? written : 0;

    private static int Fmt(Span<char> into, int value) =>
        value.TryFormat(into, out int written, default, CultureInfo.InvariantCulture) ? written : 0;
}
