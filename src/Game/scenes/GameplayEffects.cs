/*
 * Turns level data into calls to the dressing code: each level is decorated along its route, then
 * the environment once as a whole, all using the same terrain height source.
 */
using System.Numerics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Scenes;

/// <summary>The scene effects of the gameplay scene: each environment's sky loops and each level's dressing along its route.</summary>
internal static class GameplayEffects
{
    public static void AddTo(int list, GameObject env, GameplayLevels.Built built)
    {
        var g = GameplayEnvironments.ForList(list);
        // Any list other than 0 or 1 is treated as desert.
        var kind = list switch
        {
            0 => EffectsEnvironment.Offroad,
            1 => EffectsEnvironment.Forest,
            _ => EffectsEnvironment.Desert,
        };
        var levels = built.Data.Levels!;
        // Stops at the shorter of the two lists, so 15 built levels with data for 10 dress only
        // the first 10.
        for (int i = 0; i < built.Levels.Length && i < levels.Count; i++)
        {
            var route = new List<Vector2>(levels[i].Route.Count);
            foreach (var p in levels[i].Route)
            {
                route.Add(new Vector2(p[0], p[1]));
            }
            EffectsLevelDressing.DecorateLevel(env.Transform, built.Levels[i].Transform, kind, route, g.Height);
        }
        EffectsLevelDressing.DecorateEnvironment(env.Transform, kind, g.PlayableHalfSize, g.Height);
    }
}
