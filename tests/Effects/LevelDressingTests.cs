/*
 * Dresses a small hand-built level with the game's effects and checks what was added, where it
 * stands and how many random numbers it used. BuildLevel makes the gate, the optional pool and the
 * environment's offset, then calls the level dressing followed by the environment dressing. The
 * tests run it inside a scene callback and read the resulting objects or the next random value.
 * Route and Ground are shared by them, and both work in the environment's local coordinates.
 */
using System.Numerics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Randomness;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Effects;

public class LevelDressingTests
{
    /// <summary>
    /// Rises 1 cm per metre of x, so a height taken at the wrong x shows up: 2 at x = 0, 2.4 at the
    /// route's end, x = 40.
    /// </summary>
    private static float Ground(float x, float z) => 2f + 0.01f * x;

    /// <summary>An environment off the origin with one level: a route north, a finish gate at its end, and optionally a pool on it.</summary>
    private static (Transform Env, Transform Level) BuildLevel(EffectsEnvironment kind, Vector2[] route, bool poolOnRoute)
    {
        var env = new GameObject("Env").Transform;
        // World x is therefore local x plus 1400, which the tests subtract before they call
        // Ground.
        env.Position = new Vector3(1400, 0, 0);
        var level = new GameObject("Level_1", env).Transform;
        var gate = new GameObject("Finish", level) { Tag = "finish" };
        // A route point's Y is the world's z. For the end (40, -260) the gate stands at height 2.4
        // + 0.9 = 3.3.
        gate.Transform.LocalPosition = new Vector3(route[^1].X, Ground(route[^1].X, route[^1].Y) + 0.9f, route[^1].Y);
        new GameObject("Post", gate.Transform).Transform.LocalPosition = new Vector3(-7, 1.6f, 0);
        new GameObject("Post", gate.Transform).Transform.LocalPosition = new Vector3(7, 1.6f, 0);
        new GameObject("Banner", gate.Transform).Transform.LocalPosition = new Vector3(0, 4.4f, 0);
        if (poolOnRoute)
        {
            var water = new GameObject("Water", level);
            var pool = new GameObject("Water_1", water.Transform) { Tag = "Water" };
            // With its 20 × 6 × 30 box the pool covers x from -10 to 10, z from -105 to -75 and
            // heights from -1.5 to 4.5, so the first leg passes through it below the water's top.
            pool.Transform.LocalPosition = new Vector3(0, 1.5f, -90);
            pool.AddComponent<BoxCollider>(c => { c.Size = new Vector3(20, 6, 30); c.IsTrigger = true; });
        }
        // The gate and pool must exist by now: the beacon is hung on the gate, and a pool on the
        // route changes which patches are laid.
        EffectsLevelDressing.DecorateLevel(env, level, kind, route, Ground);
        EffectsLevelDressing.DecorateEnvironment(env, kind, 520f, Ground);
        return (env, level);
    }

    /// <summary>
    /// Points are (x, z). The first leg is 120 m and the second about 145.6 m, so the first makes
    /// up some 45 % of the length.
    /// </summary>
    private static readonly Vector2[] Route = [new(0, 0), new(0, -120), new(40, -260)];

