/*
 * Checks the chain of targets that the classic levels share, both as data and as the game uses it.
 * The chain is one list: a level owns the stretch that begins at FirstTarget and runs for
 * TargetCount entries. The geometry tests walk the shipped chain over ClassicLandscape without
 * starting a host. The bad-data tests put altered JSON into ClassicLevelScene.ChainSource, start a
 * real level and look for the error line, the error panel and a game that still runs.
 */
using System.Numerics;
using System.Text.Json;
using OffroadStunts.Game.Classic;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Tests.Classic;

public class ClassicCourseTests
{
    /// <summary>
    /// Parsed once and shared by the geometry tests. The tests that need a damaged chain read their
    /// own copy, so this one stays as shipped.
    /// </summary>
    private static readonly ClassicCourse Shipped = ClassicCourse.Parse(ClassicCourse.ReadShipped());

    [Fact]
    public void The_shipped_chain_is_whole()
    {
        Assert.Null(Shipped.Problem);
        Assert.True(Shipped.Targets.Count >= 151);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_stretch_runs_over_ground_a_truck_can_climb_clear_of_the_lake(int level)
    {
        // Whether it is driven within its time is proven by driving it (LevelProofTests). Every leg runs over ground a truck can climb, clear of the lake and the rim.
        var start = ClassicLevels.Placement(level).Position;
        // The chain is flat: a Vector2 holds world X and Z, so its Y is the world's Z.
        var from = new Vector2(start.X, start.Z);
        int first = ClassicLevels.FirstTarget(level);
        // i indexes the whole chain, not the level's own targets. The first leg starts at the
        // vehicle's placement.
        for (int i = first; i < first + ClassicLevels.TargetCount(level); i++)
        {
            var to = Shipped.Targets[i];
            // Steps of 0.02 sample about fifty points on each leg, so a narrow obstacle between
            // two samples of a long leg can go unseen.
            for (float t = 0; t <= 1f; t += 0.02f)
            {
                var p = Vector2.Lerp(from, to, t);
                Assert.True(ClassicLandscape.SlopeDegrees(p.X, p.Y) < 20f, $"level {level}, leg to {i}: slope {ClassicLandscape.SlopeDegrees(p.X, p.Y):F0}° at {p}");
                Assert.True(Vector2.Distance(p, ClassicLandscape.LakeCentre) > ClassicLandscape.LakeRadius + 10, $"level {level}, leg to {i} crosses the lake at {p}");
            }
            // The next leg starts where this one ended, which joins the stretch into one path.
            from = to;
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_start_is_level_ground_under_the_vehicle_facing_its_first_target(int level)
    {
        var row = ClassicLevels.Placement(level);
        var p = row.Position;
        // The placement's height includes the clearance, so it is taken off before comparing with
        // the ground, to two decimals.
        Assert.Equal(p.Y - ClassicLandscape.StartClearance, ClassicLandscape.Height(p.X, p.Z), 2);
        Assert.True(ClassicLandscape.SlopeDegrees(p.X, p.Z) < 6f);
        // The models' noses point along their local +Z.
        var nose = Vector3.Transform(Vector3.UnitZ, Platform.Scenes.EulerMath.FromEuler(row.Rotation));
        var first = Shipped.Targets[ClassicLevels.FirstTarget(level)];
        var toFirst = Vector2.Normalize(first - new Vector2(p.X, p.Z));
        // Both directions are flattened and normalised, so a dot product above 0.5 means the nose
        // is less than 60 degrees off the first target.
        Assert.True(Vector2.Dot(toFirst, Vector2.Normalize(new Vector2(nose.X, nose.Z))) > 0.5f, $"level {level} starts facing away from its first target");
    }

    public static TheoryData<int> Levels => new(Enumerable.Range(0, 15));

    [Theory]
    [InlineData(150, "the chain has 150 targets; the 15 levels need 151")]
    [InlineData(-7, "level 7's stretch leaves the landscape at target 45")]
    [InlineData(-1, "not readable JSON")]
    public void Bad_chain_data_is_named_in_one_line_and_on_the_error_panel(int variant, string expected)
    {
        // Read as raw arrays, so that targets can be dropped or moved and written back as JSON.
        var targets = JsonSerializer.Deserialize<ShippedChain>(ClassicCourse.ReadShipped())!.targets.ToList();
        // 150 leaves the chain one target short, -7 moves target 45 to X = 620, beyond the
        // landscape, and anything else gives JSON that breaks off in the middle.
        string json = variant switch
        {
            150 => JsonSerializer.Serialize(new { targets = targets.Take(150) }),
            -7 => JsonSerializer.Serialize(new { targets = targets.Select((t, i) => i == 45 ? new[] { 620f, t[1] } : t) }),
            _ => "{\"targets\": [[1, 2], ",
        };
        // Must be set before the level is built, so that the scene reads this text and not the
        // shipped chain.
        ClassicLevelScene.ChainSource = () => json;
        // Target 45 belongs to level 7, so that level is played for the moved target. The other
        // variants use level 14, the last, which needs the end of the chain.
        using var run = ClassicHost.Level(variant == -7 ? 7 : 14);
        run.Host.Advance(3);

        Assert.Single(run.Host.LogLines, l => l.Contains("classic targets:", StringComparison.Ordinal));
        Assert.Contains(run.Host.LogLines, l => l.Contains(expected, StringComparison.Ordinal));
        var panel = run.Find("ChainErrorPanel");
        Assert.True(panel.ActiveSelf);
        Assert.Contains(expected, panel.Transform.Find("Text")!.GameObject.GetComponent<Platform.UI.Label>()!.Text, StringComparison.Ordinal);
        // Bad data must not throw the player out: the gameplay scene is still the active one.
        Assert.Equal(2, run.Host.ActiveScene);
        Assert.DoesNotContain(run.Host.LogLines, l => l.Contains("failed", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_past_the_end_of_a_short_chain_plays_on_without_its_targets()
    {
        var targets = JsonSerializer.Deserialize<ShippedChain>(ClassicCourse.ReadShipped())!.targets;
        // Keeps targets 0 to 139. Level 14 starts at 133, so it has its first seven and lacks the
        // rest.
        string json = JsonSerializer.Serialize(new { targets = targets.Take(140) });
        ClassicLevelScene.ChainSource = () => json;
        using var run = ClassicHost.Level(14);
        run.Host.Advance(2);
        // The total shown stays at the level's full 17 and is not cut to the targets that exist.
        Assert.Equal("0/17", run.CountText);
        Assert.Equal(133, PlayerPrefs.GetInt("CubeNum"));
        Assert.True(run.Target(133).ActiveSelf);
        Assert.True(run.Find("ChainErrorPanel").ActiveSelf);
    }

#pragma warning disable CA1812 // the JSON reader makes it
    /// <summary>
    /// The parameter is in lower case to match the JSON key, as the serializer compares names by
    /// exact case by default.
    /// </summary>
    private sealed record ShippedChain(float[][] targets);
#pragma warning restore CA1812
}
