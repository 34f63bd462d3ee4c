namespace OffroadStunts.Platform.Physics;

/// <summary>Something that acts on bodies just before each physics step (a vehicle's suspension and tyres).</summary>
public interface IPhysicsStepListener
{
    void OnPhysicsStep(float dt);
}
