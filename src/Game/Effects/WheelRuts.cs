using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Effects;

/// <summary>
/// The vehicle's wheels touch the ground through rays, not bodies; at every physics step each wheel standing on
/// deformable ground presses it where its ray met it, as a <see cref="SphereBehaviour"/> presses what it touches.
/// Reading the wheels' own contacts costs nothing extra; contact bodies riding at the wheels were re-sorted in the
/// broad phase and tested against the ground at every step.
/// </summary>
public sealed class WheelRuts : PhysicsStepBehaviour
{
    public Vehicle? vehicle;

    public override void OnEnable()
    {
        vehicle ??= GetComponent<Vehicle>();
        if (vehicle is null)
        {
            Log.Error($"WheelRuts on {Name}: no vehicle; the wheels leave no ruts");
            return;
        }
        base.OnEnable();
    }

    public override void OnPhysicsStep(float dt)
    {
        if (vehicle is null || vehicle.IsDestroyed || !vehicle.IsActiveAndEnabled)
        {
            return;
        }
        var wheels = vehicle.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            var wheel = wheels[i];
            if (wheel.Grounded && wheel.Surface is { IsDestroyed: false } surface && surface.GameObject.CompareTag(PointerDent.DeformableTag)
                && surface.GameObject.GetComponent<MeshDeformer>() is { } deformer)
            {
                SphereBehaviour.Press(deformer, wheel.ContactPoint);
            }
        }
    }
}