    [Theory]
    [InlineData(EffectsEnvironment.Forest, false, 4, 1, 0, 0, 1, false)]
    [InlineData(EffectsEnvironment.Desert, false, 0, 0, 2, 12, 0, true)]
    [InlineData(EffectsEnvironment.Offroad, false, 0, 0, 0, 0, 2, true)]
    [InlineData(EffectsEnvironment.Offroad, true, 0, 0, 0, 0, 1, true)] // the mud would sit in the pool: left out
    public void Each_environment_gets_its_effects_within_the_lights_the_window_draws(EffectsEnvironment kind, bool pool,
        int lamps, int campfires, int winds, int tumbleweeds, int patches, bool helicopter)
    {
        Transform? level = null, env = null;
        using var host = TestHost.WithScene(_ => (env, level) = BuildLevel(kind, Route, pool));

        var beacon = level!.GameObject.GetComponentsInChildren<PolicelightEffect>();
        Assert.Single(beacon);
        Assert.Equal("Finish", beacon[0].Transform.Parent!.GameObject.Name);
        Assert.True(beacon[0].redlight!.Transform.Position.Y > GameObject.Find("Banner")!.Transform.Position.Y, "the beacon's lights stand above the banner");
        // Lamps and campfires use the same component, so they are told apart by the object's name.
        Assert.Equal(lamps, level.GameObject.GetComponentsInChildren<LightAnimation>().Count(l => l.Name == "Bulb"));
        Assert.Equal(campfires, level.GameObject.GetComponentsInChildren<LightAnimation>().Count(l => l.Name == "Flame"));
        Assert.Equal(winds, level.GameObject.GetComponentsInChildren<Sandstorm>().Count);
        var weeds = level.GameObject.GetComponentsInChildren<TumbleweedScript>();
        Assert.Equal(tumbleweeds, weeds.Count);
        // A weed at world x 1410 is at local x 10, where the ground is 2.1, so it should sit at
        // about 2.6.
        Assert.All(weeds, w => Assert.Equal(Ground(w.Transform.Position.X - 1400, w.Transform.Position.Z) + 0.5f, w.Transform.Position.Y, 0.05f));
        var deformers = level.GameObject.GetComponentsInChildren<MeshDeformer>();
        Assert.Equal(patches, deformers.Count);
        Assert.All(deformers, d => Assert.Equal("DeformableMesh", d.Tag));
        Assert.Equal(pool ? 4 : 0, level.GameObject.GetComponentsInChildren<BouyancySimple>().Count);
        Assert.InRange(level.GameObject.GetComponentsInChildren<Light>().Count, 2, EffectsLevelDressing.MaxPointLights);

        var loops = env!.GameObject.GetComponentsInChildren<pathHolderScript>();
        // The helicopter brings one path and one follower of its own, on top of one loop and four
        // followers.
        Assert.Equal(helicopter ? 2 : 1, loops.Count);
        Assert.All(loops, l => Assert.NotEmpty(l.path_objs));
        Assert.Equal(helicopter ? 5 : 4, env.GameObject.GetComponentsInChildren<pathtofollow>().Count);

        host.Advance(2);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(EffectsEnvironment.Desert)]
    [InlineData(EffectsEnvironment.Forest)]
    [InlineData(EffectsEnvironment.Offroad)]
    public void A_level_left_out_takes_as_many_random_numbers_as_its_dressing_would(EffectsEnvironment kind)
    {
        // The scene builds only the chosen environment; what draws after it must draw the same numbers.
        float dressed = 0, skipped = 0, untouched = 0;
        // The scene callback has done its work by the time the host is returned, so the body stays
        // empty and the host is only disposed. Comparing values across hosts relies on each one
        // starting the random sequence at the same place.
        using (TestHost.WithScene(_ =>
        {
            BuildLevel(kind, Route, poolOnRoute: true);
            dressed = Rng.Value;
        }))
        {
        }
        using (TestHost.WithScene(scene =>
        {
            // Draws and discards the promised count, so the next value matches only if RandomDraws
            // agrees with what BuildLevel really used.
            for (int n = EffectsLevelDressing.RandomDraws(kind, Route.Length); n > 0; n--)
            {
                _ = Rng.Value;
            }
            skipped = Rng.Value;
        }))
        {
        }
        // The baseline is the first value with nothing drawn before it. Forest and off-road must
        // still match it after dressing, while the desert must not.
        using (TestHost.WithScene(_ => untouched = Rng.Value))
        {
        }
        Assert.Equal(dressed, skipped);
        // Only the desert's weeds are scattered at random.
        Assert.Equal(kind == EffectsEnvironment.Desert, dressed != untouched);
    }

    [Fact]
    public void A_patch_lies_across_the_route_on_its_ground()
    {
        Transform? level = null;
        using var host = TestHost.WithScene(_ => level = BuildLevel(EffectsEnvironment.Forest, Route, poolOnRoute: false).Level);
        // Single also checks the count: the forest gets exactly one patch, and any other number
        // throws.
        var patch = level!.GameObject.GetComponentsInChildren<MeshDeformer>().Single().Transform;
        var local = patch.Position - new Vector3(1400, 0, 0);
        Assert.Equal(0f, local.X, 1e-3f); // 35 % along: on the first leg, which runs along x = 0
        Assert.InRange(local.Z, -120f, 0f);
        Assert.Equal(Ground(local.X, local.Z), local.Y, 1e-3f);
        // The absolute value accepts a patch facing either way along the leg; 0.999 allows a turn
        // of about 2.5°.
        Assert.True(MathF.Abs(Vector3.Dot(patch.Forward, Vector3.UnitZ)) > 0.999f, "turned along the route");
    }
}
