using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Replays;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Vehicles;

/// <summary>
/// A four-wheeled off-road truck on one rigid body: ray-cast suspension with a progressive spring, separate bump
/// and rebound damping and a damped bump stop; tyres with a slip curve and per-surface grip, pushing where they
/// touch the ground so the body rolls and pitches; a five-speed automatic with a torque converter driving all
/// wheels; brakes, handbrake and a parking brake that holds it on a slope; speed-sensitive steering; anti-roll
/// bars and a little air control. Adding it to an object gives the object its <see cref="Rigidbody"/>, a box
/// collider and four visible wheels. The vehicle's origin is its centre of mass, between the axles; forward is -Z.
/// </summary>
public sealed class Vehicle : PhysicsStepBehaviour
{
    // ---- set-up (editor values) ----
    public float Mass = 1600f;
    public Vector3 BodySize = new(1.9f, 0.9f, 4.2f);
    public Vector3 BodyCenter = new(0f, 0.55f, 0f);
    public float TrackHalfWidth = 0.88f;
    public float FrontAxle = -1.35f;
    public float RearAxle = 1.35f;
    public float MountHeight = 0.1f;
    public float WheelRadius = 0.42f;
    public float WheelWidth = 0.32f;

    /// <summary>Spring length with no load, metres from the mount to the wheel's centre.</summary>
    public float SuspensionRestLength = 0.6f;
    /// <summary>How far a wheel can rise from full extension before it meets the bump stop.</summary>
    public float SuspensionTravel = 0.45f;
    /// <summary>Spring rate at the first touch, N/m per wheel.</summary>
    public float SpringStiffness = 16000f;
    /// <summary>How much stiffer the spring grows towards full travel: the rate there is (1 + 2 × this) times the first.</summary>
    public float SpringProgression = 0.35f;
    /// <summary>Damping while the wheel rises into the body, N per m/s.</summary>
    public float DamperStrength = 2400f;
    /// <summary>Damping while the wheel drops away again; well above bump damping, so a landing is not thrown back.</summary>
    public float ReboundDamping = 6400f;
    /// <summary>Spring rate of the bump stop in the last <see cref="BumpStopZone"/> of travel.</summary>
    public float BumpStopStiffness = 180000f;
    public float BumpStopDamping = 14000f;
    public float BumpStopZone = 0.08f;
    /// <summary>Force per metre of difference in compression across an axle.</summary>
    public float AntiRollStiffness = 2000f;

    // Drive as a truck of 1600 kg with the figures of the free truck would have (see SetDrive).
    public float EngineTorque = 265f;
    public float IdleRpm = 900f;
    public float RedlineRpm = 6000f;
    public float[] GearRatios = [1.70f, 1.49f, 1.31f, 1.14f, 1.00f];
    public float FinalDrive = 8.36f;
    public float ReverseRatio = 1.53f;
    public float ReverseTopSpeed = 7f;
    public float Drivetrain = 0.85f;
    /// <summary>Torque multiplication of the torque converter at stall (standing start, full throttle).</summary>
    public float ConverterStallRatio = 1.5f;
    /// <summary>Engine speed the converter lets the engine reach at full throttle before the wheels turn.</summary>
    public float StallRpm = 2600f;
    public float BrakeForce = 19000f;
    public float HandbrakeForce = 7000f;
    /// <summary>Brake held this long at a standstill engages reverse; until then the truck is held.</summary>
    public float ReverseDelay = 0.5f;
    /// <summary>Below this speed (m/s) with no pedal, the parking brake holds the truck.</summary>
    public float ParkSpeed = 1.0f;

    public float MaxSteerDegrees = 35f;
    public float HighSpeedSteerDegrees = 9f;
    /// <summary>Speed (m/s) at which steering has narrowed to <see cref="HighSpeedSteerDegrees"/>.</summary>
    public float SteerFadeSpeed = 28f;
    public float SteerRate = 2.5f;

