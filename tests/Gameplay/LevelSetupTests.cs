/*
 * Checks how the gameplay scene turns the stored mode, environment and level into what is shown
 * and played. Most tests start a run with given preferences and then look at active objects, the
 * log and the timer label. Cases that need a disturbed scene wrap the normal build through
 * Registry and change something right after it. A recurring last step advances just over a second
 * and reads the timer, to show that a countdown is really running. The final test loads the level
 * data without starting a scene.
 */
using System.Globalization;
using System.Numerics;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Tests.Gameplay;

public class LevelSetupTests
{
    /// <summary>
    /// Levels are counted from 0 but named from 1, so level 6 shows Offroad_Level_7. The second row
    /// sets env 1 in mode 0 to show that off-road play ignores the environment.
    /// </summary>
    public static TheoryData<int, int, int, string?, bool, string?, string?> Setups => new()
    {
        // mode, env, level, environment shown, fog, sky, level object
        { 0, 0, 0, "OffroadEnv", true, "MoutainSky", "Offroad_Level_1" },
        { 0, 1, 6, "OffroadEnv", true, "MoutainSky", "Offroad_Level_7" },
        { 1, 0, 3, "StuntEnv_Forest", true, "MoutainSky", "StuntForest_Level_4" },
        { 1, 1, 14, "StuntEnv_Desret", false, "DesertSky", "StuntDesert_Level_15" },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void The_stored_choices_pick_environment_look_level_start_and_time(int mode, int env, int level, string? shown, bool fog, string? sky, string? levelObject)
    {
        using var run = GameplayRun.Start(mode, env, level);
        // All three roots exist in every run, so the two that were not chosen are checked as well,
        // for being both inactive and empty.
        string[] envs = ["OffroadEnv", "StuntEnv_Forest", "StuntEnv_Desret"];
        foreach (var e in envs)
        {
            Assert.Equal(e == shown, GameplayRun.Active(e));
            // Only the environment played is built; the others stand as empty roots.
            Assert.Equal(e == shown, GameplayRun.Any(e).Transform.ChildCount > 0);
        }
        Assert.Equal(fog, RenderSettings.Fog);
        Assert.Equal(sky, RenderSettings.Skybox?.Name);
        if (levelObject is null)
        {
            // No environment, no level, no countdown: the label stays empty.
            run.Advance(3);
            Assert.Equal("", run.Timer);
            Assert.False(GameplayRun.Active("Arrow"));
            return;
        }

        // Only the chosen level of its list is out.
        var list = mode == 0 ? run.Run.Offroad_Level : env == 0 ? run.Run.Stunt_ForestLevels : run.Run.Stunt_DesertLevels;
        // Comparing the whole list of active names catches a second active level as well as a
        // wrong one.
        Assert.Equal(new[] { levelObject }, list.Where(l => l.ActiveInHierarchy).Select(l => l.Name));
        // The others of the list are empty placeholders: the next level loads the scene again.
        Assert.All(list.Where(l => !l.ActiveInHierarchy), l => Assert.Empty(l.Transform.Children));
        // Start points and times are parallel to the level lists: the same mode and environment
        // pick the array, and the same level index picks the entry.
        var starts = mode == 0 ? run.Run.Offroad_PlayerStartingPoint : env == 0 ? run.Run.StuntForest_PlayerStartingPoint : run.Run.StuntDesert_PlayerStartingPoint;
        Assert.True(Vector3.Distance(starts[level].Position, run.Vehicle.Transform.Position) < 0.5f, "the vehicle starts on the level's start point");

        var times = mode == 0 ? run.Run.SetLevelTime : env == 0 ? run.Run.StuntForest_Time : run.Run.StuntDesert_Time;
        // The time left shows from the first frame, one less after each second.
        Assert.Equal(times[level].ToString(CultureInfo.InvariantCulture), run.Timer);
        // Just past one second, so exactly one whole second has been counted off. A limit of 60
        // must then read 59.
        run.Advance(1.02);
        Assert.Equal((times[level] - 1).ToString(CultureInfo.InvariantCulture), run.Timer);
        // The arrow and the checkpoint badge belong to off-road play only and must be hidden in
        // both stunt environments.
        Assert.Equal(mode == 0, GameplayRun.Active("Arrow"));
        Assert.Equal(mode == 0, GameplayRun.Active("Cp_Image"));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(7, false)]
    public void Only_weather_zero_brings_rain_and_snow_never_falls(int weather, bool rain)
    {
        // Runs in the forest environment, with only the weather number changing. Values 1 and 7
        // stand for the dry cases.
        using var run = GameplayRun.Start(mode: 1, env: 0, weather: weather);
        Assert.Equal(rain, GameplayRun.Active("RainParticles"));
        Assert.False(GameplayRun.Active("SnowParticles"));
    }

    [Fact]
    public void The_offroad_badge_starts_at_nothing_passed_of_the_levels_checkpoints()
    {
        using var run = GameplayRun.Start(mode: 0, level: 4);
        // The count is read from the running level and not written down here, so the test holds
        // when the level data gets more or fewer checkpoints.
        int n = run.Run.CheckPoint.Length;
        Assert.True(n > 0);
        Assert.Equal($"0 / {n}", run.Checks);
        Assert.Contains("chechpointCount " + n, Log.Lines);
        // The first checkpoint is out, the later ones wait their turn.
        Assert.True(run.Run.CheckPoint[0].ActiveInHierarchy);
        Assert.All(run.Run.CheckPoint.Skip(1), c => Assert.False(c.ActiveInHierarchy));
    }

    /// <summary>
    /// Each row puts one key out of range, on both sides and down to int.MinValue. The bad choice
    /// must be played as 0, stored as 0 and logged once.
    /// </summary>
    [Theory]
    [InlineData(2, 0, "mode", 2, "OffroadEnv", "Offroad_Level_1")]
    [InlineData(-1, 1, "mode", -1, "OffroadEnv", "Offroad_Level_1")]
    [InlineData(1, 4, "env", 4, "StuntEnv_Forest", "StuntForest_Level_1")]
    [InlineData(1, int.MinValue, "env", int.MinValue, "StuntEnv_Forest", "StuntForest_Level_1")]
    public void A_stored_mode_or_environment_outside_its_options_plays_option_zero_with_one_line(int mode, int env, string key, int stored, string shown, string level)
    {
        using var run = GameplayRun.Start(mode, env, level: 0);
        Assert.True(GameplayRun.Active(shown));
        Assert.True(GameplayRun.Active(level));
        Assert.Equal(0, PlayerPrefs.GetInt(key));
        // Single also fails on a repeated message, so the correction may be reported only once per
        // start.
        Assert.Single(Log.Lines, l => l.Contains($"stored {key} {stored} is outside 0 to 1", StringComparison.Ordinal));
        run.Advance(1.02);
        Assert.NotEqual("", run.Timer);
    }

    /// <summary>
    /// Levels run from 0 to 14, so 15 and -1 are the nearest values outside. The environment is 1
    /// throughout, which is why mode 1 is checked against the desert list.
    /// </summary>
    [Theory]
    [InlineData(0, 17)]
    [InlineData(0, -1)]
    [InlineData(1, 15)]
    public void A_stored_level_outside_the_list_plays_level_zero_and_stores_it(int mode, int stored)
    {
        using var run = GameplayRun.Start(mode: mode, env: 1, level: stored);
        var list = mode == 0 ? run.Run.Offroad_Level : run.Run.Stunt_DesertLevels;
        Assert.True(list[0].ActiveInHierarchy);
        // Level 0 being active is not enough: nothing else of the list may be out beside it.
        Assert.Equal(1, list.Count(l => l.ActiveInHierarchy));
        Assert.Equal(0, PlayerPrefs.GetInt("Level"));
        Assert.Single(Log.Lines, l => l.Contains($"stored Level {stored} is outside 0 to 14", StringComparison.Ordinal));
        run.Advance(1.02);
        Assert.NotEqual("", run.Timer);
    }

    [Fact]
    public void An_offroad_level_without_its_CP_runs_to_the_finish_without_arrow_or_count()
    {
        using var host = new HeadlessHost(Registry(scene =>
        {
            // The normal build has to run first, as it creates the object that is renamed next.
            // The new name hides it from a search for "CP", while the level itself stays whole.
            GameplayScene.Build(scene);
            // As if the scene had lost its arrow target.
            var cp = Engine.Current.World.Objects.First(o => o.Name == "CP");
            cp.Name = "CP (lost)";
        }));
        PlayerPrefs.SetInt("mode", 0);
        PlayerPrefs.SetInt("Level", 0);
        host.Start(2);
        var run = Game.Gameplay.GameplayUs.ins!;
        Assert.False(GameplayRun.Active("Arrow"));
        Assert.False(GameplayRun.Active("Cp_Image"));
        Assert.Single(Log.Lines, l => l.Contains("has no \"CP\" or \"Checkpoint\"", StringComparison.Ordinal));
        // With no checkpoints found, the count line must be missing too, not logged with a zero.
        Assert.DoesNotContain(Log.Lines, l => l.StartsWith("chechpointCount", StringComparison.Ordinal));
        host.Advance(1.02);
        // The missing target costs the level its arrow and badge, but the countdown must still
        // run.
        Assert.NotEqual("", run.TimerText!.Text);
    }

    [Theory]
    [InlineData(1, 1, 2, "StuntEnv_Desret", "StuntDesert_Level_3")] // another environment
    [InlineData(0, 0, 9, "OffroadEnv", "Offroad_Level_10")] // another level of the same one
    public void A_choice_changed_after_the_scene_was_built_loads_it_again_for_that_choice(int mode, int env, int level, string shown, string levelObject)
    {
        // This callback runs on each build. The first build is made for level index 2 of mode 0
        // and then finds other preferences stored, which forces a reload. The second build already
        // starts from the new choice and writes the same values again, so nothing differs and the
        // loading ends.
        using var host = new HeadlessHost(Registry(scene =>
        {
            GameplayScene.Build(scene);
            // Built for off-road level 3; by the level setup another is chosen.
            PlayerPrefs.SetInt("mode", mode);
            PlayerPrefs.SetInt("env", env);
            PlayerPrefs.SetInt("Level", level);
        }));
        PlayerPrefs.SetInt("mode", 0);
        PlayerPrefs.SetInt("Level", 2);
        host.Start(2);
        host.Advance(0.5);
        // The second build sets the same choice again: it plays, after one reload.
        Assert.Single(Log.Lines, l => l.Contains("loading it again", StringComparison.Ordinal));
        Assert.True(GameplayRun.Active(shown));
        Assert.True(GameplayRun.Active(levelObject));
        // Levels that are not played are empty placeholders, so having children shows that the
        // chosen one was really built and not just switched on.
        Assert.NotEmpty(GameplayRun.Any(levelObject).Transform.Children);
        host.Advance(1.02);
        Assert.NotEqual("", Game.Gameplay.GameplayUs.ins!.TimerText!.Text);
    }

    [Fact]
    public void Every_list_has_fifteen_levels_whose_data_passes_the_checks()
    {
        using var host = new HeadlessHost(GameScenes.Create());
        var result = LevelCatalog.LoadAll();
        Assert.Empty(result.Errors);
        Assert.All(new[] { result.Offroad!, result.Forest!, result.Desert! }, f => Assert.Equal(LevelCatalog.LevelsPerList, f.Levels!.Count));
    }

    /// <summary>
    /// Copies the game's scenes into a new registry with their index and name, replacing only the
    /// build of scene 2, the gameplay scene. Callers normally call GameplayScene.Build themselves
    /// inside the replacement, as it is not run for them.
    /// </summary>
    internal static SceneRegistry Registry(Action<Scene> gameplay)
    {
        var scenes = GameScenes.Create();
        var registry = new SceneRegistry();
        foreach (var s in scenes.All)
        {
            registry.Register(s.BuildIndex, s.Name, s.BuildIndex == 2 ? gameplay : s.Build);
        }
        return registry;
    }
}
