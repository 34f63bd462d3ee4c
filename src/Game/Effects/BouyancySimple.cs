using System.Numerics;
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

    // A metre of world height in the parent's space. Floats sit under a pool several levels deep, and a world
    // placement read and written back every frame walks that whole chain twice; the parent does not move, so
    // the float moves its own local placement by the same world height instead.
    private Vector3 _up = Vector3.UnitY;

    public override void Start()
    {
        randomInterval = Rng.Range(frequencyMin, frequencyMax);
        var parent = Transform.Parent;
        if (parent is not null)
        {
            var at = Transform.Position;
            _up = parent.InverseTransformPoint(at + Vector3.UnitY) - parent.InverseTransformPoint(at);
        }
    }

    public override void Update() =>
        Transform.LocalPosition += _up * (magnitude * MathF.Cos((float)Time.SinceStart * randomInterval));
}
