using System.Numerics;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// Drives the vehicle it sits on along a level's intended route, through the vehicle's own input, as a steady
/// driver would: for demos, tests and measuring what time a level needs. Backs off and retries when stuck.
/// </summary>
public sealed class RouteAutopilot : Behaviour
{
    private Vehicle? _vehicle;
    private RouteSteering? _steering;
    private float _slowFor;
    private float _reverseFor;

    /// <summary>Ground route in world coordinates (x, z).</summary>
    public IReadOnlyList<Vector2> Route { get; private set; } = [];

    public float Progress => _steering?.Progress ?? 0;

    public float Length => _steering?.Length ?? 0;

    public int Resets { get; private set; }

    /// <summary>Puts an autopilot on the running level's vehicle, following the route stored with that level.</summary>
    public static RouteAutopilot OnRunningLevel(int list, int level, float topSpeed = 24f)
    {
        var run = GameplayUs.ins ?? throw new InvalidOperationException("no level run");
        var route = RouteOf(list, level);
        var limits = RampLimits(list, level);
        return run.GameObject.AddComponent<RouteAutopilot>(a =>
        {
            a.Follow(route, topSpeed);
            a._steering!.SpeedLimits.AddRange(limits);
        });
    }

    /// <summary>
    /// A steady driver's pace over the level's ramps: easy onto a kicker or up to a deck, slow over the edge of a
    /// deck and down its ramp, so the vehicle lands on its wheels.
    /// </summary>
    public static List<(float From, float To, float Speed)> RampLimits(int list, int level)
    {
        var data = Level(list, level);
        var limits = new List<(float, float, float)>();
        foreach (var s in data.Structures)
        {
            if (s.Kind is "log" or "rock")
            {
                // Over a log pile or through a rock garden at a crawl, so the wheels climb instead of bouncing.
                float along = LevelCatalog.Project(data.Route, s.X, s.Z).Along;
                limits.Add((along - 12f, along + 3f, 8f));
                continue;
            }
            if (s.Kind == "kicker")
            {
                // Onto a kicker over water at the pace its gap was sized for, and no faster.
                float lowAt = LevelCatalog.Project(data.Route, s.X, s.Z).Along;
                limits.Add((lowAt - 40f, lowAt + s.Length + 2f, LevelLayoutTool.JumpSpeed));
                continue;
            }
            if (s.Kind != "ramp")
            {
                continue;
            }
            float yaw = s.Yaw * MathF.PI / 180f;
            float hx = s.X - MathF.Sin(yaw) * s.Length, hz = s.Z - MathF.Cos(yaw) * s.Length;
            float low = LevelCatalog.Project(data.Route, s.X, s.Z).Along;
            float high = LevelCatalog.Project(data.Route, hx, hz).Along;
            limits.Add(high < low ? (high - 25f, low + 3f, 9f) : (low - 15f, high + 5f, 13f));
        }
        return limits;
    }

    private static LevelData Level(int list, int level)
    {
        var data = LevelCatalog.LoadAll();
        var file = list switch { 0 => data.Offroad, 1 => data.Forest, _ => data.Desert } ?? throw new InvalidOperationException("the level data does not load");
        return file.Levels![level];
    }

    /// <summary>The route of level <paramref name="level"/> of list 0 (off-road), 1 (forest) or 2 (desert), in world coordinates.</summary>
    public static Vector2[] RouteOf(int list, int level)
    {
        var offset = GameplayEnvironments.ForList(list).Offset;
        return Level(list, level).Route.Select(p => new Vector2(p[0] + offset.X, p[1] + offset.Z)).ToArray();
    }

    public void Follow(IReadOnlyList<Vector2> route, float topSpeed)
    {
        // From the first step on, the pilot's input and not the player's devices drive.
        if (GameObject.GetComponent<Vehicle>() is { } vehicle)
        {
            vehicle.ReadsPlayerInput = false;
        }
        Route = route;
        _steering = new RouteSteering(route) { TopSpeed = topSpeed };
    }

    public override void Start()
    {
        _vehicle = GetComponent<Vehicle>();
        if (_vehicle is not null)
        {
            _vehicle.ReadsPlayerInput = false;
        }
    }

    public override void OnDisable()
    {
        if (_vehicle is not null)
        {
            _vehicle.ReadsPlayerInput = true;
        }
    }

    /// <summary>The least grip under the wheels on the ground; in the air, what it was.</summary>
    private static float GroundGrip(Vehicle vehicle, float was)
    {
        float grip = float.MaxValue;
        foreach (var w in vehicle.Wheels)
        {
            if (w.Grounded && w.Surface is { } ground)
            {
                grip = MathF.Min(grip, TyreSurface.Grip(ground.Surface, ground.Friction) * vehicle.TyreGrip);
            }
        }
        return grip == float.MaxValue ? was : grip;
    }

    public override void Update()
    {
        if (_vehicle is null || _steering is null || _vehicle.IsFrozen)
        {
            return;
        }
        float dt = Time.DeltaTime;
        var p = Transform.Position;
        var f = Transform.Forward;
        float speed = _vehicle.ForwardSpeed;
        var input = new DrivingInput();
        if (_vehicle.TiltDegrees > 70f && _vehicle.Speed < 2f)
        {
            input.Reset = true;
            Resets++;
            _vehicle.Drive(input);
            return;
        }
        if (_reverseFor > 0)
        {
            _reverseFor -= dt;
            var back = _steering.Step(new Vector2(p.X, p.Z), new Vector2(f.X, f.Z), speed);
            input.Brake = 1f;
            input.Steer = -back.Steer;
            _vehicle.Drive(input);
            return;
        }
        _steering.Grip = GroundGrip(_vehicle, _steering.Grip);
        var (throttle, brake, steer) = _steering.Step(new Vector2(p.X, p.Z), new Vector2(f.X, f.Z), speed);
        if (_vehicle.IsGrounded && _vehicle.Slip > 0.5f)
        {
            // Wheels spinning or sliding on loose ground: a steady driver eases off until they grip again.
            throttle *= 0.6f;
        }
        input.Throttle = throttle;
        input.Brake = brake;
        input.Steer = steer;
        _vehicle.Drive(input);

        // Pushing on without getting anywhere: back off a little, then try again.
        _slowFor = throttle > 0.3f && MathF.Abs(speed) < 1f ? _slowFor + dt : 0;
        if (_slowFor > 2.5f)
        {
            _slowFor = 0;
            _reverseFor = 1.5f;
        }
    }
}
