using System.Numerics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Randomness;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Gameplay;

/// <summary>The scene effects of the gameplay scene: each environment's sky loops and each level's dressing along its route.</summary>
public static class GameplayEffects
{
    /// <summary>Dresses level <paramref name="only"/> and the environment; the levels left unbuilt take their share of random numbers.</summary>
    internal static void AddTo(int list, GameObject env, GameplayLevels.Built built, int only)
    {
        var g = GameplayEnvironments.ForList(list);
        var kind = Kind(list);
        var levels = built.Data.Levels!;
        for (int i = 0; i < built.Levels.Length && i < levels.Count; i++)
        {
            if (i != only)
            {
                DrawAsIfAdded(kind, levels[i]);
                continue;
            }
            var route = new List<Vector2>(levels[i].Route.Count);
            foreach (var p in levels[i].Route)
            {
                route.Add(new Vector2(p[0], p[1]));
            }
            EffectsLevelDressing.DecorateLevel(env.Transform, built.Levels[i].Transform, kind, route, g.Height, levels[i].Width, Clearance(levels[i]));
        }
        EffectsLevelDressing.DecorateEnvironment(env.Transform, kind, g.PlayableHalfSize, g.Height);
    }

    /// <summary>
    /// For a list or level the scene leaves unbuilt: takes the scene's random numbers its dressing would have
    /// taken, so the built level's weeds, floats and lamps draw what they drew with every level built.
    /// </summary>
    internal static void DrawAsIfAdded(int list, LevelFile data)
    {
        foreach (var level in data.Levels!)
        {
            DrawAsIfAdded(Kind(list), level);
        }
    }

    private static void DrawAsIfAdded(EffectsEnvironment kind, LevelData level)
    {
        for (int n = EffectsLevelDressing.RandomDraws(kind, level.Route.Count); n > 0; n--)
        {
            _ = Rng.Value;
        }
    }

    private static EffectsEnvironment Kind(int list) => list switch
    {
        0 => EffectsEnvironment.Offroad,
        1 => EffectsEnvironment.Forest,
        _ => EffectsEnvironment.Desert,
    };

    /// <summary>
    /// Where a level's dressing may stand: inside the way with room to spare, clear of every barrier piece, and
    /// away from the stretches the level's pieces and signs take up.
    /// </summary>
    internal static Func<Vector2, float, bool> Clearance(LevelData level)
    {
        var walls = GameplayPieces.WallLines(level);
        var busy = new List<(float From, float To)>();
        foreach (var s in level.Structures)
        {
            if (s.Kind == "cone")
            {
                continue;
            }
            float along = LevelCatalog.Project(level.Route, s.X, s.Z).Along;
            float reach = MathF.Max(1f, s.Length) + 3f;
            busy.Add((along - reach, along + reach));
        }
        float wall = LevelLayoutTool.BarrierThickness / 2 + 0.3f;
        return (p, room) =>
        {
            foreach (var (a, b) in walls)
            {
                var ab = b - a;
                float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                if (Vector2.Distance(p, a + t * ab) < wall + room)
                {
                    return false;
                }
            }
            var (at, off) = LevelCatalog.Project(level.Route, p.X, p.Y);
            if (level.Width > 0 && off > level.Width / 2 - room)
            {
                return false;
            }
            foreach (var (from, to) in busy)
            {
                if (at > from - room && at < to + room)
                {
                    return false;
                }
            }
            return true;
        };
    }

    /// <summary>
    /// A development aid for scripts and screenshots (call GameplayEffects.PutVehicleBefore ForestMud): puts the
    /// running vehicle on the ground 8 m before the named object, facing along it, at rest.
    /// </summary>
    public static void PutVehicleBefore(string name)
    {
        var target = GameObject.Find(name);
        var vehicle = Engine.Current.World.FindObjectOfType<Vehicle>();
        if (target is null || vehicle is null)
        {
            Log.Error($"PutVehicleBefore: no active {(target is null ? "object " + name : "vehicle")}");
            return;
        }
        var forward = target.Transform.Forward with { Y = 0 };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
        var spot = target.Transform.Position - forward * 8f;
        if (Physics.Raycast(spot + Vector3.UnitY * 50f, -Vector3.UnitY, 100f, out var ground))
        {
            spot.Y = ground.Point.Y + 1.2f;
        }
        vehicle.Teleport(spot, EulerMath.LookRotation(forward, Vector3.UnitY));
    }
}
