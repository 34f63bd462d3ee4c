using System.Numerics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using Random = System.Random;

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
    private readonly Random _rng = new(20240611);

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
        for (int i = 0; i < Count; i++)
        {
            _ages[i] += dt;
            if (_ages[i] >= Lifetime)
            {
                Count--;
                _positions[i] = _positions[Count];
                _velocities[i] = _velocities[Count];
                _ages[i] = _ages[Count];
                i--;
                continue;
            }
            _velocities[i] += Gravity * dt;
            _positions[i] += _velocities[i] * dt;
        }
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

        static float Rand(Random r) => (float)(r.NextDouble() * 2 - 1);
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
