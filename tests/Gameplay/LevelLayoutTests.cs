/*
 * Holds the stored level files against the layout tool that generates them, and checks how the
 * levels progress. Stored parses one file by list number, and both tests start from it. The first
 * lays the same list out again and compares the serialized text, after checking the measured times
 * separately. The second compares averages over groups of five levels, then the forest and desert
 * lists with each other.
 */
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Tests.Gameplay;

public class LevelLayoutTests
{
    /// <summary>
    /// The position is the list number used throughout: 0 off-road, 1 forest, 2 desert. Reordering
    /// the rows would pair files with the wrong layouts.
    /// </summary>
    private static readonly (string File, string List)[] Files =
    [
        (LevelCatalog.OffroadFile, "Offroad_Level"),
        (LevelCatalog.ForestFile, "Stunt_ForestLevels"),
        (LevelCatalog.DesertFile, "Stunt_DesertLevels"),
    ];

    /// <summary>
    /// Only list 0 is parsed with checkpoints, as the stunt lists may not hold them. A file that
    /// fails to parse fails the test with its collected errors.
    /// </summary>
    private static LevelFile Stored(int list)
    {
        using var host = new HeadlessHost(GameScenes.Create());
        var errors = new List<string>();
        var file = LevelCatalog.Parse(Files[list].File, LevelCatalog.Source(Files[list].File)!, Files[list].List, checkpoints: list == 0, errors);
        Assert.True(file is not null, string.Join("\n", errors));
        return file;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_stored_level_file_is_what_the_layout_tool_lays_out_with_limits_from_the_proven_autopilot_time(int list)
    {
        var stored = Stored(list);
        var laid = LevelLayoutTool.LayOut(list);
        for (int k = 0; k < LevelCatalog.LevelsPerList; k++)
        {
            var s = stored.Levels![k];
            Assert.True(s.AutopilotTime > 0, $"level {k} has no proven autopilot time");
            // The limit is the proven time times the level's margin, rounded up (the stored time is rounded to 0.1 s).
            float expected = s.AutopilotTime * LevelLayoutTool.Margin(k);
            // Rounding up adds less than a second, and the rounded proven time shifts the product
            // slightly either way. With a proven time of 40 s and a margin of 1.25, expected is 50
            // and limits from 49.8 to 51.1 pass.
            Assert.InRange(s.Time, expected - 0.2f, expected + 1.1f);
            // Both times are copied over from the stored level, so the comparison after the loop
            // is about the layout alone.
            laid.Levels![k].Time = s.Time;
            laid.Levels[k].AutopilotTime = s.AutopilotTime;
        }
        // Anything else differing means the file was edited by hand or the tool no longer lays it out the same.
        Assert.Equal(LevelLayoutTool.Serialize(stored), LevelLayoutTool.Serialize(laid));
    }

    [Fact]
    public void Difficulty_rises_down_each_list_and_the_forest_and_desert_lists_are_different_places()
    {
        var lists = Enumerable.Range(0, 3).Select(Stored).ToArray();
        for (int list = 0; list < 3; list++)
        {
            var levels = lists[list].Levels!;
            float Length(int k) => LevelLayoutTool.Length(levels[k].Route);
            // Signs, cones and gates are left out of the count, while each water entry adds one.
            int Pieces(int k) => levels[k].Structures.Count(s => s.Kind is not ("sign" or "cone" or "gate")) + levels[k].Water.Count;
            // Each third of the list is longer and fuller than the one before, on a narrower way.
            for (int third = 1; third < 3; third++)
            {
                // The first pass compares levels 0-4 with 5-9, the second 5-9 with 10-14. Averages
                // are used, so a single level may be easier than the one before it.
                int a = (third - 1) * 5, b = third * 5;
                Assert.True(Enumerable.Range(b, 5).Average(Length) > Enumerable.Range(a, 5).Average(Length), $"list {list}: levels {b}-{b + 4} are not longer than {a}-{a + 4}");
                Assert.True(Enumerable.Range(b, 5).Average(Pieces) > Enumerable.Range(a, 5).Average(Pieces), $"list {list}: levels {b}-{b + 4} hold no more pieces than {a}-{a + 4}");
            }
            Assert.True(levels[14].Width < levels[0].Width);
            Assert.True(LevelLayoutTool.Margin(14) < LevelLayoutTool.Margin(0));
            Assert.All(levels, l => Assert.True(l.Width > 0 && l.Barrier is not null));
        }
        for (int k = 0; k < LevelCatalog.LevelsPerList; k++)
        {
            var forest = lists[1].Levels![k];
            var desert = lists[2].Levels![k];
            // Two layouts count as different as soon as either the number of route points or the
            // start X differs.
            Assert.False(forest.Route.Count == desert.Route.Count && forest.Start!.X == desert.Start!.X, $"level {k}: the forest and desert layouts are the same");
        }
        // The forest's log piles and rock gardens are its own.
        Assert.Contains(lists[1].Levels!.SelectMany(l => l.Structures), s => s.Kind == "log");
        Assert.Contains(lists[1].Levels!.SelectMany(l => l.Structures), s => s.Kind == "rock");
        Assert.DoesNotContain(lists[2].Levels!.SelectMany(l => l.Structures), s => s.Kind is "log" or "rock");
    }
}
