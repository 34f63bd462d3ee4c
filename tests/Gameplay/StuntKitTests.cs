/*
 * Checks the built stunt pieces of the forest and desert levels against the level data they come
 * from. The helpers turn a distance along the route into a point and cast a ray down on it, so the
 * tests measure what the vehicle would really touch. Level data uses flat route coordinates and
 * the scene adds the environment's offset, so every comparison has to convert between the two.
 * Lists count from one here, 1 for forest and 2 for desert, while levels count from zero.
 */
using System.Numerics;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Tests.Gameplay;

/// <summary>The stunt kit's half-pipes, wall rides and water gaps in the real levels, and the dressing beside them.</summary>
public class StuntKitTests
{
    private static LevelData Level(int list, int level)
    {
        var all = LevelCatalog.LoadAll();
        return (list == 1 ? all.Forest : all.Desert)!.Levels![level];
    }

    /// <summary>The ground under (x, z) of the environment, as the physics sees it: the first collider a ray from above meets.</summary>
    private static RaycastHit Down(int list, Vector2 p)
    {
        var offset = GameplayEnvironments.ForList(list).Offset;
        // The ray starts at height 200 and reaches down to -200, and the topmost collider wins, so
        // a piece hides the terrain below it.
        Assert.True(OffroadStunts.Platform.Physics.Physics.Raycast(new Vector3(p.X + offset.X, 200f, p.Y + offset.Z), -Vector3.UnitY, 400f, out var hit), $"nothing under {p}");
        return hit;
    }

