using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Gameplay;

/// <summary>Points the chase camera at the vehicle of the level run, and jumps there once it stands on its start point.</summary>
public sealed class RunCamera : Behaviour
{
    private VehicleCamera? _camera;
    private GameplayUs? _run;

    public override void Awake() => _camera = GetComponent<VehicleCamera>();

    public override void Update()
    {
        var run = GameplayUs.ins;
        if (_camera is null || run is null || run == _run || run.IsDestroyed)
        {
            return;
        }
        _run = run;
        _camera.Target = run.GetComponent<Vehicle>();
        _camera.Snap();
    }
}
