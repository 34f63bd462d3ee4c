using System.Numerics;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Vehicles;

/// <summary>
/// What the vehicle sounds and throws up: an engine hum whose pitch climbs through each gear and drops at every
/// change (an <see cref="Audio.EngineSound"/> fed by the gearbox) and whose loudness follows the throttle, and dust
/// (or spray, in water) at each wheel that slips. Added by <see cref="Vehicle"/>.
/// </summary>
public sealed class VehicleEffects : Behaviour
{
    private static readonly Color Dust = new(0.62f, 0.54f, 0.42f, 0.55f);
    private static readonly Color Spray = new(0.8f, 0.88f, 1f, 0.6f);
    private static AudioClip? _hum;

    private Vehicle? _vehicle;
    private AudioSource? _engine;
    private EngineSound? _sound;
    private readonly ParticleSystem?[] _wheels = new ParticleSystem?[4];

    public AudioSource? EngineSound => _engine;

    /// <summary>The dust emitters, one per wheel (front left, front right, rear left, rear right).</summary>
    public IReadOnlyList<ParticleSystem?> WheelDust => _wheels;

    public override void Start()
    {
        _vehicle = GameObject.GetComponent<Vehicle>();
        if (_vehicle is null)
        {
            return;
        }
        _hum ??= AudioClips.EngineHum();
        _engine = GameObject.AddComponent<AudioSource>(s =>
        {
            s.Clip = _hum;
            s.Loop = true;
            s.Volume = 0.4f;
        });
        var vehicle = _vehicle;
        _sound = GameObject.AddComponent<EngineSound>(e =>
        {
            e.IdlePitch = 1f;
            e.TopPitch = 2.2f;
            e.Volume = 0.4f;
            e.GearTopSpeeds = vehicle.GearTopSpeeds();
        });
        for (int i = 0; i < 4; i++)
        {
            var w = _vehicle.Wheels[i];
            var go = new GameObject(w.Name + " dust", Transform);
            go.Transform.LocalPosition = w.Mount - Vector3.UnitY * (_vehicle.SuspensionRestLength + _vehicle.WheelRadius * 0.8f);
            _wheels[i] = go.AddComponent<ParticleSystem>(ShapeWheelDust);
        }
        _engine.Play();
    }

    /// <summary>A wheel's dust, switched off until the wheel slips (the particle bench steps the same emitter).</summary>
    internal static void ShapeWheelDust(ParticleSystem p)
    {
        p.MaxParticles = 90;
        p.EmissionRate = 70f;
        p.Lifetime = 0.9f;
        p.StartVelocity = new Vector3(0, 1.4f, 0);
        p.VelocityJitter = new Vector3(1.2f, 0.6f, 1.2f);
        p.Gravity = new Vector3(0, -1.5f, 0);
        p.BoxSize = new Vector3(0.5f, 0.1f, 0.5f);
        p.BoxOffset = Vector3.Zero;
        p.Look = ParticleLook.Point;
        p.Size = 0.14f;
        p.Color = Dust;
        p.Emitting = false;
    }

    public override void Update()
    {
        var v = _vehicle;
        if (v is null || _engine is null)
        {
            return;
        }
        if (!_engine.IsPlaying && !v.IsFrozen)
        {
            _engine.Play();
        }
        if (_sound is not null)
        {
            // The engine's own speed, as the road speed it would give in the gear engaged (it revs ahead of the road on a launch).
            _sound.Gear = Math.Max(1, v.Gear);
            _sound.Speed = v.EngineRoadSpeed;
        }
        _engine.Volume = 0.3f + 0.45f * v.EngineLoad;
        bool wet = v.InWater;
        for (int i = 0; i < 4; i++)
        {
            var p = _wheels[i];
            if (p is null)
            {
                continue;
            }
            var w = v.Wheels[i];
            p.Emitting = w.Grounded && !v.IsFrozen && (w.Slip > 0.2f || (wet && v.Speed > 1.5f));
            p.Color = wet ? Spray : Dust;
        }
    }
}
