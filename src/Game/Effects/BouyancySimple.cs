using OffroadStunts.Platform.Randomness;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Effects;

/// <summary>A float bobbing on water: its height changes by a cosine of time each frame (so the motion depends on the frame rate).</summary>
public sealed class BouyancySimple : Behaviour
{
    public float frequencyMin = 1f;
    public float frequencyMax = 2f;

    /// <summary>Largest height change per frame.</summary>
    public float magnitude = 0.0025f;
    public float randomInterval;

    public override void Start() => randomInterval = Rng.Range(frequencyMin, frequencyMax);

    public override void Update()
    {
        var p = Transform.Position;
        p.Y += magnitude * MathF.Cos((float)Time.SinceStart * randomInterval);
        Transform.Position = p;
    }
}
