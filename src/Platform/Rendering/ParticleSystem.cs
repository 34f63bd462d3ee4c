using System.Numerics;
using System.Runtime.InteropServices;
using OffroadStunts.Platform.Randomness;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Rendering;

/// <summary>
/// Particles born at random in a box around the object (or around <see cref="Follow"/>, the camera for
/// rain) and falling with a velocity and gravity, in scaled time. Fixed arrays: nothing allocated per frame.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private Vector3[] _positions = [];
    private Vector3[] _velocities = [];
    private float[] _ages = [];
    private float _emitCarry;

    // Its own numbers, so rain never shifts the game's seeded sequence.
    private readonly SubtractiveRandom _rng = new(20240611);

    public int MaxParticles { get; set; } = 1500;

    /// <summary>Particles born per second.</summary>
    public float EmissionRate { get; set; } = 1200f;

    public float Lifetime { get; set; } = 1.2f;

    /// <summary>Velocity at birth, in world units per second.</summary>
    public Vector3 StartVelocity { get; set; } = new(0.5f, -18f, 0);

    /// <summary>Random spread added to each particle's velocity, per axis.</summary>
    public Vector3 VelocityJitter { get; set; } = new(0.3f, 2f, 0.3f);

    public Vector3 Gravity { get; set; }

    /// <summary>Size of the birth box; tall by default, so rain fills the air around the camera from the first frame.</summary>
    public Vector3 BoxSize { get; set; } = new(40, 30, 40);

    /// <summary>Offset of the birth box from its centre (rain is born mostly above the camera).</summary>
    public Vector3 BoxOffset { get; set; } = new(0, 6, 0);

    public Transform? Follow { get; set; }

    public ParticleLook Look { get; set; } = ParticleLook.Streak;

    public Color Color { get; set; } = new(0.75f, 0.8f, 0.9f, 0.55f);

    /// <summary>Streak length in seconds of motion, or point size in units.</summary>
    public float Size { get; set; } = 0.05f;

    public bool Emitting { get; set; } = true;

    public int Count { get; private set; }

    public ReadOnlySpan<Vector3> Positions => _positions.AsSpan(0, Count);

    public ReadOnlySpan<Vector3> Velocities => _velocities.AsSpan(0, Count);

    public override void Awake() => EnsureCapacity();

    public override void Update() => Step(Time.DeltaTime);

    /// <summary>Moves every particle on by <paramref name="dt"/> seconds, retires the old and gives birth to the new.</summary>
    public void Step(float dt)
    {
        EnsureCapacity();
        if (dt <= 0)
        {
            return;
        }
        if (Count == 0 && !Emitting)
        {
            // Idle (a wheel's dust off the slip): nothing to age, move or give birth to.
            return;
        }
        // Whole-array passes instead of one branchy loop: rain is a thousand particles every frame. The sums are
        // the per-particle ones in the same order, so each particle moves exactly as before.
        float lifetime = Lifetime;
        // The last particle takes each retired one's place and is looked at there in turn.
        int i = AgeAndFindFirstRetired(_ages.AsSpan(0, Count), dt, lifetime);
        while (i < Count)
        {
            Count--;
            _positions[i] = _positions[Count];
            _velocities[i] = _velocities[Count];
            _ages[i] = _ages[Count];
            if (!(_ages[i] >= lifetime))
            {
                i++;
                i += FirstAtLeast(_ages.AsSpan(i, Count - i), lifetime);
            }
        }
        Advance(MemoryMarshal.Cast<Vector3, float>(_positions.AsSpan(0, Count)), MemoryMarshal.Cast<Vector3, float>(_velocities.AsSpan(0, Count)), Gravity * dt, dt);
        if (!Emitting)
        {
            return;
        }
        _emitCarry += EmissionRate * dt;
        var centre = (Follow ?? Transform).Position + BoxOffset;
        var rng = _rng;
        while (_emitCarry >= 1f && Count < _positions.Length)
        {
            _emitCarry -= 1f;
            var p = centre + new Vector3(Rand(rng) * BoxSize.X, Rand(rng) * BoxSize.Y, Rand(rng) * BoxSize.Z) * 0.5f;
            _positions[Count] = p;
            _velocities[Count] = StartVelocity + new Vector3(Rand(rng) * VelocityJitter.X, Rand(rng) * VelocityJitter.Y, Rand(rng) * VelocityJitter.Z);
            _ages[Count] = (float)rng.NextDouble() * Lifetime * 0.1f;
            Count++;
        }
        if (Count == _positions.Length)
        {
            _emitCarry = 0;
        }

        static float Rand(SubtractiveRandom r) => (float)(r.NextDouble() * 2 - 1);
    }

    // Adds the step to every age and says where the first one at or above the limit stands (the length if none),
    // in one pass over the ages rather than one to add and one to look.
    private static int AgeAndFindFirstRetired(Span<float> ages, float add, float limit)
    {
        int i = 0;
        int first = -1;
        if (Vector.IsHardwareAccelerated && ages.Length >= Vector<float>.Count)
        {
            var v = new Vector<float>(add);
            var l = new Vector<float>(limit);
            var lanes = MemoryMarshal.Cast<float, Vector<float>>(ages);
            int k = 0;
            for (; k < lanes.Length; k++)
            {
                var a = lanes[k] + v;
                lanes[k] = a;
                if (Vector.GreaterThanOrEqualAny(a, l))
                {
                    first = k * Vector<float>.Count;
                    k++;
                    break;
                }
            }
            for (; k < lanes.Length; k++)
            {
                lanes[k] += v;
            }
            i = lanes.Length * Vector<float>.Count;
        }
        if (first < 0)
        {
            first = i;
        }
        for (; i < ages.Length; i++)
        {
            ages[i] += add;
        }
        // Past the vectors, or inside the vector that held one, the plain search finds the exact place.
        return first + FirstAtLeast(ages[first..], limit);
    }

    // Where the first value at or above the limit stands (the length if none): most frames retire a few.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static int FirstAtLeast(ReadOnlySpan<float> values, float limit)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && values.Length >= Vector<float>.Count)
        {
            var v = new Vector<float>(limit);
            var lanes = MemoryMarshal.Cast<float, Vector<float>>(values);
            int k = 0;
            while (k < lanes.Length && !Vector.GreaterThanOrEqualAny(lanes[k], v))
            {
                k++;
            }
            i = k * Vector<float>.Count;
        }
        while (i < values.Length && !(values[i] >= limit))
        {
            i++;
        }
        return i;
    }

    // Over packed x, y, z triples: velocity += pull, then position += velocity * dt (a multiply, then an add,
    // as Vector3 arithmetic does), in one pass.
    private static void Advance(Span<float> xyz, Span<float> velocity, Vector3 pull, float dt)
    {
        if (pull == Vector3.Zero)
        {
            // No gravity (rain): adding a zero leaves every velocity as it was (no emitter is born with a
            // negative zero, whose sign alone it would flip), so only the positions move.
            Drift(xyz, velocity, dt);
            return;
        }
        int i = 0;
        int w = Vector<float>.Count;
        if (Vector.IsHardwareAccelerated && xyz.Length >= 3 * w)
        {
            // Three lanes' worth of the x, y, z pattern line up with three vectors of packed triples.
            Span<float> pattern = stackalloc float[3 * w];
            for (int j = 0; j < pattern.Length; j++)
            {
                pattern[j] = pull[j % 3];
            }
            var pulls = MemoryMarshal.Cast<float, Vector<float>>(pattern);
            var step = new Vector<float>(dt);
            var p = MemoryMarshal.Cast<float, Vector<float>>(xyz);
            var v = MemoryMarshal.Cast<float, Vector<float>>(velocity);
            int k = 0;
            for (; k + 3 <= p.Length; k += 3)
            {
                for (int j = 0; j < 3; j++)
                {
                    var nv = v[k + j] + pulls[j];
                    v[k + j] = nv;
                    p[k + j] += nv * step;
                }
            }
            i = k * w;
        }
        for (; i < xyz.Length; i++)
        {
            velocity[i] += pull[i % 3];
            xyz[i] += velocity[i] * dt;
        }
    }

    // position += velocity * dt over packed floats, the same multiply and add per component as Advance.
    private static void Drift(Span<float> xyz, ReadOnlySpan<float> velocity, float dt)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated && xyz.Length >= Vector<float>.Count)
        {
            var step = new Vector<float>(dt);
            var p = MemoryMarshal.Cast<float, Vector<float>>(xyz);
            var v = MemoryMarshal.Cast<float, Vector<float>>(velocity);
            for (int k = 0; k < p.Length; k++)
            {
                p[k] += v[k] * step;
            }
            i = p.Length * Vector<float>.Count;
        }
        for (; i < xyz.Length; i++)
        {
            xyz[i] += velocity[i] * dt;
        }
    }

    private void EnsureCapacity()
    {
        int n = Math.Max(0, MaxParticles);
        if (_positions.Length != n)
        {
            Array.Resize(ref _positions, n);
            Array.Resize(ref _velocities, n);
            Array.Resize(ref _ages, n);
            Count = Math.Min(Count, n);
        }
    }
}