    /// <summary>
    /// Walks the route and takes each segment's length off the distance until the rest fits in one.
    /// On (0,0), (10,0), (10,10) a distance of 14 leaves 4 for the second segment and gives (10,4).
    /// A distance beyond the end gives the last point.
    /// </summary>
    private static Vector2 RouteAt(LevelData level, float along)
    {
        var r = level.Route;
        for (int i = 0; i + 1 < r.Count; i++)
        {
            var a = new Vector2(r[i][0], r[i][1]);
            var b = new Vector2(r[i + 1][0], r[i + 1][1]);
            float seg = Vector2.Distance(a, b);
            if (along <= seg)
            {
                return Vector2.Lerp(a, b, along / seg);
            }
            along -= seg;
        }
        return new Vector2(r[^1][0], r[^1][1]);
    }

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 10)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    public void The_route_rides_up_a_wall_ride_and_along_the_floor_of_a_half_pipe_both_built_and_firm(int list, int level)
    {
        var data = Level(list, level);
        using var run = GameplayRun.Start(mode: 1, env: list - 1, level: level);
        run.Advance(0.1);
        var g = GameplayEnvironments.ForList(list);
        var shells = data.Structures.Where(s => s.Kind is "pipe" or "wall").ToList();
        // Guards the loop: a level without a pipe or wall would otherwise pass with nothing
        // checked.
        Assert.NotEmpty(shells);
        foreach (var s in shells)
        {
            // The piece's X and Z mark where it begins on the route, so its middle lies half its
            // length further on.
            float start = LevelCatalog.Project(data.Route, s.X, s.Z).Along;
            var mid = RouteAt(data, start + s.Length / 2);
            // A second point 2 units ahead gives the direction of travel at the middle of the
            // piece.
            var ahead = RouteAt(data, start + s.Length / 2 + 2f);
            var dir = Vector2.Normalize(ahead - mid);
            // A quarter turn of the direction in the ground plane. Travelling along +Z, (0,1),
            // gives (-1,0), which is -X.
            var right = new Vector2(-dir.Y, dir.X);
            var onLine = Down(list, mid);
            Assert.Equal(s.Kind == "pipe" ? "HalfPipe" : "WallRide", onLine.GameObject.Name);
            Assert.Equal(SurfaceKind.Rock, onLine.Collider.Surface);
            // Height of the hit above the terrain: the world height less the environment's offset
            // and the ground height at that point.
            float lineAbove = onLine.Point.Y - g.Offset.Y - g.Height(mid.X, mid.Y);
            // Stays 0.6 inside the piece's edge, so a width of 10 is probed 4.4 from the line. Abs
            // is needed because a wall's width carries a sign that tells its high side.
            float edge = MathF.Abs(s.Width) / 2 - 0.6f;
            if (s.Kind == "wall")
            {
                // The line is on the wall's slope, and the wall climbs towards its high side, not the other.
                int high = s.Width > 0 ? 1 : -1;
                Assert.InRange(lineAbove, 0.6f, 2f);
                var up = Down(list, mid + right * (high * edge));
                Assert.True(up.Point.Y > onLine.Point.Y + 2f, $"list {list} level {level}: the wall does not rise on its high side");
                // The normal's upward part falls below the cosine of 15 degrees, about 0.966, only
                // when the surface leans by more than 15 degrees.
                Assert.True(Vector3.Dot(onLine.Normal, Vector3.UnitY) < MathF.Cos(15f * MathF.PI / 180f), "the line is not banked");
            }
            else
            {
                // A flat floor on the line, curved walls up to the barriers on both sides.
                Assert.InRange(lineAbove, 0f, 0.4f);
                foreach (int side in new[] { -1, 1 })
                {
                    var wallHit = Down(list, mid + right * (side * edge));
                    Assert.True(wallHit.Point.Y > onLine.Point.Y + 1.2f, $"list {list} level {level}: no half-pipe wall on side {side}: {wallHit.GameObject.Name} at {wallHit.Point.Y - onLine.Point.Y:0.00}");
                }
            }
        }
    }

    [Fact]
    public void Coming_to_a_water_gap_too_slowly_lands_in_the_water_before_the_time_is_up()
    {
        // Forest level 5 opens with its gap: at a crawl the vehicle drops off the kicker's lip into the water.
        var data = Level(1, 5);
        Assert.Equal("kicker", data.Structures[0].Kind);
        using var run = GameplayRun.Start(mode: 1, env: 0, level: 5);
        run.Host.Frames(LevelProof.SetUpFrames);
        RouteAutopilot.OnRunningLevel(1, 5, topSpeed: 6f);
        int frames = 0;
        // Ends with the run or after 2400 frames, 40 s at 60 frames a second, so a vehicle that
        // gets stuck fails the next check and doesn't hang the test.
        for (; frames < 60 * 40 && !GameplayUs.StopCo; frames++)
        {
            run.Host.Frame();
        }
        Assert.True(GameplayUs.StopCo, "the run did not end");
        // The fail panel comes 2.5 s after the contact, so 3 s is enough to see it.
        run.Advance(3);
        Assert.True(run.Run.LevelFailPanel!.ActiveSelf, "the slow run did not fail");
        // A time-out would come at the full limit, so ending more than 5 s earlier shows that the
        // water ended the run.
        Assert.True(frames / 60f < data.Time - 5, $"failed after {frames / 60f:0.0} s of {data.Time} s: by the time-out, not by water");
    }

    [Fact]
    public void Forest_lamps_and_fires_stand_inside_the_way_clear_of_every_wall_and_piece()
    {
        var offset = GameplayEnvironments.Forest.Offset;
        int lamps = 0, fires = 0;
        // Each pass starts its own run and disposes it at the end of the pass, before the next
        // level is loaded.
        for (int k = 0; k < LevelCatalog.LevelsPerList; k++)
        {
            // The scene holds the level it plays.
            using var run = GameplayRun.Start(mode: 1, env: 0, level: k);
            var data = Level(1, k);
            var walls = GameplayPieces.WallLines(data);
            var effects = run.Run.Stunt_ForestLevels[k].Transform.Find("Effects");
            Assert.NotNull(effects);
            for (int c = 0; c < effects.ChildCount; c++)
            {
                var go = effects.GetChild(c).GameObject;
                bool lamp = go.Name.StartsWith("Forest lamp", StringComparison.Ordinal);
                // Other effects under the same parent are skipped, as only lamps and campfires are
                // placed by these rules.
                if (!lamp && !go.Name.StartsWith("Campfire", StringComparison.Ordinal))
                {
                    continue;
                }
                _ = lamp ? lamps++ : fires++;
                // Takes off the environment's offset, so the position can be compared with the
                // walls and the route in the level data.
                var p = new Vector2(go.Transform.Position.X - offset.X, go.Transform.Position.Z - offset.Z);
                foreach (var (a, b) in walls)
                {
                    var ab = b - a;
                    // Finds the nearest point of the wall segment. For a wall from (0,0) to (10,0)
                    // and a point (12,1), t is 1.2 and is clamped to 1, so the distance is
                    // measured to the end (10,0) and not to the endless line.
                    float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                    // The wall line runs along the barrier's middle, so half its thickness is
                    // added to the 0.5 of free space.
                    Assert.True(Vector2.Distance(p, a + t * ab) > LevelLayoutTool.BarrierThickness / 2 + 0.5f, $"level {k}: {go.Name} stands in a wall");
                }
                var (along, off) = LevelCatalog.Project(data.Route, p.X, p.Y);
                // Half the way's width less 0.5: on a way 12 wide the object must stand less than
                // 5.5 from the route.
                Assert.True(off < data.Width / 2 - 0.5f, $"level {k}: {go.Name} stands {off:0.0} m off the route, outside the way");
                // Compares distances along the route, so no listed piece may begin within 2 units
                // before or behind the object, however far to the side it stands.
                Assert.DoesNotContain(data.Structures.Where(s => s.Kind is "ramp" or "kicker" or "platform" or "pipe" or "wall" or "bank"),
                    s => MathF.Abs(LevelCatalog.Project(data.Route, s.X, s.Z).Along - along) < 2f);
            }
        }
        // Most levels keep all four lamps and their fire; a packed level may lose one where no spot is clear.
        Assert.InRange(lamps, 45, 60);
        Assert.InRange(fires, 12, 15);
    }
}
