using System.Numerics;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// Drives along a route of ground waypoints: looks ahead along the route, steers towards that point and picks a
/// speed from how sharply the route bends ahead. Pure arithmetic, so it is the same in every frame and test.
/// </summary>
public sealed class RouteSteering
{
    private readonly Vector2[] _route;
    private readonly float[] _along;
    private float _progress;
    private int _hint;
    private const int MemoBits = 6;
    private readonly uint[] _memoAlong = new uint[1 << MemoBits];
    private readonly Vector2[] _memoPoint = new Vector2[1 << MemoBits];
    private readonly bool[] _memoKept = new bool[1 << MemoBits];
    // The bends measured ahead share most of their stretches from one measure to the next, and so the very
    // cosines between them: each turn is kept by the exact bits of its cosine.
    private readonly uint[] _turnCosine = new uint[1 << MemoBits];
    private readonly float[] _turn = new float[1 << MemoBits];
    private readonly bool[] _turnKept = new bool[1 << MemoBits];

    public RouteSteering(IReadOnlyList<Vector2> route)
    {
        if (route.Count < 2)
        {
            throw new ArgumentException("a route needs two points", nameof(route));
        }
        _route = route.ToArray();
        _along = new float[_route.Length];
        for (int i = 1; i < _route.Length; i++)
        {
            _along[i] = _along[i - 1] + Vector2.Distance(_route[i - 1], _route[i]);
        }
    }

    public float Length => _along[^1];

    /// <summary>Metres along the route reached so far (never goes back).</summary>
    public float Progress => _progress;

    public float TopSpeed { get; set; } = 24f;

    public float CornerSpeed { get; set; } = 9f;

    /// <summary>
    /// Grip of the ground under the tyres (share of the weight they can push sideways); when set, no bend ahead is
    /// taken faster than that grip allows, with room to brake for it. Zero leaves the speed to the bend alone.
    /// </summary>
    public float Grip { get; set; }

    /// <summary>Sideways acceleration (m/s²) the pilot asks of the tyres in a turn.</summary>
    public float LateralGrip { get; set; } = 5.5f;

    /// <summary>Stretches of the route (metres from its start) to be driven no faster than the given speed.</summary>
    public List<(float From, float To, float Speed)> SpeedLimits { get; } = new();

    /// <summary>Throttle 0..1, brake 0..1 and steering -1 (left) .. 1 (right) for a vehicle at <paramref name="position"/>.</summary>
    public (float Throttle, float Brake, float Steer) Step(Vector2 position, Vector2 forward, float speed)
    {
        _progress = MathF.Max(_progress, Project(position, _progress));
        float look = Math.Clamp(speed * 0.7f, 7f, 20f);
        var target = At(_progress + look);
        var to = target - position;
        if (to.LengthSquared() < 1e-4f || forward.LengthSquared() < 1e-6f)
        {
            return (0.5f, 0, 0);
        }
        forward = Vector2.Normalize(forward);
        // Right of forward on the ground, for a vehicle whose forward is -Z and right +X.
        var right = new Vector2(-forward.Y, forward.X);
        float angle = MathF.Atan2(Vector2.Dot(to, right), Vector2.Dot(to, forward));
        float steer = Math.Clamp(angle / 0.45f, -1f, 1f);

        float bend = Bend(_progress, 45f);
        float wanted = CornerSpeed + (TopSpeed - CornerSpeed) * Math.Clamp(1f - bend / 1.1f, 0f, 1f);
        // No faster into a tight arc than the tyres can hold round it.
        float sharpest = Sharpest(_progress, 30f);
        if (sharpest > 1e-3f)
        {
            wanted = MathF.Min(wanted, MathF.Max(5f, MathF.Sqrt(LateralGrip / sharpest)));
        }
        if (MathF.Abs(angle) > 0.6f)
        {
            wanted = MathF.Min(wanted, CornerSpeed);
        }
        if (Grip > 0)
        {
            wanted = MathF.Min(wanted, GripSpeed());
            // Off the line, the arc back onto it is what has to hold: no faster than the grip allows on that arc.
            float arc = 2 * MathF.Abs(MathF.Sin(angle)) / MathF.Max(1f, to.Length());
            if (arc > 1e-3f)
            {
                wanted = MathF.Min(wanted, MathF.Max(CornerSpeed * 0.6f, MathF.Sqrt(0.85f * Grip * 9.81f / arc)));
            }
        }
        for (int i = 0; i < SpeedLimits.Count; i++)
        {
            var (from, until, limit) = SpeedLimits[i];
            if (_progress >= from && _progress <= until)
            {
                wanted = MathF.Min(wanted, limit);
            }
        }
        float error = wanted - speed;
        // Driving to the grip, a bend is braked for in earnest: the grip speed already leaves only the room needed.
        float brakeGain = Grip > 0 ? 0.5f : 0.15f;
        return error >= 0 ? (Math.Clamp(0.35f + error * 0.25f, 0, 1), 0, steer) : (0, Math.Clamp(-error * brakeGain, 0, 1), steer);
    }

