using System.Numerics;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Vehicles;

/// <summary>
/// The chase camera: behind and above its vehicle, smoothing position and look, pulled in where terrain or
/// scenery would come between it and the vehicle. C (or the vehicle's camera input) cycles near and far views.
/// It drops back a little with speed and dips on a hard landing, springing back up, so the truck's weight shows.
/// Switch it off (Enabled = false) to leave the camera where it is.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    /// <summary>The vehicle to follow; when unset, the first active vehicle.</summary>
    public Vehicle? Target;

    /// <summary>Distance behind and height above the vehicle for each view.</summary>
    public Vector2[] Views = [new(7.5f, 3.0f), new(15f, 6.8f)];

    /// <summary>Extra distance behind per m/s of speed, and the most it adds.</summary>
    public float SpeedPullBack = 0.06f;

    public float MaxPullBack = 2.2f;

    /// <summary>How far the camera dips per m/s of landing speed, metres (the dip's first push), and its most.</summary>
    public float LandingDip = 0.09f;

    public float MaxDip = 1.2f;

    /// <summary>Landings slower than this (m/s downwards) do not move the camera.</summary>
    public float HardLanding = 2.5f;

    /// <summary>How quickly the camera catches up, per second.</summary>
    public float PositionSmoothing = 6f;

    public float LookSmoothing = 10f;

    /// <summary>Height above the vehicle's origin the camera looks at.</summary>
    public float LookHeight = 1.2f;

    public int View { get; private set; }

    /// <summary>How far below its follow position the camera is at present because of a landing, metres.</summary>
    public float Dip => -_dip;

    private Vector3 _look;
    private float _dip;
    private float _dipSpeed;
    private float _fallSpeed;
    private bool _wasAirborne;
    private float _pullBack;
    private bool _autoTarget;
    private bool _placed;

    public override void Start()
    {
        if (GameObject.GetComponent<Camera>() is null)
        {
            GameObject.AddComponent<Camera>();
        }
        Snap();
    }

    public void CycleView()
    {
        View = (View + 1) % Math.Max(1, Views.Length);
    }

    /// <summary>Jumps straight to the follow position (after a teleport or a reset).</summary>
    public void Snap()
    {
        _placed = false;
        _dip = _dipSpeed = 0;
        _wasAirborne = false;
        Follow(1f);
    }

    public override void Update()
    {
        // The vehicle reads C (and any other device's camera button) into its input once per frame.
        if (Target is { } v ? v.CurrentInput.CycleCamera : InputBindings.Current.WasPressed(DrivingAction.Camera, Platform.Input.Input.State))
        {
            CycleView();
        }
        Follow(Time.UnscaledDeltaTime);
    }

    private void Follow(float dt)
    {
        if (Target is null || (_autoTarget && !Target.IsActiveAndEnabled))
        {
            // With no vehicle set, follow whichever vehicle is active (the gameplay scene switches one on).
            Target = GameObject.World.FindObjectOfType<Vehicle>();
            _autoTarget = true;
        }
        if (Target is null || Target.IsDestroyed)
        {
            return;
        }
        var target = Target.Transform;
        var view = Views.Length == 0 ? new Vector2(8, 3) : Views[Math.Clamp(View, 0, Views.Length - 1)];
        var flatForward = target.Forward;
        flatForward.Y = 0;
        flatForward = flatForward.LengthSquared() < 1e-4f ? -Vector3.UnitZ : Vector3.Normalize(flatForward);
        UpdateDip(dt);
        float pull = Math.Clamp(Target.Speed * SpeedPullBack, 0, MaxPullBack);
        _pullBack = dt >= 1f ? pull : _pullBack + (pull - _pullBack) * (1f - MathF.Exp(-2f * dt));
        var look = target.Position + Vector3.UnitY * LookHeight;
        var desired = look - flatForward * (view.X + _pullBack) + Vector3.UnitY * (view.Y - LookHeight + _pullBack * 0.25f);

        // Keep a clear line from the vehicle to the camera: pull in before whatever is in the way.
        var toCam = desired - look;
        float dist = toCam.Length();
        if (dist > 1e-3f && PhysicsWorld.Current.Raycast(look, toCam / dist, dist + 0.3f, out var hit, ignore: Target.Body))
        {
            desired = look + toCam / dist * MathF.Max(0.5f, hit.Distance - 0.3f) + hit.Normal * 0.2f;
        }

        var position = Transform.Position;
        if (!_placed || dt >= 1f)
        {
            position = desired;
            _look = look;
            _placed = true;
        }
        else
        {
            position = Vector3.Lerp(position, desired, 1f - MathF.Exp(-PositionSmoothing * dt));
            _look = Vector3.Lerp(_look, look, 1f - MathF.Exp(-LookSmoothing * dt));
        }

        // Never below the ground under the camera.
        if (PhysicsWorld.Current.Raycast(position + Vector3.UnitY * 4f, -Vector3.UnitY, 4.5f, out var ground, ignore: Target.Body) && position.Y < ground.Point.Y + 0.5f)
        {
            position.Y = ground.Point.Y + 0.5f;
        }
        // The dip rides on top of the smoothed position, so it shows at once and springs back on its own.
        Transform.Position = position + Vector3.UnitY * _dip;
        Transform.LookAt(_look + Vector3.UnitY * (_dip * 0.5f));
    }

    /// <summary>A landing pushes the camera down; a damped spring brings it back within about a second.</summary>
    private void UpdateDip(float dt)
    {
        var v = Target!;
        if (v.IsAirborne)
        {
            _fallSpeed = MathF.Max(0, -v.Body.Velocity.Y);
            _wasAirborne = true;
        }
        else if (_wasAirborne)
        {
            _wasAirborne = false;
            if (_fallSpeed > HardLanding)
            {
                _dipSpeed -= MathF.Min(MaxDip * 8f, _fallSpeed * LandingDip * 8f);
            }
            _fallSpeed = 0;
        }
        if (dt <= 0 || dt >= 1f)
        {
            return;
        }
        const float Omega = 8f, Damping = 0.55f;
        // Semi-implicit steps keep the spring steady at any frame rate.
        float h = MathF.Min(dt, 1f / 30f);
        for (float left = dt; left > 1e-6f; left -= h)
        {
            float step = MathF.Min(h, left);
            _dipSpeed += (-Omega * Omega * _dip - 2 * Damping * Omega * _dipSpeed) * step;
            _dip = Math.Clamp(_dip + _dipSpeed * step, -MaxDip, MaxDip * 0.5f);
        }
    }
}
