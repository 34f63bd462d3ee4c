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
/// A four-wheeled off-road truck on one rigid body: ray-cast suspension, a four-speed automatic driving all
/// wheels, brakes and handbrake, speed-sensitive steering, tyres that slide on loose ground, anti-roll bars and
/// a little air control. Adding it to an object gives the object its <see cref="Rigidbody"/>, a box collider and
/// four visible wheels. The vehicle's origin is its centre of mass, low between the axles; forward is -Z.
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

    public float SuspensionRestLength = 0.45f;
    public float SuspensionTravel = 0.3f;
    public float SpringStiffness = 42000f;
    public float DamperStrength = 4200f;
    public float AntiRollStiffness = 12000f;

    public float EngineTorque = 340f;
    public float IdleRpm = 900f;
    public float RedlineRpm = 6000f;
    public float[] GearRatios = [3.0f, 1.9f, 1.35f, 1.1f];
    public float FinalDrive = 8.3f;
    public float ReverseRatio = 2.6f;
    public float ReverseTopSpeed = 7f;
    public float Drivetrain = 0.85f;
    public float BrakeForce = 16000f;
    public float HandbrakeForce = 7000f;

    public float MaxSteerDegrees = 34f;
    public float HighSpeedSteerDegrees = 9f;
    /// <summary>Speed (m/s) at which steering has narrowed to <see cref="HighSpeedSteerDegrees"/>.</summary>
    public float SteerFadeSpeed = 28f;
    public float SteerRate = 2.5f;

    public float TyreGrip = 1.15f;
    /// <summary>Rear grip factor while the handbrake is on.</summary>
    public float HandbrakeGrip = 0.45f;
    public float AeroDrag = 0.9f;
    public float RollingResistance = 0.02f;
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

    /// <summary>Throttle opening for the engine sound's loudness, 0..1.</summary>
    public float EngineLoad => _input.Throttle;

    /// <summary>Most slip of any wheel, 0..1: dust, splash and tyre noise follow it.</summary>
    public float Slip => _slip;

    public int GroundedWheels => _grounded;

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
        UpdateGearbox(forwardSpeed, ref throttle, ref brake);
        float driveForce = DriveForce(throttle, forwardSpeed);

        float quarterMass = _body.Mass / 4f;
        float[] compression = _compressionScratch;
        _grounded = 0;
        float slip = 0;
        for (int i = 0; i < 4; i++)
        {
            var w = _wheels[i];
            var mount = pos + Vector3.Transform(w.Mount, rot);
            float reach = SuspensionRestLength + WheelRadius;
            w.SteerDegrees = w.IsFront ? _steer : 0;
            if (!world.Raycast(mount, -up, reach, out var hit, ignore: _body))
            {
                w.Grounded = false;
                w.Surface = null;
                w.Load = 0;
                w.Slip = 0;
                w.Compression = 0;
                w.SpringLength = SuspensionRestLength;
                w.PreviousLength = SuspensionRestLength;
                compression[i] = 0;
                continue;
            }
            _grounded++;
            float minLength = SuspensionRestLength - SuspensionTravel;
            float length = hit.Distance - WheelRadius;
            float springVelocity = (w.PreviousLength - length) / dt;
            w.PreviousLength = length;
            float squeeze = SuspensionRestLength - length;
            // The damper gives way past a limit, as a real one blows off, so a ramp's edge is not a hammer blow.
            float damping = Math.Clamp(DamperStrength * springVelocity, -quarterMass * 9.81f * 1.5f, quarterMass * 9.81f * 1.5f);
            float load = SpringStiffness * squeeze + damping;
            if (length < minLength)
            {
                // Bump stop: much stiffer, so a hard landing never puts the body on the ground.
                load += SpringStiffness * 6f * (minLength - length);
                length = minLength;
            }
            load = Math.Clamp(load, 0, _body.Mass * 9.81f * 6f);
            w.Grounded = true;
            w.SpringLength = length;
            w.Compression = Math.Clamp(squeeze / MathF.Max(1e-3f, SuspensionTravel), 0, 1);
            w.Load = load;
            w.ContactPoint = hit.Point;
            w.ContactNormal = hit.Normal;
            w.Surface = hit.Collider;
            compression[i] = squeeze;
            _body.AddForceAtPosition(up * load, mount);

            // Tyre: forward and side directions on the ground plane.
            var n = hit.Normal;
            var wheelFwd = w.IsFront ? Vector3.Transform(fwd, Quaternion.CreateFromAxisAngle(up, -_steer * MathF.PI / 180f)) : fwd;
            wheelFwd -= n * Vector3.Dot(wheelFwd, n);
            if (wheelFwd.LengthSquared() < 1e-6f)
            {
                continue;
            }
            wheelFwd = Vector3.Normalize(wheelFwd);
            var wheelRight = Vector3.Normalize(Vector3.Cross(wheelFwd, n));
            var pointVelocity = _body.GetPointVelocity(hit.Point);
            float vLong = Vector3.Dot(pointVelocity, wheelFwd);
            float vLat = Vector3.Dot(pointVelocity, wheelRight);

            float surface = hit.Collider.Friction / 0.6f;
            float grip = TyreGrip * Math.Clamp(surface, 0.2f, 1.6f) * load;
            bool handbraked = _input.Handbrake && !w.IsFront;
            if (handbraked)
            {
                grip *= HandbrakeGrip;
            }

            // Side force: cancel most of the sideways slide within the step, limited by grip.
            float lateral = -vLat * quarterMass / dt * 0.5f;
            // Forward force: engine on all four wheels, brakes, rolling resistance.
            float longitudinal = driveForce / 4f;
            float stopping = brake * BrakeForce / 4f + (handbraked ? HandbrakeForce / 2f : 0) + RollingResistance * load;
            float canStop = MathF.Abs(vLong) * quarterMass / dt;
            longitudinal -= MathF.Sign(vLong) * MathF.Min(stopping, canStop);

            float demand = MathF.Sqrt(lateral * lateral + longitudinal * longitudinal);
            // Spinning or locked wheels: the forward demand alone is past the grip.
            float wheelSlip = Math.Clamp((MathF.Abs(longitudinal) - grip) / MathF.Max(grip, 1f), 0, 1);
            if (demand > grip && demand > 1e-3f)
            {
                // Past the limit the tyre slides and grips a little less.
                float scale = grip * 0.9f / demand;
                lateral *= scale;
                longitudinal *= scale;
            }
            // Sliding sideways faster than a walk raises dust.
            wheelSlip = MathF.Max(wheelSlip, Math.Clamp((MathF.Abs(vLat) - 1f) / 5f, 0, 1));
            w.Slip = wheelSlip;
            slip = MathF.Max(slip, wheelSlip);
            // Applied level with the axle, nearer the centre of mass, so cornering leans the truck less.
            var at = hit.Point + n * (WheelRadius * 0.8f);
            _body.AddForceAtPosition(wheelFwd * longitudinal + wheelRight * lateral, at);
        }
        _slip = slip;

        AntiRoll(0, 1, compression, pos, rot, up);
        AntiRoll(2, 3, compression, pos, rot, up);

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
            var spin = up * Vector3.Dot(w, up);
            var tumble = w - spin;
            angular -= tumble * AirStability;
            angular += Vector3.Cross(up, Vector3.UnitY) * AirLevelling;
            _body.AngularVelocity += angular * dt;
        }
    }

    private readonly float[] _compressionScratch = new float[4];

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

    private void AntiRoll(int left, int right, float[] compression, Vector3 pos, Quaternion rot, Vector3 up)
    {
        var l = _wheels[left];
        var r = _wheels[right];
        if (!l.Grounded && !r.Grounded)
        {
            return;
        }
        float force = (compression[left] - compression[right]) * AntiRollStiffness;
        if (l.Grounded)
        {
            _body.AddForceAtPosition(up * force, pos + Vector3.Transform(l.Mount, rot));
        }
        if (r.Grounded)
        {
            _body.AddForceAtPosition(up * -force, pos + Vector3.Transform(r.Mount, rot));
        }
    }

    private void UpdateGearbox(float forwardSpeed, ref float throttle, ref float brake)
    {
        // Brake held at a standstill engages reverse; throttle takes it back to drive.
        if (!_reverse && brake > 0.1f && throttle < 0.1f && forwardSpeed < 0.8f)
        {
            _reverse = true;
        }
        else if (_reverse && throttle > 0.1f && forwardSpeed > -0.8f)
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
            _rpm = MathF.Max(IdleRpm, wheelRpm * ReverseRatio * FinalDrive);
            return;
        }
        int gears = Math.Max(1, GearRatios.Length);
        _gear = Math.Clamp(_gear, 1, gears);
        float rpm = wheelRpm * GearRatios[_gear - 1] * FinalDrive;
        if (rpm > RedlineRpm * 0.92f && _gear < gears)
        {
            _gear++;
        }
        else if (_gear > 1 && wheelRpm * GearRatios[_gear - 2] * FinalDrive < RedlineRpm * 0.7f)
        {
            _gear--;
        }
        _rpm = MathF.Max(IdleRpm, wheelRpm * GearRatios[_gear - 1] * FinalDrive);
    }

    /// <summary>Total pushing force of the engine at the wheels, newtons (negative in reverse).</summary>
    private float DriveForce(float throttle, float forwardSpeed)
    {
        if (throttle <= 0)
        {
            return 0;
        }
        float ratio = _reverse ? ReverseRatio : GearRatios[Math.Clamp(_gear, 1, GearRatios.Length) - 1];
        float x = Math.Clamp((_rpm - IdleRpm) / MathF.Max(1, RedlineRpm - IdleRpm), 0, 1);
        // Torque curve: strong low down, peak in the middle, cut by the limiter at the red line.
        float curve = 0.7f + 0.3f * MathF.Sin(MathF.PI * MathF.Min(1, x * 1.1f));
        float limiter = Math.Clamp((RedlineRpm - _rpm) / (RedlineRpm * 0.03f), 0, 1);
        if (_reverse)
        {
            limiter = Math.Clamp((ReverseTopSpeed + forwardSpeed) / 1.5f, 0, 1);
        }
        float force = throttle * EngineTorque * curve * limiter * ratio * FinalDrive * Drivetrain / WheelRadius;
        return _reverse ? -force : force;
    }

    private void UpdateWheelVisuals(float dt)
    {
        float forwardSpeed = ForwardSpeed;
        foreach (var w in _wheels)
        {
            if (w.Visual is null || w.Visual.IsDestroyed)
            {
                continue;
            }
            w.SpinDegrees = (w.SpinDegrees + forwardSpeed / WheelRadius * dt * 180f / MathF.PI) % 360f;
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -w.SteerDegrees * MathF.PI / 180f);
            var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -w.SpinDegrees * MathF.PI / 180f);
            w.Visual.Transform.LocalPosition = w.Mount - Vector3.UnitY * w.SpringLength;
            w.Visual.Transform.LocalRotation = steer * spin * WheelBase;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
