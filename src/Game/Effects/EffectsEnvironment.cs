/*
 * EffectsLevelDressing chooses effects by this value; Offroad takes its default branch.
 */
namespace OffroadStunts.Game.Effects;

public enum EffectsEnvironment
{
    Offroad,
    Forest,
    Desert,
}
