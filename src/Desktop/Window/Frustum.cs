using System.Numerics;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// The six planes of a camera's view, to leave out whatever lies wholly outside it before it costs a draw.
/// Slightly wider than the picture, so rounding never drops something at the edge.
/// </summary>
internal readonly struct Frustum
{
    private const float Widen = 1.05f;

    private readonly Plane _left, _right, _bottom, _top, _near, _far;

    /// <summary>The view raylib's BeginMode3D makes: looking from <paramref name="eye"/> at <paramref name="target"/>, vertical field of view in degrees.</summary>
    public Frustum(Vector3 eye, Vector3 target, Vector3 up, float fovDegrees, float aspect, float near, float far)
    {
        float fov = MathF.Min(179f, fovDegrees) * MathF.PI / 180f;
        float tan = MathF.Tan(fov * 0.5f) * Widen;
        var view = Matrix4x4.CreateLookAt(eye, target, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.Atan(tan) * 2f, MathF.Max(1e-3f, aspect) * Widen, near, far * Widen);
        var m = view * projection;
        // Rows of the clip-space test, from the columns of the row-vector matrix.
        var cx = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var cy = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var cz = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var cw = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Make(cw + cx);
        _right = Make(cw - cx);
        _bottom = Make(cw + cy);
        _top = Make(cw - cy);
        _near = Make(cz);
        _far = Make(cw - cz);
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    /// <summary>Whether any of the box <paramref name="min"/>..<paramref name="max"/> may be in view.</summary>
    public bool Sees(Vector3 min, Vector3 max)
    {
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        return Inside(_left, centre, half) && Inside(_right, centre, half) && Inside(_bottom, centre, half)
            && Inside(_top, centre, half) && Inside(_near, centre, half) && Inside(_far, centre, half);
    }

    /// <summary>The box along the world's axes round a mesh's bounds placed by <paramref name="world"/>.</summary>
    public static void Place(Vector3 min, Vector3 max, in Matrix4x4 world, out Vector3 placedMin, out Vector3 placedMax)
    {
        var centre = Vector3.Transform((min + max) * 0.5f, world);
        var h = (max - min) * 0.5f;
        // The placed box's half size along the world axes: the absolute rotation-scale times the half size.
        var half = new Vector3(
            MathF.Abs(world.M11) * h.X + MathF.Abs(world.M21) * h.Y + MathF.Abs(world.M31) * h.Z,
            MathF.Abs(world.M12) * h.X + MathF.Abs(world.M22) * h.Y + MathF.Abs(world.M32) * h.Z,
            MathF.Abs(world.M13) * h.X + MathF.Abs(world.M23) * h.Y + MathF.Abs(world.M33) * h.Z);
        placedMin = centre - half;
        placedMax = centre + half;
    }

    private static bool Inside(in Plane p, Vector3 centre, Vector3 half)
    {
        float d = Vector3.Dot(p.Normal, centre) + p.D;
        float r = MathF.Abs(p.Normal.X) * half.X + MathF.Abs(p.Normal.Y) * half.Y + MathF.Abs(p.Normal.Z) * half.Z;
        return d + r >= 0;
    }
}
