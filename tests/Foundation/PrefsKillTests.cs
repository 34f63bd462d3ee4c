using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Foundation;

/// <summary>Kills the real game with SIGKILL while it writes its preferences every frame.</summary>
public sealed class PrefsKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-kill-" + Guid.NewGuid().ToString("N"));

    public PrefsKillTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_killed_writer_never_leaves_a_store_that_fails_to_load_or_loses_a_saved_frame()
    {
        // Each frame writes a counter and a text derived from it, then prints the counter once the frame
        // (and its save) is over: a printed value must survive the kill.
        KillHarness.KillWhileWriting(
            Path.Combine(_dir, "data"),
            i => [$"setpref int Counter {i}", $"setpref string Text \"{new string('x', i % 300)}\"", "pref int Counter"],
            "> pref Counter = ",
            (round, dataDir, printed) =>
            {
                Log.Configure(TextWriter.Null, null, echo: false);
                var store = new PrefsStore(dataDir, () => DateTime.UnixEpoch);
                store.Load();
                Assert.DoesNotContain(Log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
                int counter = store.GetInt("Counter");
                Assert.True(counter >= printed, $"round {round}: frame {printed} was saved, but the store holds {counter}");
                Assert.Equal(new string('x', counter % 300), store.GetString("Text"));
            });
    }
}
