using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using Raylib_cs;
using PColor = OffroadStunts.Platform.Rendering.Color;
using PTexture = OffroadStunts.Platform.Rendering.Texture2D;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// Draws the soft shadows of moving things: a blurred footprint laid on the ground under each
/// <see cref="BlobShadow"/>, its corners dropped onto the ground one by one so it follows the slope, pushed
/// away from the sun as the object rises and faded as it goes higher. A few ray casts and one quad each.
/// </summary>
internal sealed class BlobShadows(GpuCache cache)
{
    private const int Size = 64;
    private const float Lift = 0.06f;
    private const float FadeDistance = 140f;

    private readonly PTexture _box = Paint("ShadowBox", round: false);
    private readonly PTexture _round = Paint("ShadowRound", round: true);
    private readonly Vector3[] _corners = new Vector3[4];
    private readonly Vector3[] _cornerRays = new Vector3[4];
    private readonly RaycastHit[] _cornerHits = new RaycastHit[4];
    private readonly bool[] _cornerFound = new bool[4];

    public int Drawn { get; private set; }

    public void Draw(List<BlobShadow> shadows, Vector3 sunDirection, Vector3 eye, in Frustum view)
    {
        Drawn = 0;
        if (shadows.Count == 0)
        {
            return;
        }
        var physics = PhysicsWorld.Current;
        var sun = Vector3.Normalize(sunDirection);
        // How far a shadow slides per metre of height: the sun's slant, clamped for a low sun.
        var slide = new Vector3(sun.X, 0, sun.Z) / MathF.Max(0.35f, -sun.Y);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            if (!s.GameObject.ActiveInHierarchy)
            {
                continue;
            }
            var t = s.Transform;
            var centre = t.TransformPoint(s.Offset);
            var body = s.GameObject.GetComponentInParent<Rigidbody>();
            // The ray casts cost more than the quad: first leave out what could not show. Past the fade distance
            // a shadow is faded out whatever its height; one on a body lies in a box round it the rays cannot leave.
            float distanceFade = Math.Clamp(1 - Vector3.Distance(eye, centre) / FadeDistance, 0, 1);
            if ((s.MaxHeight > 0 && distanceFade <= 0.01f) || (body is not null && !view.Sees(Reach(s, centre, slide, out var far), far)))
            {
                continue;
            }
            if (!physics.Raycast(centre + Vector3.UnitY, -Vector3.UnitY, s.MaxHeight + 3f, out var hit, ignore: body))
            {
                if (body is not null)
                {
                    continue;
                }
                // Something that stands without a body (a showroom truck on its turntable) stands where its origin is.
                hit = new RaycastHit { Point = t.Position, Normal = t.Up };
            }
            float height = MathF.Max(0, centre.Y - hit.Point.Y);
            float fade = (1 - height / s.MaxHeight) * distanceFade;
            if (fade <= 0.01f)
            {
                continue;
            }
            var fwd = Flat(t.Forward, Vector3.UnitZ);
            var right = Vector3.Cross(fwd, Vector3.UnitY);
            // A little larger than the body, and larger still as it rises (a softer penumbra).
            float grow = 1.1f + 0.08f * height;
            var middle = new Vector3(centre.X, hit.Point.Y, centre.Z) + slide * (height + 0.5f) * 0.6f;
            var hx = right * s.HalfSize.X * grow;
            var hz = fwd * s.HalfSize.Y * grow;
            _corners[0] = middle - hx - hz;
            _corners[1] = middle + hx - hz;
            _corners[2] = middle + hx + hz;
            _corners[3] = middle - hx + hz;
            if (body is not null)
            {
                // The four corners look down together: the same hits as one by one, for one walk of the broad phase.
                for (int c = 0; c < 4; c++)
                {
                    _cornerRays[c] = new Vector3(_corners[c].X, hit.Point.Y + 2.5f, _corners[c].Z);
                }
                physics.Raycasts(_cornerRays, -Vector3.UnitY, 6f, _cornerHits, _cornerFound, body);
            }
            for (int c = 0; c < 4; c++)
            {
                _corners[c] = body is not null && _cornerFound[c]
                    ? _cornerHits[c].Point + _cornerHits[c].Normal * Lift
                    : _corners[c] + hit.Normal * Lift;
            }
            byte alpha = GpuCache.ToByte(s.Darkness * fade);
            var tex = cache.GetTexture(s.Round ? _round : _box);
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(0, 0, 0, alpha);
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex3f(_corners[0].X, _corners[0].Y, _corners[0].Z);
            Rlgl.TexCoord2f(1, 0);
            Rlgl.Vertex3f(_corners[1].X, _corners[1].Y, _corners[1].Z);
            Rlgl.TexCoord2f(1, 1);
            Rlgl.Vertex3f(_corners[2].X, _corners[2].Y, _corners[2].Z);
            Rlgl.TexCoord2f(0, 1);
            Rlgl.Vertex3f(_corners[3].X, _corners[3].Y, _corners[3].Z);
            Rlgl.End();
            Drawn++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The box a body's shadow can be drawn in (corner <paramref name="max"/> out, the other returned): the first
    /// ray reaches <c>MaxHeight + 3</c> below a metre over the centre, the corner rays 3.5 below and 2.5 above that
    /// hit, and the quad spreads by its size, grown with height, and slides away from the sun.
    /// </summary>
    private static Vector3 Reach(BlobShadow s, Vector3 centre, Vector3 slide, out Vector3 max)
    {
        float height = MathF.Max(0, s.MaxHeight) + 2f;
        float grow = 1.1f + 0.08f * height;
        float across = (MathF.Abs(s.HalfSize.X) + MathF.Abs(s.HalfSize.Y)) * grow + slide.Length() * (height + 0.5f) * 0.6f + 0.5f;
        max = new Vector3(centre.X + across, centre.Y + 4f, centre.Z + across);
        return new Vector3(centre.X - across, centre.Y - height - 4.5f, centre.Z - across);
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        var f = new Vector3(v.X, 0, v.Z);
        return f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : fallback;
    }

    /// <summary>A white picture whose alpha falls off softly towards the edge of a rounded box or a disc.</summary>
    private static PTexture Paint(string name, bool round)
    {
        var tex = new PTexture(name, Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size * 2 - 1, v = (y + 0.5f) / Size * 2 - 1;
                float d;
                if (round)
                {
                    d = MathF.Sqrt(u * u + v * v);
                }
                else
                {
                    // Distance to a box with rounded corners, 0 inside its core, 1 at the picture's edge.
                    const float Core = 0.55f;
                    float ex = MathF.Max(MathF.Abs(u) - Core, 0), ey = MathF.Max(MathF.Abs(v) - Core, 0);
                    d = Core + MathF.Sqrt(ex * ex + ey * ey) / (1 - Core) * (1 - Core);
                }
                float a = Math.Clamp((1f - d) / 0.45f, 0, 1);
                tex.SetPixel(x, y, new PColor(1, 1, 1, a * a * (3 - 2 * a)));
            }
        }
        tex.MarkChanged();
        return tex;
    }
}
