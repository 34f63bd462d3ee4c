using System.Globalization;
using System.Numerics;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Records;

/// <summary>
/// Respawn (Backspace, or the gamepad's top face button): the truck goes back, upright and at rest, onto the last
/// checkpoint it passed (off-road) or the last marker of the route it passed (stunt), or its start, and the run
/// pays a few seconds for it. Water still ends the run: after an outcome a respawn does nothing.
/// </summary>
public sealed class RunRespawn : PhysicsStepBehaviour
{
    public const int CostSeconds = 5;

    /// <summary>A route marker counts as passed within this distance, metres.</summary>
    public const float MarkerReach = 14f;

    private Vehicle? _vehicle;
    private GameplayUs? _run;
    private RunRecorder? _recorder;
    private Vector2[] _route = [];
    private int _marker;
    private Vector3 _place;
    private float _yaw;
    // Where the last respawn place was taken: the start, a checkpoint (by its object's name, _atCheckpoint) or,
    // when null, route marker _marker; put into words only when a respawn says so, so passing a checkpoint or a
    // marker in the physics step makes no text.
    private string? _where = "the start";
    private bool _atCheckpoint;
    private bool _checkpoints;

    public int Respawns { get; private set; }

    /// <summary>Where the next respawn puts the truck (ground level is found there).</summary>
    public Vector3 Place => _place;

    public override void Start()
    {
        _vehicle = GetComponent<Vehicle>();
        _run = GetComponent<GameplayUs>();
        _recorder = GetComponent<RunRecorder>();
        if (_vehicle is null)
        {
            return;
        }
        _vehicle.RespawnHandler = Respawn;
        _place = Transform.Position;
        var f = Transform.Forward;
        _yaw = MathF.Atan2(-f.X, -f.Z);
        if (_recorder?.Level is { } level && level.List < LevelRef.Classic)
        {
            _checkpoints = level.List == 0;
            _route = RouteAutopilot.RouteOf(level.List, level.Index);
        }
        if (_run is not null)
        {
            _run.Passed += OnPassed;
        }
    }

    public override void OnDestroy()
    {
        base.OnDestroy();
        if (_run is not null)
        {
            _run.Passed -= OnPassed;
        }
        if (_vehicle is not null && _vehicle.RespawnHandler == Respawn)
        {
            _vehicle.RespawnHandler = null;
        }
    }

    private void OnPassed(GameObject passed, string what)
    {
        if (what != "checkpoint" || !_checkpoints)
        {
            return;
        }
        var p = passed.Transform.Position;
        _place = p;
        _yaw = RouteYawNear(new Vector2(p.X, p.Z)) ?? _yaw;
        _where = passed.Name;
        _atCheckpoint = true;
    }

    public override void OnPhysicsStep(float dt)
    {
        // Stunt levels: the furthest marker of the route reached in order.
        if (_checkpoints || _route.Length < 2)
        {
            return;
        }
        var p = new Vector2(Transform.Position.X, Transform.Position.Z);
        while (_marker + 1 < _route.Length && Vector2.Distance(p, _route[_marker + 1]) < MarkerReach)
        {
            _marker++;
            var at = _route[_marker];
            var ahead = _route[Math.Min(_marker + 1, _route.Length - 1)] - at;
            if (_marker == _route.Length - 1)
            {
                ahead = at - _route[_marker - 1];
            }
            _place = new Vector3(at.X, Transform.Position.Y, at.Y);
            _yaw = MathF.Atan2(-ahead.X, -ahead.Y);
            _where = null;
            _atCheckpoint = false;
        }
    }

    private float? RouteYawNear(Vector2 p)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i + 1 < _route.Length; i++)
        {
            float d = Vector2.DistanceSquared(p, _route[i]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        if (best < 0)
        {
            return null;
        }
        var ahead = _route[best + 1] - _route[best];
        return MathF.Atan2(-ahead.X, -ahead.Y);
    }

    private void Respawn(Vehicle vehicle)
    {
        if (GameplayUs.StopCo || vehicle.IsFrozen)
        {
            return;
        }
        vehicle.PlaceUpright(_place, _yaw);
        Respawns++;
        _run?.SpendTime(CostSeconds);
        _recorder?.AddPenalty(CostSeconds);
        string where = _where is null ? "route marker " + _marker.ToString(CultureInfo.InvariantCulture)
            : _atCheckpoint ? "checkpoint " + _where : _where;
        Log.Info($"respawn at {where} (+{CostSeconds.ToString(CultureInfo.InvariantCulture)} s)");
    }
}