    /// <summary>Scales the grip of every surface (1 = as the surface table says).</summary>
    public float TyreGrip = 1f;
    /// <summary>Slip angle at which a tyre's side grip peaks, degrees.</summary>
    public float PeakSlipDegrees = 8f;
    /// <summary>Grip of a locked or spinning tyre, as a share of its peak.</summary>
    public float SlidingGrip = 0.85f;
    /// <summary>Grip of a rear tyre locked by the handbrake, as a share of its peak: the tail slides.</summary>
    public float HandbrakeGrip = 0.5f;
    /// <summary>Air drag, N per (m/s)²; the physics world's own small damping adds a little drag on top.</summary>
    public float AeroDrag = 0.35f;
    /// <summary>Scales every surface's rolling drag.</summary>
    public float RollingResistance = 1f;
    /// <summary>Angular acceleration (rad/s²) the driver has in the air.</summary>
    public float AirControl = 2.2f;
    /// <summary>How fast pitch and roll spin dies away in the air, per second.</summary>
    public float AirStability = 3f;
    /// <summary>Angular acceleration (rad/s² per radian of lean) turning the wheels down in the air.</summary>
    public float AirLevelling = 1.2f;

    /// <summary>False for a vehicle driven by code through <see cref="Drive"/>, not by the player's devices.</summary>
    public bool ReadsPlayerInput = true;

    /// <summary>
    /// What a respawn (Backspace) does: the game puts the vehicle back where its run says. Called inside the
    /// physics step the request reaches, so a replay repeats it at the same step. Without one, it does nothing.
    /// </summary>
    public Action<Vehicle>? RespawnHandler;

    public Material? BodyMaterial;
    public Material? WheelMaterial;

    private readonly VehicleWheel[] _wheels = new VehicleWheel[4];
    private Rigidbody _body = null!;
    private DrivingInput _input;
    private float _steer;
    private int _gear = 1;
    private bool _reverse;
    private float _brakeHeld;
    private bool _parked;
    private float _rpm;
    private float _slip;
    private int _grounded;
    private Vector3 _startPosition;
    private Quaternion _startRotation = Quaternion.Identity;
    // Presses of a frame wait for the next physics step, where they are taped and acted on.
    private bool _pendingReset;
    private bool _pendingRespawn;

    /// <summary>Neutral wheel pose: the cylinder's axis (Y) turned onto the axle (X).</summary>
    private static readonly Quaternion WheelBase = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    public Rigidbody Body => _body;

    public IReadOnlyList<VehicleWheel> Wheels => _wheels;

    /// <summary>The on-screen controls' model the window draws and the pointer drives.</summary>
    public OnScreenControls OnScreenControls { get; } = new();

    /// <summary>The input used at the last frame.</summary>
    public DrivingInput CurrentInput => _input;

    /// <summary>Speed over the ground, metres per second.</summary>
    public float Speed => _body.Velocity.Length();

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Speed along the vehicle's nose, m/s (negative when reversing).</summary>
    public float ForwardSpeed => Vector3.Dot(_body.Velocity, Transform.Forward);

    public float Rpm => _rpm;

    /// <summary>1..gears forward, -1 in reverse.</summary>
    public int Gear => _reverse ? -1 : _gear;

    /// <summary>Pitch factor for the engine sound: 1 at idle, about 2.2 at the red line.</summary>
    public float EnginePitch => 1f + 1.2f * Math.Clamp((_rpm - IdleRpm) / MathF.Max(1, RedlineRpm - IdleRpm), 0, 1);

    /// <summary>Road speed (m/s) at the red line in each forward gear, first gear first.</summary>
    public float[] GearTopSpeeds()
    {
        var tops = new float[GearRatios.Length];
        for (int g = 0; g < tops.Length; g++)
        {
            tops[g] = RedlineRpm * 2 * MathF.PI / 60f * WheelRadius / MathF.Max(1e-3f, GearRatios[g] * FinalDrive);
        }
        return tops;
    }

    /// <summary>The engine's speed as the road speed (m/s) it would give in the gear engaged (first gear in reverse).</summary>
    public float EngineRoadSpeed =>
        _rpm * 2 * MathF.PI / 60f * WheelRadius / MathF.Max(1e-3f, GearRatios[Math.Clamp(_reverse ? 1 : _gear, 1, GearRatios.Length) - 1] * FinalDrive);

    /// <summary>Throttle opening for the engine sound's loudness, 0..1.</summary>
    public float EngineLoad => _input.Throttle;

    /// <summary>Most slip of any wheel, 0..1: dust, splash and tyre noise follow it.</summary>
    public float Slip => _slip;

    public int GroundedWheels => _grounded;

    /// <summary>True while the parking brake holds the truck (no pedal, below walking pace).</summary>
    public bool IsParked => _parked;

    public bool IsGrounded => _grounded > 0;

    /// <summary>True when every wheel is off the ground.</summary>
    public bool IsAirborne => _grounded == 0;

