using System.Numerics;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Effects;

/// <summary>
/// The vehicle's wheels touch the ground through rays, not bodies; this gives each wheel a small, light contact
/// body that rides where the wheel meets the ground, with a <see cref="SphereBehaviour"/> on it, so the wheels
/// press ruts into deformable ground. Each body sits just behind its wheel's ray, so no wheel ever stands on one.
/// </summary>
public sealed class WheelContactBodies : Behaviour
{
    public Vehicle? vehicle;

    /// <summary>Radius of each contact body.</summary>
    public float radius = 0.12f;

    /// <summary>How far each body is held into the ground, so it keeps touching it.</summary>
    public float sink = 0.03f;

    private readonly List<Rigidbody> _bodies = new();

    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    public override void Start()
    {
        vehicle ??= GetComponent<Vehicle>();
        if (vehicle is null)
        {
            Log.Error($"WheelContactBodies on {Name}: no vehicle; the wheels leave no ruts");
            return;
        }
        for (int i = 0; i < vehicle.Wheels.Count; i++)
        {
            var wheel = vehicle.Wheels[i];
            var go = new GameObject($"{Name} contact {wheel.Name}");
            go.Transform.Position = Target(wheel);
            go.AddComponent<SphereCollider>(c => { c.Radius = radius; c.Friction = 0f; });
            _bodies.Add(go.AddComponent<Rigidbody>(b => { b.Mass = 0.05f; b.UseGravity = false; b.AngularDrag = 1f; }));
            go.AddComponent<SphereBehaviour>();
        }
    }

    /// <summary>
    /// After the frame's physics steps: put each body on its wheel's latest contact, at rest. The next step takes it
    /// from there, so it touches the ground exactly where the wheel last did, a little behind the wheel's ray.
    /// </summary>
    public override void Update()
    {
        if (vehicle is null || vehicle.IsDestroyed)
        {
            return;
        }
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i];
            if (body.IsDestroyed)
            {
                continue;
            }
            body.Transform.Position = Target(vehicle.Wheels[i]);
            body.Transform.Rotation = Quaternion.Identity;
            body.Sleep();
        }
    }

    private Vector3 Target(VehicleWheel wheel)
    {
        var t = vehicle!.Transform;
        var behind = -t.Forward * (radius + 0.06f);
        if (wheel.Grounded)
        {
            return wheel.ContactPoint + wheel.ContactNormal * (radius - sink) + behind;
        }
        // In the air: where the tyre's bottom would be at full droop, touching nothing.
        return t.TransformPoint(wheel.Mount) - t.Up * (vehicle.SuspensionRestLength + vehicle.WheelRadius - radius) + behind;
    }

    // A vehicle put away (another one picked) takes its contact bodies with it.
    public override void OnDisable() => SetBodiesActive(false);

    public override void OnEnable() => SetBodiesActive(true);

    private void SetBodiesActive(bool active)
    {
        foreach (var body in _bodies)
        {
            if (!body.IsDestroyed)
            {
                body.GameObject.SetActive(active);
            }
        }
    }

    public override void OnDestroy()
    {
        foreach (var body in _bodies)
        {
            if (!body.IsDestroyed)
            {
                GameObject.Destroy(body.GameObject);
            }
        }
        _bodies.Clear();
    }
}
