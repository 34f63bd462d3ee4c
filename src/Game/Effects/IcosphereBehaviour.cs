using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Effects;

/// <summary>Dents the tagged mesh under the pointer, finely, every frame the primary button is held.</summary>
public sealed class IcosphereBehaviour : Behaviour
{
    internal const float Radius = 0.5f;
    internal const float StepRadius = 0.05f;
    internal const float Strength = -0.1f;
    internal const float StepStrength = -0.01f;

    public override void Update() => PointerDent.Apply(Radius, StepRadius, Strength, StepStrength);
}