    /// <summary>The point <paramref name="along"/> metres from the start of the route (clamped to its ends).</summary>
    public Vector2 At(float along)
    {
        // The look-ahead measures of a step ask for the same few points many times over (a bend measured from
        // here ends where the next one starts): points are kept by their exact distance, the route never changes.
        uint bits = BitConverter.SingleToUInt32Bits(along);
        int slot = (int)((bits * 2654435761u) >> (32 - MemoBits));
        if (_memoKept[slot] && _memoAlong[slot] == bits)
        {
            return _memoPoint[slot];
        }
        var point = Locate(along);
        _memoAlong[slot] = bits;
        _memoPoint[slot] = point;
        _memoKept[slot] = true;
        return point;
    }

    private Vector2 Locate(float along)
    {
        if (along >= Length)
        {
            var d = Vector2.Normalize(_route[^1] - _route[^2]);
            return _route[^1] + d * (along - Length);
        }
        int i = Segment(along);
        float seg = _along[i + 1] - _along[i];
        return Vector2.Lerp(_route[i], _route[i + 1], seg > 0 ? (along - _along[i]) / seg : 0);
    }

    /// <summary>
    /// The segment holding <paramref name="along"/>: the first i with _along[i + 1] not below it (the last if none).
    /// A step looks up a hundred points close together, so the search walks from the last segment found.
    /// </summary>
    private int Segment(float along)
    {
        if (float.IsNaN(along))
        {
            return 0;
        }
        int last = _route.Length - 2;
        int i = _hint;
        while (i < last && _along[i + 1] < along)
        {
            i++;
        }
        while (i > 0 && _along[i] >= along)
        {
            i--;
        }
        _hint = i;
        return i;
    }

    /// <summary>Where along the route, near the progress so far, the position lies.</summary>
    private float Project(Vector2 p, float near)
    {
        float best = float.MaxValue, bestAlong = near;
        int from = Math.Max(0, Segment(near) - 1);
        for (int i = from; i + 1 < _route.Length && _along[i] <= near + 60f; i++)
        {
            var a = _route[i];
            var ab = _route[i + 1] - a;
            float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
            float d = Vector2.Distance(p, a + t * ab);
            if (d < best)
            {
                best = d;
                bestAlong = _along[i] + t * (_along[i + 1] - _along[i]);
            }
        }
        return bestAlong;
    }

    /// <summary>The fastest speed from which every bend of the next 60 m can be taken within the grip, braking on the way.</summary>
    private float GripSpeed()
    {
        float lateral = 0.85f * Grip * 9.81f, braking = 0.75f * Grip * 9.81f;
        // The least square is kept and its root taken once: the root keeps the order, so it is the same speed.
        float least = float.MaxValue;
        for (float ahead = 0; ahead <= 60f; ahead += 5f)
        {
            float room = 2 * braking * ahead;
            // A bend only adds to the braking room before it, and the room grows with distance: once the room
            // alone reaches the least so far, no bend from here on can lower it, so they are not measured.
            if (room >= least)
            {
                break;
            }
            float curvature = Bend(_progress + ahead, 15f) / 15f;
            if (curvature < 1e-3f)
            {
                continue;
            }
            float corner = lateral / curvature;
            least = MathF.Min(least, corner + room);
        }
        return least == float.MaxValue ? float.MaxValue : MathF.Sqrt(least);
    }

    /// <summary>The highest curvature (1 / radius) of the route over the next <paramref name="span"/> metres, in 6 m steps.</summary>
    private float Sharpest(float from, float span)
    {
        float most = 0;
        var start = At(from + 6f);
        var prev = start - At(from);
        for (float s = 6f; s < span; s += 6f)
        {
            var dir = At(from + s + 6f) - (s == 6f ? start : At(from + s));
            if (dir.LengthSquared() < 1e-6f || prev.LengthSquared() < 1e-6f)
            {
                continue;
            }
            float turn = Turn(Math.Clamp(Vector2.Dot(Vector2.Normalize(prev), Vector2.Normalize(dir)), -1f, 1f));
            most = MathF.Max(most, turn / 6f);
            prev = dir;
        }
        return most;
    }

    // The angle whose cosine this is, as MathF.Acos gives it.
    private float Turn(float cosine)
    {
        uint bits = BitConverter.SingleToUInt32Bits(cosine);
        int slot = (int)((bits * 2654435761u) >> (32 - MemoBits));
        if (_turnKept[slot] && _turnCosine[slot] == bits)
        {
            return _turn[slot];
        }
        float turn = MathF.Acos(cosine);
        _turnCosine[slot] = bits;
        _turn[slot] = turn;
        _turnKept[slot] = true;
        return turn;
    }

    /// <summary>Total turn (radians) of the route over the next <paramref name="span"/> metres.</summary>
    private float Bend(float from, float span)
    {
        float total = 0;
        // Each stretch starts where the last one ended; the first begins at the very point already found.
        var start = At(from + 5f);
        var prev = Vector2.Normalize(start - At(from));
        for (float s = 5f; s < span; s += 5f)
        {
            var dir = At(from + s + 5f) - (s == 5f ? start : At(from + s));
            if (dir.LengthSquared() < 1e-6f)
            {
                continue;
            }
            dir = Vector2.Normalize(dir);
            total += Turn(Math.Clamp(Vector2.Dot(prev, dir), -1f, 1f));
            prev = dir;
        }
        return total;
    }
}
