using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Effects;

/// <summary>
/// Puts its object's body to sleep while the drawing camera is far away and wakes it when the camera comes back,
/// so scenery that tumbles about only costs physics where someone can see it move. A gust or a push wakes it for
/// a moment; far from the camera it goes back to sleep.
/// </summary>
public sealed class SleepWhenFar : Behaviour
{
    /// <summary>Distance from the camera beyond which the body sleeps, metres.</summary>
    public float distance = 35f;

    private Rigidbody? _body;
    private Camera? _camera;
    private VehicleCamera? _follow;

    public override void Start() => _body = GetComponent<Rigidbody>();

    public override void Update()
    {
        if (_body is null || _body.IsDestroyed || _body.IsKinematic)
        {
            return;
        }
        if (_camera is null || _camera.IsDestroyed || !_camera.Enabled || !_camera.GameObject.ActiveInHierarchy)
        {
            // The camera search walks every object, so it runs only when the camera changes.
            _camera = Physics.MainCamera;
            if (_camera is null)
            {
                return;
            }
            _follow = _camera.GetComponent<VehicleCamera>();
        }
        // Measured from the truck the camera follows, not the camera: the camera's place depends on its view (C),
        // which a replay does not repeat, and a body asleep or awake changes how the run goes on.
        var from = _follow?.Target is { IsDestroyed: false } followed ? followed.Transform.Position : _camera.Transform.Position;
        float squared = (from - Transform.Position).LengthSquared();
        // A little closer to wake than to sleep, so a body at the edge does not flicker between the two.
        float wake = distance * 0.9f;
        if (_body.IsSleeping)
        {
            if (squared < wake * wake)
            {
                _body.WakeUp();
            }
        }
        else if (squared > distance * distance)
        {
            _body.Sleep();
        }
    }
}
