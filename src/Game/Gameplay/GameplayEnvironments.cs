using System.Numerics;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// The ground of the three environments: where each lies in the gameplay scene, how big it is, its water level
/// and its height field. Level positions are in the environment's own frame (its centre is 0, 0).
/// </summary>
public static class GameplayEnvironments
{
    /// <summary>One environment's ground.</summary>
    public sealed class Ground
    {
        public required string Name { get; init; }

        /// <summary>Where the environment's centre lies in the scene; the three are kept apart so nothing of one reaches another.</summary>
        public required Vector3 Offset { get; init; }

        public required float HalfSize { get; init; }

        public required float CellSize { get; init; }

        /// <summary>Height of lake surfaces; ground below it is under water.</summary>
        public required float WaterLevel { get; init; }

        public required Func<float, float, float> Height { get; init; }

        /// <summary>How far from the centre levels may lay anything.</summary>
        public float PlayableHalfSize => HalfSize - 80f;

        public int Cells => (int)(2 * HalfSize / CellSize);
    }

    public static readonly Ground Offroad = new()
    {
        Name = "OffroadEnv",
        Offset = Vector3.Zero,
        HalfSize = 520f,
        CellSize = 8f,
        WaterLevel = -7f,
        Height = OffroadHeight,
    };

    public static readonly Ground Forest = new()
    {
        Name = "StuntEnv_Forest",
        Offset = new Vector3(1400f, 0, 0),
        HalfSize = 520f,
        CellSize = 8f,
        WaterLevel = -50f,
        Height = ForestHeight,
    };

    public static readonly Ground Desert = new()
    {
        Name = "StuntEnv_Desret",
        Offset = new Vector3(-1400f, 0, 0),
        HalfSize = 520f,
        CellSize = 8f,
        WaterLevel = -50f,
        Height = DesertHeight,
    };

    public static Ground ForList(int list) => list switch
    {
        0 => Offroad,
        1 => Forest,
        2 => Desert,
        _ => throw new ArgumentOutOfRangeException(nameof(list)),
    };

    /// <summary>Mountain country: long ridges and valleys whose lowest parts hold lakes, and a steep rim all round.</summary>
    public static float OffroadHeight(float x, float z)
    {
        float h = 12f * MathF.Sin(x / 100f) * MathF.Cos(z / 120f)
            + 6f * MathF.Sin((x + z) / 70f + 0.7f)
            + 2.5f * MathF.Sin(x / 31f + 1.3f) * MathF.Sin(z / 37f)
            + 0.6f * MathF.Sin(x / 7.3f) * MathF.Cos(z / 8.1f);
        return h + Rim(x, z, 440f, 60f);
    }

    /// <summary>A forest park: gently rolling, easy on the wheels between the stunts.</summary>
    public static float ForestHeight(float x, float z) =>
        1.6f * MathF.Sin(x / 60f) * MathF.Cos(z / 75f)
        + 0.7f * MathF.Sin(x / 19f + z / 27f)
        + Rim(x, z, 440f, 35f);

    /// <summary>Desert dunes: long swells with a ripple across them, rising to high dunes at the edge.</summary>
    public static float DesertHeight(float x, float z) =>
        2.4f * MathF.Sin(x / 48f + 0.8f * MathF.Sin(z / 90f))
        + 1.2f * MathF.Sin(z / 33f + x / 71f)
        + 0.25f * MathF.Sin(x / 5.5f + z / 9f)
        + Rim(x, z, 440f, 45f);

    /// <summary>Ground that climbs steeply beyond <paramref name="from"/> from the centre, to keep vehicles in.</summary>
    private static float Rim(float x, float z, float from, float height)
    {
        float d = MathF.Max(MathF.Abs(x), MathF.Abs(z)) - from;
        if (d <= 0)
        {
            return 0;
        }
        float t = MathF.Min(d / 60f, 1f);
        return height * t * t;
    }

    /// <summary>The surface normal of the height field at a point (for slopes and for laying things on the ground).</summary>
    public static Vector3 Normal(Ground g, float x, float z)
    {
        const float e = 0.5f;
        float dx = g.Height(x + e, z) - g.Height(x - e, z);
        float dz = g.Height(x, z + e) - g.Height(x, z - e);
        return Vector3.Normalize(new Vector3(-dx, 2 * e, -dz));
    }
}
