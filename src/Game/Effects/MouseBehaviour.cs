using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Effects;

/// <summary>Dents the tagged mesh under the pointer, deeply, every frame the primary button is held.</summary>
public sealed class MouseBehaviour : Behaviour
{
    internal const float Radius = 1f;
    internal const float StepRadius = 0.1f;
    internal const float Strength = -1f;
    internal const float StepStrength = -0.1f;

    public override void Update() => PointerDent.Apply(Radius, StepRadius, Strength, StepStrength);
}
