using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Gameplay;

/// <summary>Keeps a particle effect on the vehicle of the level run (or on its camera), whichever vehicle was chosen.</summary>
public sealed class FollowRunVehicle : Behaviour
{
    public bool OnCamera;

    private ParticleSystem? _particles;
    private GameplayUs? _run;

    public override void Awake() => _particles = GetComponent<ParticleSystem>();

    public override void Update()
    {
        var run = GameplayUs.ins;
        if (_particles is null || run is null || run == _run)
        {
            return;
        }
        _run = run;
        var camera = OnCamera ? Engine.Current.World.FindObjectOfType<Camera>() : null;
        _particles.Follow = camera?.Transform ?? run.Transform;
    }
}
