/*
 * Checks how the analytics events file copes with a bad state left on disk before the game starts.
 * Each test makes its own data folder, spoils the events file in it, then runs the real gameplay
 * scene over that folder through GameplayAnalyticsRun. The network is forced off because one scene
 * start then sends just three events: MyLevel, GameStart and level_start. The results are read
 * back from the recorded log and from the file itself.
 */
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Net;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Analytics;

namespace OffroadStunts.Tests.Analytics;

public class AnalyticsEventFileTests
{
    /// <summary>
    /// The random name keeps events of other runs out of the counts. The caller deletes the folder.
    /// </summary>
    private static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "offroad-stunts-analytics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public async Task An_events_file_that_cannot_be_written_is_reported_once_and_events_still_reach_the_log()
    {
        string dir = NewDataDir();
        try
        {
            // A folder where the file should be: no write can ever succeed, whoever runs the test.
            Directory.CreateDirectory(Path.Combine(dir, FirebaseAnalytics.EventsFileName));
            using var run = GameplayAnalyticsRun.Start(h => h.Engine.Reachability.Override = NetworkReachability.NotReachable, dir);
            await run.CheckFinished();
            // A second start sends three more events at the same unwritable path, which is what
            // shows that the error is not repeated.
            SceneManager.LoadScene(SceneIndex.Gameplay);
            run.Host.Frame();
            await run.CheckFinished();

            var error = Assert.Single(run.Errors());
            Assert.StartsWith("analytics events cannot be written to ", error, StringComparison.Ordinal);
            // Two starts of three events each; the log gets all six although none reaches the
            // file.
            Assert.Equal(6, run.Lines().Count(l => l.Line.StartsWith("analytics event ", StringComparison.Ordinal)));
        }
        finally
        {
            // The run is declared inside the try block, so it is disposed before this line and the
            // host has shut down by the time its folder goes.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_partial_line_left_by_a_dead_process_is_cut_off_and_whole_lines_are_kept()
    {
        string dir = NewDataDir();
        try
        {
            string file = Path.Combine(dir, FirebaseAnalytics.EventsFileName);
            // The closing line feed is what marks this line as whole; the tail written after it
            // has none.
            const string whole = "{\"time\":\"2026-01-01T11:00:00Z\",\"name\":\"GameStart\"}\n";
            // The torn tail is longer than one read chunk, so the search for its start crosses chunks.
            await File.WriteAllTextAsync(file, whole + "{\"time\":\"2026-01-01T11:00:01Z\",\"name\":\"" + new string('x', 1500));
            using var run = GameplayAnalyticsRun.Start(h => h.Engine.Reachability.Override = NetworkReachability.NotReachable, dir);
            await run.CheckFinished();

            // The first GameStart is the seeded line and the other three come from this run.
            // Events() parses every line as JSON, so a leftover fragment would make it throw.
            Assert.Equal(["GameStart", "MyLevel", "GameStart", "level_start"], run.Events().Select(e => e.Name));
            Assert.StartsWith(whole, await File.ReadAllTextAsync(file), StringComparison.Ordinal);
            Assert.Equal([$"analytics events file {file} ended in a partial line; it was dropped"], run.Errors());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public async Task A_file_that_is_only_a_partial_line_is_emptied_before_the_first_event()
    {
        string dir = NewDataDir();
        try
        {
            // With no line feed anywhere in the file, there is no whole line to keep. If the
            // fragment stayed, the first event would be joined to it and fail to parse.
            await File.WriteAllTextAsync(Path.Combine(dir, FirebaseAnalytics.EventsFileName), "{\"time\":");
            using var run = GameplayAnalyticsRun.Start(h => h.Engine.Reachability.Override = NetworkReachability.NotReachable, dir);
            await run.CheckFinished();

            Assert.Equal(["MyLevel", "GameStart", "level_start"], run.Events().Select(e => e.Name));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
