using System.Globalization;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.UI;

/// <summary>Kills the real game with SIGKILL while the player rebinds the throttle on the controls page every frame.</summary>
public sealed class BindingsKillTests : IDisposable
{
    // Keys no other action holds by default, so each rebind changes the throttle alone.
    private static readonly Key[] Keys = [Key.I, Key.O, Key.P, Key.J, Key.K, Key.L, Key.U, Key.Y, Key.T, Key.G];

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bindings-kill-" + Guid.NewGuid().ToString("N"));

    public BindingsKillTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static IEnumerable<string> Frame(int i)
    {
        if (i == 1)
        {
            yield return "click MenuCanvas/ProfilePanel/Continue";
            yield return "wait 3";
            yield return "click MenuCanvas/MainPanel/SettingsButton";
            yield return "wait 3";
            yield return "click MenuCanvas/SettingsPanel/ControlsButton";
            yield return "wait 1";
        }
        // As a player does: press the slot, then the new key.
        yield return "click MenuCanvas/ControlsPanel/ThrottleKey0";
        yield return "key " + Keys[i % Keys.Length];
        yield return "setpref int Frame " + i.ToString(CultureInfo.InvariantCulture);
        yield return "pref int Frame";
    }

    [Fact]
    public void A_killed_game_never_leaves_bindings_that_fail_to_load_or_lose_a_finished_rebind()
    {
        KillHarness.KillWhileWriting(
            Path.Combine(_dir, "data"),
            Frame,
            "> pref Frame = ",
            (round, dataDir, printed) =>
            {
                Log.Configure(TextWriter.Null, null, echo: false);
                var bindings = InputBindings.Load(dataDir, () => DateTime.UnixEpoch);
                Assert.DoesNotContain(Log.Lines, l => l.Contains("damaged", StringComparison.Ordinal) || l.Contains("could not be read", StringComparison.Ordinal));
                // The rebind of the last frame printed is saved, or the one after it.
                var throttle = bindings.KeyOf(DrivingAction.Throttle, 0);
                Assert.True(throttle == Keys[printed % Keys.Length] || throttle == Keys[(printed + 1) % Keys.Length], $"round {round}: frame {printed} was over, but the throttle is on {throttle}");
            },
            rounds: 4,
            seed: 5);
    }
}
