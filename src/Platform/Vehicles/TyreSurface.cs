using OffroadStunts.Platform.Physics;

namespace OffroadStunts.Platform.Vehicles;

/// <summary>
/// How a tyre gets on with each kind of ground: its peak grip (share of the load it can push sideways or along)
/// and its rolling drag (share of the load that holds it back while it rolls).
/// </summary>
public static class TyreSurface
{
    /// <summary>Peak grip of a surface; ground of no stated kind grips by its collider's friction (0.6 reads as dirt).</summary>
    public static float Grip(SurfaceKind kind, float friction) => kind switch
    {
        SurfaceKind.Rock => 1.0f,
        SurfaceKind.Dirt => 0.8f,
        SurfaceKind.Grass => 0.7f,
        SurfaceKind.Sand => 0.52f,
        SurfaceKind.Mud => 0.45f,
        SurfaceKind.Snow => 0.36f,
        _ => Math.Clamp(friction / 0.6f * 0.8f, 0.2f, 1.2f),
    };

    /// <summary>Rolling drag of a surface: soft ground (sand, mud) drags far more than firm.</summary>
    public static float RollingDrag(SurfaceKind kind) => kind switch
    {
        SurfaceKind.Rock => 0.012f,
        SurfaceKind.Dirt => 0.02f,
        SurfaceKind.Grass => 0.028f,
        SurfaceKind.Sand => 0.06f,
        SurfaceKind.Mud => 0.09f,
        SurfaceKind.Snow => 0.03f,
        _ => 0.02f,
    };
}
