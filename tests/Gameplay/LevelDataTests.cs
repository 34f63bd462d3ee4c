/*
 * Feeds damaged level files to the level catalog and checks that each fault is refused with a
 * message naming file, level and cause. The damage is made in memory: a stored file is read
 * through LevelCatalog.Source, changed as JSON, and handed back through a replaced Source or
 * straight to Parse. One test runs the game on such a file and follows the error from the log to
 * the panel and its home button. The others call the catalog directly, including its handling of
 * files read ahead of time.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Tests.Gameplay;

public class LevelDataTests
{
    /// <summary>How each fault is made from a good file, and what the message must say.</summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { LevelCatalog.OffroadFile, "not json", "offroad.json: does not parse" },
        { LevelCatalog.ForestFile, "finish:3", "forest.json: level 3: has no finish" },
        { LevelCatalog.DesertFile, "time:9:0", "desert.json: level 9: time limit 0 s, must be above 0" },
        { LevelCatalog.OffroadFile, "time:14:-5", "offroad.json: level 14: time limit -5 s" },
        { LevelCatalog.OffroadFile, "swap:6", "offroad.json: level 6: checkpoints out of order: checkpoint 1 comes before checkpoint 0" },
        { LevelCatalog.OffroadFile, "drop:2", "offroad.json: has 14 levels, needs 15" },
        { LevelCatalog.ForestFile, "missing", "forest.json: missing" },
        { LevelCatalog.DesertFile, "barrier:4:glass", "desert.json: level 4: barrier needs a width of 0 or more and a kind of rock, forest or canyon" },
        { LevelCatalog.ForestFile, "kind:2:loop", "forest.json: level 2: structure 0 is not a ramp, kicker, platform, log, rock, bank, pipe, wall, sign, cone or gate" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_level_file_names_file_level_and_fault_on_a_panel_and_writes_no_preference(string file, string fault, string message)
    {
        using var host = new HeadlessHost(GameScenes.Create());
        var real = LevelCatalog.Source;
        // Only the named file is damaged. The old delegate is held in a local first, because a
        // lambda calling LevelCatalog.Source itself would recurse without end.
        LevelCatalog.Source = f => f == file ? Break(real(f)!, fault) : real(f);
        PlayerPrefs.SetInt("mode", 0);
        PlayerPrefs.SetInt("Level", 0);
        PlayerPrefs.Save();
        // Snapshot of the saved preferences before the scene starts. The later Save flushes
        // anything the failed start set in memory, so even an unsaved change would show up as a
        // difference.
        string prefs = File.ReadAllText(Path.Combine(host.DataDir, "prefs.json"));
        host.Start(2);
        host.Advance(3);

        Assert.Contains(Log.Lines, l => l.Contains("level data: " + message, StringComparison.Ordinal));
        var errors = Engine.Current.World.Find("Errors")!.GetComponent<Platform.UI.Label>()!;
        Assert.Contains(message, errors.Text, StringComparison.Ordinal);
        // No gameplay instance may exist, so the level was not started behind the error panel.
        Assert.Null(Game.Gameplay.GameplayUs.ins);
        PlayerPrefs.Save();
        Assert.Equal(prefs, File.ReadAllText(Path.Combine(host.DataDir, "prefs.json")));

        Assert.Equal(Platform.UI.ClickOutcome.Clicked, Platform.UI.UiRouter.Current.Click("LevelDataErrorPanel/HomeButton").Outcome);
        host.Frame();
        Assert.Equal(1, host.ActiveScene);
    }

    [Fact]
    public void Files_read_ahead_never_stand_in_for_a_swapped_source()
    {
        using var host = new HeadlessHost(GameScenes.Create());
        var real = LevelCatalog.Source;
        LevelCatalog.ReadAhead();
        LevelCatalog.Source = f => f == LevelCatalog.DesertFile ? Break(real(f)!, "time:9:0") : real(f);
        // The files read ahead came from the real source. The desert error proves that LoadAll
        // went through the replaced one instead.
        var swapped = LevelCatalog.LoadAll();
        Assert.Contains("desert.json: level 9: time limit 0 s, must be above 0", swapped.Errors);

        LevelCatalog.Source = real;
        var read = LevelCatalog.LoadAll();
        Assert.True(read.Ok, string.Join("; ", read.Errors));
        Assert.Equal(LevelCatalog.LevelsPerList, read.Desert!.Levels!.Count);
        // With the source unchanged, a second load must hand back the very same result object, not
        // an equal one.
        Assert.Same(read, LevelCatalog.LoadAll());
    }

    [Fact]
    public void A_checkpoint_away_from_the_route_is_refused()
    {
        var errors = new List<string>();
        var text = Edit(Good(LevelCatalog.OffroadFile), levels => levels[4]!["checkpoints"]![0] = new JsonArray(9999f, 9999f));
        Assert.Null(LevelCatalog.Parse("offroad.json", text, "Offroad_Level", checkpoints: true, errors));
        // The measured distance in the middle of the message is left open, so only its start and
        // end are compared.
        Assert.Single(errors, e => e.StartsWith("offroad.json: level 4: checkpoint 0 is", StringComparison.Ordinal) && e.EndsWith("m off the route", StringComparison.Ordinal));
    }

    [Fact]
    public void Stunt_levels_hold_no_checkpoints()
    {
        var errors = new List<string>();
        var text = Edit(Good(LevelCatalog.DesertFile), levels => levels[0]!["checkpoints"] = new JsonArray(new JsonArray(0f, 0f)));
        Assert.Null(LevelCatalog.Parse("desert.json", text, "Stunt_DesertLevels", checkpoints: false, errors));
        Assert.Equal(["desert.json: level 0: stunt levels hold no checkpoints"], errors);
    }

    /// <summary>
    /// Reads the stored text while a short-lived host is up. The host is gone by the time the
    /// caller edits or parses the text.
    /// </summary>
    private static string Good(string file)
    {
        using var host = new HeadlessHost(GameScenes.Create());
        return LevelCatalog.Source(file)!;
    }

    /// <summary>
    /// Splits the fault at its colons into a name, a level index and a value. For example
    /// "time:14:-5" sets the time of levels[14] to -5, and "drop:2" removes levels[2], leaving 14
    /// of 15. A null result stands for a file that is not there, and an unknown name throws so that
    /// a mistyped row cannot pass as an undamaged file.
    /// </summary>
    private static string? Break(string text, string fault)
    {
        var parts = fault.Split(':');
        return parts[0] switch
        {
            "not json" => "{ \"list\": \"Offroad_Level\", \"levels\": [ {\"time\": 30,, } ] }",
            "missing" => null,
            "finish" => Edit(text, l => l[int.Parse(parts[1], CultureInfo.InvariantCulture)]!.AsObject().Remove("finish")),
            "time" => Edit(text, l => l[int.Parse(parts[1], CultureInfo.InvariantCulture)]!["time"] = int.Parse(parts[2], CultureInfo.InvariantCulture)),
            "swap" => Edit(text, l =>
            {
                var cps = l[int.Parse(parts[1], CultureInfo.InvariantCulture)]!["checkpoints"]!.AsArray();
                // A JsonNode can have only one parent, and assigning one that is still attached
                // throws. Cloning both checkpoints gives detached copies to put back in each
                // other's place.
                var a = cps[0]!.DeepClone();
                cps[0] = cps[1]!.DeepClone();
                cps[1] = a;
            }),
            "drop" => Edit(text, l => l.RemoveAt(int.Parse(parts[1], CultureInfo.InvariantCulture))),
            "barrier" => Edit(text, l => l[int.Parse(parts[1], CultureInfo.InvariantCulture)]!["barrier"] = parts[2]),
            "kind" => Edit(text, l => l[int.Parse(parts[1], CultureInfo.InvariantCulture)]!["structures"]![0]!["kind"] = parts[2]),
            _ => throw new ArgumentException(fault),
        };
    }

    /// <summary>
    /// Parses the text afresh, lets the caller change the "levels" array in place and writes the
    /// whole document out again, so everything outside the change keeps its value.
    /// </summary>
    private static string Edit(string text, Action<JsonArray> change)
    {
        var root = JsonNode.Parse(text)!;
        change(root["levels"]!.AsArray());
        return root.ToJsonString();
    }
}
