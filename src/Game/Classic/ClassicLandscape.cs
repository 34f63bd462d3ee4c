using System.Numerics;

namespace OffroadStunts.Game.Classic;

/// <summary>
/// The one landscape all classic levels share: 500 × 400 units of rolling ground that passes just under every
/// start point of the placement table, a lake, and a rim that falls away at the edges.
/// </summary>
public static class ClassicLandscape
{
    public const float Width = 500f;
    public const float Depth = 400f;

    /// <summary>How far below a start point's height the ground lies (the vehicle settles onto it).</summary>
    public const float StartClearance = 1f;

    public static readonly Vector2 LakeCentre = new(150f, 300f);
    public const float LakeRadius = 24f;
    public const float LakeSurface = 1.5f;

    /// <summary>The band along the edges where the ground drops away towards the fall volume.</summary>
    public const float RimWidth = 12f;

    private static readonly Vector3[] Anchors = BuildAnchors();

    private static Vector3[] BuildAnchors()
    {
        var list = new List<Vector3>();
        for (int n = 0; n < ClassicLevels.Count; n++)
        {
            var p = ClassicLevels.Placement(n).Position;
            var anchor = new Vector3(p.X, p.Y - StartClearance, p.Z);
            if (!list.Contains(anchor))
            {
                list.Add(anchor);
            }
        }
        return list.ToArray();
    }

    public static bool Contains(float x, float z) => x >= 0 && x <= Width && z >= 0 && z <= Depth;

    /// <summary>Ground height at world (x, z).</summary>
    public static float Height(float x, float z)
    {
        // Inverse-distance blend of the start heights: exact and level at each start, smooth between them.
        float sum = 0, weights = 0, nearest = float.MaxValue;
        foreach (var a in Anchors)
        {
            float dx = x - a.X, dz = z - a.Z;
            float d2 = dx * dx + dz * dz;
            nearest = MathF.Min(nearest, d2);
            if (d2 < 1e-4f)
            {
                return a.Y;
            }
            float w = 1f / d2;
            sum += w * a.Y;
            weights += w;
        }
        float h = sum / weights;

        // Gentle hills away from the start pads.
        float hills = 2.2f * MathF.Sin(x / 41f) * MathF.Cos(z / 33f) + 1.1f * MathF.Sin((x + z) / 19f) * MathF.Cos((x - z) / 27f);
        h += hills * SmoothStep(12f, 45f, MathF.Sqrt(nearest));

        // The lake: a bowl below the water line.
        float lake = Vector2.Distance(new Vector2(x, z), LakeCentre);
        if (lake < LakeRadius + 14f)
        {
            float t = 1f - SmoothStep(LakeRadius - 6f, LakeRadius + 14f, lake);
            h = h + (LakeSurface - 5f - h) * t;
        }

        // The rim: the ground falls away over the last few metres so a vehicle that leaves the course drops off.
        float edge = MathF.Min(MathF.Min(x, Width - x), MathF.Min(z, Depth - z));
        if (edge < RimWidth)
        {
            float t = 1f - Math.Max(edge, 0f) / RimWidth;
            h -= 14f * t * t;
        }
        return h;
    }

    /// <summary>Steepest slope, in degrees, of the ground around (x, z).</summary>
    public static float SlopeDegrees(float x, float z)
    {
        const float e = 1f;
        float dx = (Height(x + e, z) - Height(x - e, z)) / (2 * e);
        float dz = (Height(x, z + e) - Height(x, z - e)) / (2 * e);
        return MathF.Atan(MathF.Sqrt(dx * dx + dz * dz)) * 180f / MathF.PI;
    }

    private static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
