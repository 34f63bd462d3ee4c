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
/// Switch it off (Enabled = false) to leave the camera where it is.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    /// <summary>The vehicle to follow; when unset, the first active vehicle.</summary>
    public Vehicle? Target;

    /// <summary>Distance behind and height above the vehicle for each view.</summary>
    public Vector2[] Views = [new(7.5f, 3.0f), new(12f, 4.8f)];

    /// <summary>How quickly the camera catches up, per second.</summary>
    public float PositionSmoothing = 6f;

    public float LookSmoothing = 10f;

    /// <summary>Height above the vehicle's origin the camera looks at.</summary>
    public float LookHeight = 1.2f;

    public int View { get; private set; }

    private Vector3 _look;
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
        var look = target.Position + Vector3.UnitY * LookHeight;
        var desired = look - flatForward * view.X + Vector3.UnitY * (view.Y - LookHeight);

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
        Transform.Position = position;
        Transform.LookAt(_look);
    }
}