    public bool IsFrozen => _body.IsKinematic;

    /// <summary>True while the vehicle's body is inside a trigger tagged "Water" (spray instead of dust).</summary>
    public bool InWater => _waterStep >= 0 && PhysicsWorld.Current.StepCount - _waterStep <= 1;

    private long _waterStep = -1;

    public override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Water"))
        {
            _waterStep = PhysicsWorld.Current.StepCount;
        }
    }

    /// <summary>How far the vehicle leans from upright, degrees.</summary>
    public float TiltDegrees => MathF.Acos(Math.Clamp(Vector3.Dot(Transform.Up, Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

    protected internal override void OnAttached()
    {
        base.OnAttached();
        if (!float.IsFinite(Mass) || Mass <= 0)
        {
            Log.Error($"vehicle {GameObject.Name}: mass {Mass} is not positive; using 1600 kg");
            Mass = 1600f;
        }
        _body = GameObject.GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
        _body.Mass = Mass;
        _body.AngularDrag = 0.6f;
        if (GameObject.GetComponent<BoxCollider>() is null)
        {
            GameObject.AddComponent<BoxCollider>(c =>
            {
                c.Size = BodySize;
                c.Center = BodyCenter;
            });
        }
        BuildVisuals();
        if (GameObject.GetComponent<VehicleEffects>() is null)
        {
            GameObject.AddComponent<VehicleEffects>();
        }
        _startPosition = Transform.Position;
        _startRotation = Transform.Rotation;
    }

    private void BuildVisuals()
    {
        var bodyMat = BodyMaterial ?? new Material("Vehicle body", new Color(0.8f, 0.25f, 0.1f));
        var wheelMat = WheelMaterial ?? new Material("Vehicle wheel", new Color(0.12f, 0.12f, 0.12f));
        var bodyGo = new GameObject("Body", Transform);
        bodyGo.Transform.LocalPosition = BodyCenter;
        bodyGo.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(BodySize, "Vehicle body");
            r.Material = bodyMat;
        });
        var cab = new GameObject("Cab", Transform);
        cab.Transform.LocalPosition = BodyCenter + new Vector3(0, BodySize.Y * 0.5f + 0.3f, BodySize.Z * 0.08f);
        cab.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = MeshFactory.Box(BodySize.X * 0.9f, 0.6f, BodySize.Z * 0.45f, "Vehicle cab");
            r.Material = bodyMat;
        });
        var wheelMesh = MeshFactory.Cylinder(WheelRadius, WheelWidth, 18, name: "Vehicle wheel");
        string[] names = ["WheelFL", "WheelFR", "WheelRL", "WheelRR"];
        for (int i = 0; i < 4; i++)
        {
            bool front = i < 2, left = i % 2 == 0;
            var mount = new Vector3(left ? -TrackHalfWidth : TrackHalfWidth, MountHeight, front ? FrontAxle : RearAxle);
            var wheel = new VehicleWheel(names[i], mount, front, left)
            {
                SpringLength = SuspensionRestLength,
                PreviousLength = SuspensionRestLength,
            };
            var go = new GameObject(names[i], Transform);
            go.Transform.LocalPosition = mount - Vector3.UnitY * SuspensionRestLength;
            go.Transform.LocalRotation = WheelBase;
            go.AddComponent<MeshRenderer>(r =>
            {
                r.Mesh = wheelMesh;
                r.Material = wheelMat;
            });
            wheel.Visual = go;
            _wheels[i] = wheel;
        }
    }

    public override void Start() => ReplayTape.VehicleStarted(this, static owner => owner is Component { IsDestroyed: true });

    public override void Update()
    {
        ReplayTape.OnFrame(this);
        if (ReadsPlayerInput)
        {
            _input = VehicleInput.Read(Engine.Current.Input, OnScreenControls);
        }
        _pendingReset |= _input.Reset;
        _pendingRespawn |= _input.Respawn;
        UpdateWheelVisuals(Time.DeltaTime);
    }

    /// <summary>Asks for a respawn at the next physics step, as the respawn key does.</summary>
    public void RequestRespawn() => _pendingRespawn = true;

    /// <summary>Sets the input of a vehicle that does not read the player's devices.</summary>
    public void Drive(DrivingInput input) => _input = input;

    /// <summary>Holds the vehicle where it is: kinematic, all axes frozen, at rest.</summary>
    public void Freeze()
    {
        _body.StopMotion();
        _body.IsKinematic = true;
        _body.Constraints = RigidbodyConstraints.FreezeAll;
    }

    public void Unfreeze()
    {
        _body.Constraints = RigidbodyConstraints.None;
        _body.IsKinematic = false;
        _body.StopMotion();
    }

    /// <summary>Moves the vehicle to a place, at rest; its triggers there fire at the next physics step.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!JitterMathFinite(position))
        {
            Log.Error($"vehicle {GameObject.Name}: cannot teleport to {position}; it stays where it is");
            return;
        }
        Transform.Position = position;
        Transform.Rotation = Quaternion.Normalize(rotation);
        _body.SyncFromTransform();
        _body.StopMotion();
        foreach (var w in _wheels)
        {
            w.PreviousLength = SuspensionRestLength;
        }
    }

    /// <summary>
    /// Puts the vehicle back on its wheels where it stands, facing the way it faced, at rest just above the
    /// ground. Inside something it goes on top of it; with no ground below at all it goes back to its start.
    /// </summary>
    public void ResetUpright()
    {
        var here = Transform.Position;
        var fwd = Transform.Forward;
        fwd.Y = 0;
        if (fwd.LengthSquared() < 1e-4f)
        {
            fwd = Vector3.Transform(Vector3.UnitY, Transform.Rotation);
            fwd = new Vector3(-fwd.X, 0, -fwd.Z);
        }
        float yaw = fwd.LengthSquared() < 1e-6f ? 0 : MathF.Atan2(-fwd.X, -fwd.Z);
        PlaceUpright(here, yaw);
    }

    /// <summary>Puts the vehicle on its wheels at rest just above the ground at <paramref name="here"/>, facing <paramref name="yaw"/> (radians, 0 = -Z).</summary>
    public void PlaceUpright(Vector3 here, float yaw)
    {
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var world = PhysicsWorld.Current;
        float lift = SuspensionRestLength + WheelRadius - MountHeight + 0.3f;
        if (world.Raycast(here + Vector3.UnitY * 60f, -Vector3.UnitY, 200f, out var hit, ignore: _body))
        {
            if (hit.Point.Y > here.Y + 1.0f)
            {
                Log.Info($"vehicle {GameObject.Name} reset inside {hit.Collider.GameObject.Name}; placed on top of it");
            }
            Teleport(hit.Point + Vector3.UnitY * lift, upright);
        }
        else
        {
            Log.Error($"vehicle {GameObject.Name} found no ground to reset onto; back at its start point");
            Teleport(_startPosition, _startRotation);
        }
    }

    private static bool JitterMathFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    // ---- the physics step ----

    public override void OnPhysicsStep(float dt)
    {
        if (_body.IsDestroyed || !IsActiveAndEnabled)
        {
            return;
        }
        TakeStepInput();
        if (_body.IsKinematic)
        {
            return;
        }
        var world = PhysicsWorld.Current;
        var gravity = _body.UseGravity ? world.Gravity : Vector3.Zero;
        var rot = _body.Rotation;
        var pos = _body.Position;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var fwd = Vector3.Transform(-Vector3.UnitZ, rot);
        var velocity = _body.Velocity;
        float forwardSpeed = Vector3.Dot(velocity, fwd);
        float speed = velocity.Length();

        // Steering narrows with speed and follows the input at a finite rate.
        float maxSteer = Lerp(MaxSteerDegrees, HighSpeedSteerDegrees, Math.Clamp(speed / MathF.Max(1, SteerFadeSpeed), 0, 1));
        float targetSteer = Math.Clamp(_input.Steer, -1, 1) * maxSteer;
        float step = SteerRate * MaxSteerDegrees * dt;
        _steer += Math.Clamp(targetSteer - _steer, -step, step);

        float throttle = Math.Clamp(_input.Throttle, 0, 1);
        float brake = Math.Clamp(_input.Brake, 0, 1);
        UpdateGearbox(forwardSpeed, dt, ref throttle, ref brake);
        float driveForce = DriveForce(throttle, forwardSpeed);
        // No pedal (or the brake at a standstill before reverse engages) below walking pace: the parking brake.
        bool parked = throttle < 0.05f && MathF.Abs(forwardSpeed) < ParkSpeed && (brake < 0.05f || !_reverse);
        _parked = parked;

        float quarterMass = _body.Mass / 4f;
        float[] compression = _compressionScratch;
        float peakSlip = PeakSlipDegrees * MathF.PI / 180f;
        // Side-force curve in the spirit of the "magic formula": peak at the peak slip angle, falling to ~0.7 when sliding.
        const float Shape = 1.5f;
        if (_stiffnessFor != PeakSlipDegrees)
        {
            // The curve's stiffness changes only with the tuning, not from step to step: no tangent per step.
            _stiffness = MathF.Tan(MathF.PI / (2 * Shape)) / MathF.Max(1e-3f, peakSlip);
            _stiffnessFor = PeakSlipDegrees;
        }
        float stiffness = _stiffness;
        _grounded = 0;
        float slip = 0;
        float totalLoad = 0;
        float reach = SuspensionRestLength + WheelRadius;
        var mounts = _mountScratch;
        for (int i = 0; i < 4; i++)
        {
            mounts[i] = pos + Vector3.Transform(_wheels[i].Mount, rot);
        }
        // All four look down at once: the same hits as one by one, for one walk of the broad phase.
        world.Raycasts(mounts, -up, reach, _wheelHits, _wheelFound, ignore: _body);
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            var mount = mounts[i];
            w.SteerDegrees = w.IsFront ? _steer : 0;
            var hit = _wheelHits[i];
            if (!_wheelFound[i])
            {
                w.Grounded = false;
                w.Surface = null;
                w.Load = 0;
                w.Slip = 0;
                w.Compression = 0;
                // The wheel drops to full extension, not at once, as a real one does.
                w.SpringLength = MathF.Min(SuspensionRestLength, w.SpringLength + 3f * dt);
                w.PreviousLength = SuspensionRestLength;
                w.RollSpeed = Lerp(w.RollSpeed, throttle > 0.5f ? 25f : 0, 1 - MathF.Exp(-dt));
                compression[i] = 0;
                continue;
            }
            _grounded++;
            float minLength = SuspensionRestLength - SuspensionTravel;
            float length = hit.Distance - WheelRadius;
            float springVelocity = (w.PreviousLength - length) / dt;
            w.PreviousLength = length;
            float squeeze = MathF.Min(SuspensionRestLength - length, SuspensionTravel);
            float spring = SpringStiffness * squeeze * (1 + SpringProgression * squeeze / MathF.Max(1e-3f, SuspensionTravel));
            float damping = springVelocity * (springVelocity > 0 ? DamperStrength : ReboundDamping);
            float load = spring + damping;
            float stopStart = minLength + BumpStopZone;
            if (length < stopStart)
            {
                // Bump stop: a stiff spring with heavy damping of its own, so it swallows a landing rather than returning it.
                float into = stopStart - length;
                load += BumpStopStiffness * into + BumpStopDamping * MathF.Max(0, springVelocity);
            }
            if (length < minLength && springVelocity > 0)
            {
                // Travel used up: the wheel cannot rise further into the body, the corner's downward speed is taken out.
                load += quarterMass * springVelocity / dt;
                length = minLength;
            }
            load = Math.Clamp(load, 0, _body.Mass * 9.81f * 8f);
            w.Grounded = true;
            w.SpringLength = MathF.Max(length, minLength);
            w.Compression = Math.Clamp(squeeze / MathF.Max(1e-3f, SuspensionTravel), 0, 1);
            w.Load = load;
            w.ContactPoint = hit.Point;
            w.ContactNormal = hit.Normal;
            w.Surface = hit.Collider;
            compression[i] = squeeze;
            _body.AddForceAtPosition(up * load, mount);
            _hits[i] = hit;
            totalLoad += load;
        }

        // Both front wheels turn by the same steer, and the body's spin holds for the whole step: each is taken once.
        var frontFwd = Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -_steer * MathF.PI / 180f));
        var angularVelocity = _body.AngularVelocity;
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            if (!w.Grounded)
            {
                continue;
            }
            var hit = _hits[i];
            float load = w.Load;
            // Tyre: forward and side directions on the ground plane.
            var n = hit.Normal;
            var wheelFwd = w.IsFront ? frontFwd : fwd;
            wheelFwd -= n * Vector3.Dot(wheelFwd, n);
            if (wheelFwd.LengthSquared() < 1e-6f)
            {
                continue;
            }
            wheelFwd = Vector3.Normalize(wheelFwd);
            var wheelRight = Vector3.Normalize(Vector3.Cross(wheelFwd, n));
            var pointVelocity = velocity + Vector3.Cross(angularVelocity, hit.Point - pos);
            float vLong = Vector3.Dot(pointVelocity, wheelFwd);
            float vLat = Vector3.Dot(pointVelocity, wheelRight);
            // What the corner's share of gravity does along the ground: the holding forces take it out too.
            float gLong = Vector3.Dot(gravity, wheelFwd);
            float gLat = Vector3.Dot(gravity, wheelRight);

            var kind = hit.Collider.Surface;
            float grip = TyreGrip * TyreSurface.Grip(kind, hit.Collider.Friction) * load;
            float rolling = RollingResistance * TyreSurface.RollingDrag(kind) * load;
            bool handbraked = _input.Handbrake && !w.IsFront;

            // Side force from the slip angle, never more than stops the slide within the step.
            float alpha = MathF.Atan2(MathF.Abs(vLat), MathF.Abs(vLong));
            float curve = MathF.Sin(Shape * MathF.Atan(stiffness * alpha));
            float lateral = -MathF.Sign(vLat) * grip * curve;
            float holdLat = -(vLat / dt + gLat) * quarterMass;
            if (MathF.Abs(holdLat) < MathF.Abs(lateral) || MathF.Sign(holdLat) != MathF.Sign(lateral))
            {
                lateral = MathF.Abs(holdLat) < grip ? holdLat : MathF.Sign(holdLat) * MathF.Min(MathF.Abs(lateral), grip);
            }

            float canStop = MathF.Abs(vLong) * quarterMass / dt;
            float longitudinal;
            float spin = 0;
            bool locked = false;
            if (parked)
            {
                // Brakes fully on: hold the corner against its speed and the slope, as far as the tyre grips.
                longitudinal = -(vLong / dt + gLong) * quarterMass;
            }
            else
            {
                // The drive splits by load, as a locking centre differential would: the light wheels do not spin first.
                float wheelDrive = totalLoad > 1f ? driveForce * load / totalLoad : driveForce / 4f;
                float stopping = brake * BrakeForce / 4f + rolling;
                if (handbraked)
                {
                    stopping += HandbrakeForce / 2f;
                    locked = MathF.Abs(vLong) > 0.5f;
                }
                longitudinal = wheelDrive - MathF.Sign(vLong) * MathF.Min(stopping, canStop);
                // More drive than the tyre can put down: the wheel spins up and pushes with its sliding grip only.
                if (MathF.Abs(wheelDrive) > grip && grip > 1e-3f)
                {
                    spin = Math.Clamp((MathF.Abs(wheelDrive) - grip) / grip * 2f + 0.3f, 0, 1);
                    longitudinal = MathF.Sign(wheelDrive) * grip * SlidingGrip - MathF.Sign(vLong) * MathF.Min(rolling, canStop);
                }
            }
            var force = wheelFwd * longitudinal + wheelRight * lateral;
            float limit = locked ? grip * HandbrakeGrip : spin > 0 ? grip * SlidingGrip : grip;
            if (locked)
            {
                // A locked tyre slides: its whole (reduced) grip acts against the way it slides.
                var slide = wheelFwd * vLong + wheelRight * vLat;
                float slideSpeed = slide.Length();
                force = slideSpeed > 1e-3f ? -slide / slideSpeed * MathF.Min(limit, slideSpeed * quarterMass / dt) : Vector3.Zero;
            }
            else if (force.LengthSquared() > limit * limit)
            {
                force *= limit / force.Length();
            }
            _body.AddForceAtPosition(force, hit.Point);

            // How the tyre turns: with the ground, faster when spinning, not at all when locked.
            w.RollSpeed = locked ? 0 : vLong + spin * 12f * MathF.Sign(driveForce);
            float sideSlide = Math.Clamp((alpha - peakSlip) / (3 * peakSlip), 0, 1) * Math.Clamp((MathF.Abs(vLat) - 0.5f) / 2f, 0, 1);
            float wheelSlip = MathF.Max(MathF.Max(spin, sideSlide), locked ? Math.Clamp(MathF.Abs(vLong) / 4f, 0, 1) : 0);
            w.Slip = wheelSlip;
            slip = MathF.Max(slip, wheelSlip);
        }
        _slip = slip;

        AntiRoll(0, 1, compression, mounts, up);
        AntiRoll(2, 3, compression, mounts, up);

        // Air resistance.
        if (speed > 0.01f)
        {
            _body.AddForce(-velocity * speed * AeroDrag);
        }

        if (_grounded == 0)
        {
            // A little control in the air: steer yaws, throttle and brake pitch the nose.
            var right = Vector3.Transform(Vector3.UnitX, rot);
            // Pitch is the gentler: a player keeps the throttle down over most jumps.
            var angular = up * (-_input.Steer * AirControl) + right * ((brake - throttle) * AirControl * 0.5f);
            // And a stunt truck's forgiving flight: tumbling dies down and the wheels turn towards the ground.
            var w = _body.AngularVelocity;
            var spinAxis = up * Vector3.Dot(w, up);
            var tumble = w - spinAxis;
            angular -= tumble * AirStability;
            angular += Vector3.Cross(up, Vector3.UnitY) * AirLevelling;
            _body.AngularVelocity += angular * dt;
        }
    }

    private readonly float[] _compressionScratch = new float[4];
    private float _stiffness;
    private float _stiffnessFor = float.NaN;
    private readonly RaycastHit[] _hits = new RaycastHit[4];
    private readonly Vector3[] _mountScratch = new Vector3[4];
    private readonly RaycastHit[] _wheelHits = new RaycastHit[4];
    private readonly bool[] _wheelFound = new bool[4];

    /// <summary>This step's input goes on the tape (or comes off it, in a replay); a reset or respawn happens now.</summary>
    private void TakeStepInput()
    {
        var actions = (_input.Handbrake ? StepActions.Handbrake : 0)
            | (_pendingReset ? StepActions.Reset : 0)
            | (_pendingRespawn ? StepActions.Respawn : 0);
        _pendingReset = _pendingRespawn = false;
        var taped = ReplayTape.OnStep(this, new StepInput(_input.Steer, _input.Throttle, _input.Brake, actions), _body.Position, _body.Rotation);
        _input.Steer = taped.Steer;
        _input.Throttle = taped.Throttle;
        _input.Brake = taped.Brake;
        _input.Handbrake = (taped.Actions & StepActions.Handbrake) != 0;
        if ((taped.Actions & StepActions.Reset) != 0 && !_body.IsKinematic)
        {
            ResetUpright();
        }
        if ((taped.Actions & StepActions.Respawn) != 0)
        {
            RespawnHandler?.Invoke(this);
        }
    }

    private void AntiRoll(int left, int right, float[] compression, Vector3[] mounts, Vector3 up)
    {
        var l = _wheels[left];
        var r = _wheels[right];
        if (!l.Grounded || !r.Grounded)
        {
            return;
        }
        // The bar twists by the difference across the axle: it resists the lean, it does not lock it.
        float force = (compression[left] - compression[right]) * AntiRollStiffness;
        _body.AddForceAtPosition(up * force, mounts[left]);
        _body.AddForceAtPosition(up * -force, mounts[right]);
    }

    private void UpdateGearbox(float forwardSpeed, float dt, ref float throttle, ref float brake)
    {
        // The brake at a standstill first holds; held a moment longer, it engages reverse. Throttle takes it back to drive.
        if (!_reverse && brake > 0.1f && throttle < 0.1f && forwardSpeed < 0.8f)
        {
            _brakeHeld += dt;
            if (_brakeHeld >= ReverseDelay)
            {
                _reverse = true;
            }
        }
        else
        {
            _brakeHeld = 0;
        }
        if (_reverse && throttle > 0.1f && forwardSpeed > -0.8f)
        {
            _reverse = false;
        }
        if (_reverse)
        {
            (throttle, brake) = (brake, throttle);
        }

        float wheelRpm = MathF.Abs(forwardSpeed) / WheelRadius * 60f / (2 * MathF.PI);
        if (_reverse)
        {
            _rpm = ConverterRpm(wheelRpm * ReverseRatio * FinalDrive, throttle);
            return;
        }
        int gears = Math.Max(1, GearRatios.Length);
        _gear = Math.Clamp(_gear, 1, gears);
        float rpm = wheelRpm * GearRatios[_gear - 1] * FinalDrive;
        if (rpm > RedlineRpm * 0.94f && _gear < gears)
        {
            _gear++;
        }
        else if (_gear > 1 && wheelRpm * GearRatios[_gear - 2] * FinalDrive < RedlineRpm * 0.62f)
        {
            _gear--;
        }
        _rpm = ConverterRpm(wheelRpm * GearRatios[_gear - 1] * FinalDrive, throttle);
    }

    /// <summary>Engine speed: the gearbox's input speed, or what the converter lets the engine rev to under throttle.</summary>
    private float ConverterRpm(float geared, float throttle)
    {
        _geared = geared;
        return MathF.Max(MathF.Max(IdleRpm, geared), IdleRpm + (StallRpm - IdleRpm) * throttle);
    }

    private float _geared;

    /// <summary>Total pushing force of the engine at the wheels, newtons (negative in reverse).</summary>
    private float DriveForce(float throttle, float forwardSpeed)
    {
        if (throttle <= 0)
        {
            return 0;
        }
        float ratio = _reverse ? ReverseRatio : GearRatios[Math.Clamp(_gear, 1, GearRatios.Length) - 1];
        float curve = TorqueCurve(_rpm);
        // Cut by the limiter at the red line.
        float limiter = Math.Clamp((RedlineRpm - _geared) / (RedlineRpm * 0.03f), 0, 1);
        if (_reverse)
        {
            limiter = Math.Clamp((ReverseTopSpeed + forwardSpeed) / 1.5f, 0, 1);
        }
        // The converter multiplies torque while the engine turns faster than the gearbox, most at a standstill.
        float coupling = Math.Clamp(_geared / MathF.Max(1, _rpm), 0, 1);
        float converter = 1 + (ConverterStallRatio - 1) * (1 - coupling);
        float force = throttle * EngineTorque * curve * converter * limiter * ratio * FinalDrive * Drivetrain / WheelRadius;
        return _reverse ? -force : force;
    }

    /// <summary>
    /// Sets the engine and gearing for a top speed (km/h, reached at the red line in top gear), a peak power (kW)
    /// and a pull off the line (the share of the truck's weight it pushes with at full throttle from a standstill,
    /// through the torque converter in first gear): more pull is a shorter first gear.
    /// </summary>
    public void SetDrive(float topSpeedKmh, float peakPowerKw, float launchPull)
    {
        int gears = Math.Max(1, GearRatios.Length);
        float top = topSpeedKmh / 3.6f;
        float redline = RedlineRpm * 2 * MathF.PI / 60f;
        float overallTop = redline * WheelRadius / MathF.Max(1f, top);
        // Peak power at about three quarters of the red line, where the torque curve is at its top.
        EngineTorque = peakPowerKw * 1000f / (0.75f * redline);
        float perRatio = EngineTorque * TorqueCurve(StallRpm) * ConverterStallRatio * Drivetrain / WheelRadius;
        float first = launchPull * Mass * 9.81f / MathF.Max(1f, perRatio);
        float spread = Math.Clamp(first / overallTop, 1.2f, 8f);
        var ratios = new float[gears];
        for (int g = 0; g < gears; g++)
        {
            // Geometric steps from first down to top gear.
            ratios[g] = MathF.Pow(spread, gears == 1 ? 0 : (gears - 1 - g) / (float)(gears - 1));
        }
        GearRatios = ratios;
        FinalDrive = overallTop;
        ReverseRatio = ratios[0] * 0.9f;
    }

    /// <summary>Share of peak torque at an engine speed: strong low down, peak in the middle, easing off at the red line.</summary>
    private float TorqueCurve(float rpm)
    {
        float x = Math.Clamp((rpm - IdleRpm) / MathF.Max(1, RedlineRpm - IdleRpm), 0, 1);
        return 0.75f + 0.25f * MathF.Sin(MathF.PI * MathF.Min(1, x * 1.1f));
    }

    /// <summary>How far the springs sink under the truck's own weight at rest, metres.</summary>
    public float StaticSag()
    {
        // Solve k x (1 + p x / travel) = corner weight.
        float weight = Mass * 9.81f / 4f;
        float a = SpringStiffness * SpringProgression / MathF.Max(1e-3f, SuspensionTravel), b = SpringStiffness;
        float x = a < 1e-6f ? weight / b : (-b + MathF.Sqrt(b * b + 4 * a * weight)) / (2 * a);
        return MathF.Min(x, SuspensionTravel);
    }

    private void UpdateWheelVisuals(float dt)
    {
        foreach (var w in _wheels)
        {
            if (w.Visual is null || w.Visual.IsDestroyed)
            {
                continue;
            }
            w.SpinDegrees = (w.SpinDegrees + w.RollSpeed / WheelRadius * dt * 180f / MathF.PI) % 360f;
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -w.SteerDegrees * MathF.PI / 180f);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -w.SpinDegrees * MathF.PI / 180f);
            w.Visual.Transform.LocalPosition = w.Mount - Vector3.UnitY * w.SpringLength;
            w.Visual.Transform.LocalRotation = steer * spin * WheelBase;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
