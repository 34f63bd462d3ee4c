using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Physics;

/// <summary>A behaviour that acts just before each physics step while it is enabled on an active object.</summary>
public abstract class PhysicsStepBehaviour : Behaviour, IPhysicsStepListener
{
    private bool _listening;

    public override void OnEnable()
    {
        if (!_listening)
        {
            PhysicsWorld.Current.AddListener(this);
            _listening = true;
        }
    }

    public override void OnDisable()
    {
        if (_listening && Engine.HasCurrent)
        {
            PhysicsWorld.Current.RemoveListener(this);
        }
        _listening = false;
    }

    public override void OnDestroy() => OnDisable();

    /// <summary>Just before each physics step, with the step's length in seconds.</summary>
    public abstract void OnPhysicsStep(float dt);
}
