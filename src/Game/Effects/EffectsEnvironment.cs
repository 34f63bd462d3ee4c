using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Randomness;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Effects;

public enum EffectsEnvironment
{
    Offroad,
    Forest,
    Desert,
}
