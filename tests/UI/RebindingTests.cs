/*
 * Covers the rebinding of driving controls, from the controls page down to the file that stores
 * them. The page tests run a game against a temporary directory, bind through the page and look at
 * its status line, at InputBindings.Current and at the truck. The file tests load InputBindings
 * from a directory directly or through a small host, and check defaults, damaged files, the backup
 * and the rule that a key has one holder. A binding is saved as it is made, so a later load from
 * the same directory must find it.
 */
using OffroadStunts.Game.Menu;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;
using OffroadStunts.Platform.Vehicles;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.UI;

public sealed class RebindingTests : IDisposable
{
    /// <summary>
    /// A new directory for each test, shared by the hosts started within it; that sharing is what
    /// carries bindings over a restart.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-stunts-bindings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Nothing here creates the directory, so a test that stopped early may have left none to
        // delete.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    private static bool Active(string path) => UiRouter.Current.FindPath(path) is { ActiveInHierarchy: true };

    /// <summary>
    /// Distance covered in three seconds with the given input held. It is a straight line without a
    /// sign, so rolling backwards counts as well, and a second call starts from wherever and
    /// however fast the first one left the truck.
    /// </summary>
    private static float Forward(HeadlessHost host, Action<InputState> hold, Action<InputState> release)
    {
        var vehicle = host.Engine.World.FindObjectOfType<Vehicle>()!;
        var start = vehicle.Transform.Position;
        hold(host.Engine.Input);
        host.Advance(3);
        release(host.Engine.Input);
        return (vehicle.Transform.Position - start).Length();
    }

    [Fact]
    public void Throttle_rebound_on_the_controls_page_drives_after_a_restart_and_the_old_key_no_longer_does()
    {
        // This host is disposed before the next one starts on the same directory, so the second
        // game can know of the new key only from the saved file.
        using (var host = TestHost.Game(1, _dir))
        {
            var player = new NavPlayer(host, pad: false);
            host.Frames(2);
            player.Choose("MenuCanvas/ProfilePanel/Continue");
            player.Until(() => Active("MenuCanvas/MainPanel"));
            player.Choose("MenuCanvas/MainPanel/SettingsButton");
            player.Until(() => Active("MenuCanvas/SettingsPanel"));
            player.Choose("MenuCanvas/SettingsPanel/ControlsButton");
            // No waiting here, unlike the panels before: the page has to be up by the end of the
            // two frames of the press.
            Assert.True(Active("MenuCanvas/ControlsPanel"));
            var page = UiRouter.Current.FindPath("MenuCanvas/ControlsPanel")!.GetComponent<ControlsPage>()!;

            // Enter on the slot waits for a key; I binds; the focus stays on the slot.
            player.Choose("MenuCanvas/ControlsPanel/ThrottleKey0");
            Assert.StartsWith("Press a key for Throttle", page.Status, StringComparison.Ordinal);
            // The slot is waiting, so this key is taken as the new binding. It goes into slot 0
            // and replaces Up, while W stays in slot 1.
            player.Tap(Key.I);
            Assert.Equal("Throttle: I", page.Status);
            Assert.Equal("I", UiRouter.Current.FindPath("MenuCanvas/ControlsPanel/ThrottleKey0")!.GetComponentInChildren<Label>()!.Text);
            Assert.Equal(UiRouter.Current.FindPath("MenuCanvas/ControlsPanel/ThrottleKey0")!.GetComponent<Selectable>(), player.Focus);

            // W, the other throttle key, taken by the brake: the conflict is named and resolved.
            player.Choose("MenuCanvas/ControlsPanel/BrakeKey1");
            player.Tap(Key.W);
            Assert.Equal("W was Throttle's; Throttle no longer has it", page.Status);
            // The slot that lost its key is left empty; no other key moves into it.
            Assert.Equal(Key.None, InputBindings.Current.KeyOf(DrivingAction.Throttle, 1));

            // Esc while waiting keeps the binding and leaves the page open.
            player.Choose("MenuCanvas/ControlsPanel/ThrottleKey0");
            // The waiting slot takes this Esc as a cancel, so it does not also act as Back; the
            // next one, with nothing waiting, leaves the page.
            player.Tap(Key.Escape);
            Assert.Equal(Key.I, InputBindings.Current.KeyOf(DrivingAction.Throttle, 0));
            Assert.True(Active("MenuCanvas/ControlsPanel"));
            player.Back();
            Assert.True(Active("MenuCanvas/SettingsPanel"));
        }

        // Scene 2 is started directly, so the controls page is not opened in this game and cannot
        // be what applies the binding.
        using (var host = TestHost.Game(2, _dir))
        {
            host.Advance(1.5);
            Assert.Equal(Key.I, InputBindings.Current.KeyOf(DrivingAction.Throttle, 0));
            var vehicle = host.Engine.World.FindObjectOfType<Vehicle>()!;
            host.Engine.Input.SetKey(Key.Up, true);
            host.Frames(2);
            Assert.Equal(0f, vehicle.CurrentInput.Throttle); // Up is nobody's now
            host.Engine.Input.SetKey(Key.Up, false);
            // The truck may roll with no key held, so that distance is measured first and the key
            // has to beat it by more than 3 m.
            float idle = Forward(host, _ => { }, _ => { });
            float withI = Forward(host, s => s.SetKey(Key.I, true), s => s.SetKey(Key.I, false));
            Assert.True(withI > idle + 3f, $"I does not drive: {withI} m against {idle} m rolling idle");
        }
    }

    [Fact]
    public void The_pad_column_binds_pad_inputs_only_and_restore_defaults_brings_everything_back()
    {
        using var host = TestHost.Game(1, _dir);
        host.Frames(2);
        var page = UiRouter.Current.FindPath("MenuCanvas/ControlsPanel")!.GetComponent<ControlsPage>()!;
        // Opened and set listening by direct calls, which skips the way through the menus; the
        // input itself still comes in as taps.
        page.Open();
        page.Listen(DrivingAction.Handbrake, ControlsPage.PadSlot);
        // RT is the throttle's default, so binding it to the handbrake has to take it away there,
        // just as with keys.
        new NavPlayer(host, pad: true).Tap(PadInput.RightTrigger);
        Assert.Equal("RT was Throttle's; Throttle no longer has it", page.Status);
        Assert.Equal(PadInput.RightTrigger, InputBindings.Current.PadOf(DrivingAction.Handbrake));
        Assert.Equal(PadInput.None, InputBindings.Current.PadOf(DrivingAction.Throttle));
        page.Listen(DrivingAction.Camera, ControlsPage.PadSlot);
        // A key offered to the pad column is refused with a message, and the camera keeps the
        // input it had.
        new NavPlayer(host, pad: false).Tap(Key.Q);
        Assert.Equal("That slot takes a gamepad input", page.Status);
        Assert.Equal(PadInput.RightBumper, InputBindings.Current.PadOf(DrivingAction.Camera));

        UiRouter.Current.Click("MenuCanvas/ControlsPanel/Defaults");
        Assert.Equal(PadInput.RightTrigger, InputBindings.Current.PadOf(DrivingAction.Throttle));
        Assert.Equal(PadInput.X, InputBindings.Current.PadOf(DrivingAction.Handbrake));
        // Restoring also writes the file at once: it matches a fresh set of bindings while the
        // game is still running.
        Assert.Equal(new InputBindings().ToJson(), File.ReadAllText(Path.Combine(_dir, InputBindings.FileName)));
    }
}

/// <summary>
/// Works on the bindings and their file without the controls page.
/// </summary>
public sealed class InputBindingsFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-stunts-bindings-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The tests write files here before anything else runs, so the directory must exist first;
    /// that is also why Dispose can delete it without looking.
    /// </summary>
    public InputBindingsFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A fixed time given to Load in place of the clock, so that no result hangs on when the test
    /// runs.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    [Fact]
    public void Bindings_survive_a_reload_and_a_missing_action_keeps_its_default()
    {
        var first = InputBindings.Load(_dir, () => Stamp);
        first.BindKey(DrivingAction.Reset, 1, Key.F5);
        first.BindPad(DrivingAction.Respawn, PadInput.DPadUp);
        // No save is called in between: each bind has already written the file. Comparing the
        // whole JSON shows that the other actions came through unchanged too.
        var again = InputBindings.Load(_dir, () => Stamp);
        Assert.Equal(first.ToJson(), again.ToJson());
        Assert.Equal(Key.F5, again.KeyOf(DrivingAction.Reset, 1));

        // An action the game does not know is skipped and does not make the file count as damaged.
        File.WriteAllText(Path.Combine(_dir, InputBindings.FileName), """{ "Throttle": { "keys": ["T"] }, "Hover": { "keys": ["H"] } }""");
        var partial = InputBindings.Load(_dir, () => Stamp);
        Assert.Equal(Key.T, partial.KeyOf(DrivingAction.Throttle, 0));
        // A list of keys replaces the action's whole set: with only T given, slot 1 is empty and
        // does not fall back to W. Defaults fill in only what is left out altogether, such as the
        // pad here or the whole of Respawn below.
        Assert.Equal(Key.None, partial.KeyOf(DrivingAction.Throttle, 1));
        Assert.Equal(PadInput.RightTrigger, partial.PadOf(DrivingAction.Throttle)); // no pad given: the default
        Assert.Equal(Key.Backspace, partial.KeyOf(DrivingAction.Respawn, 0));
    }

    [Theory]
    [InlineData("{ \"Throttle\": ")]
    [InlineData("[1, 2]")]
    [InlineData("{ \"Throttle\": { \"keys\": [\"NoSuchKey\"] } }")]
    [InlineData("{ \"Throttle\": { \"keys\": [\"W\", \"Up\", \"I\"] } }")]
    [InlineData("{ \"Brake\": { \"pad\": 7 } }")]
    [InlineData("{ \"Brake\": \"S\" }")]
    public void A_damaged_file_gives_the_defaults_with_a_line_and_is_set_aside(string content)
    {
        string path = Path.Combine(_dir, InputBindings.FileName);
        // Written before the host starts, because the host loads the bindings as it comes up. The
        // cases are JSON cut short, a list at the top, an unknown key name, three keys for one
        // action, a number as pad input and plain text in place of an action. One bad entry is
        // enough to give up the whole file, not just that action.
        File.WriteAllText(path, content);
        using var host = TestHost.WithScene(_ => { }, _dir);
        var bindings = InputBindings.Current;
        Assert.Equal(new InputBindings().ToJson(), bindings.ToJson());
        Assert.Contains(host.LogLines, l => l.Contains("controls: controls.json could not be read; using the default controls", StringComparison.Ordinal));
        // Exactly one copy is set aside; the end of its name varies, hence the wildcard.
        Assert.Single(Directory.GetFiles(_dir, InputBindings.FileName + ".damaged-*"));
    }

    [Fact]
    public void A_damaged_file_with_a_good_backup_uses_the_backup()
    {
        var bindings = InputBindings.Load(_dir, () => Stamp);
        bindings.BindKey(DrivingAction.Camera, 0, Key.V);
        bindings.BindKey(DrivingAction.Camera, 1, Key.B); // the first write is now the backup
        // Only the main file is spoilt; the backup beside it still holds the state after the first
        // bind.
        File.WriteAllText(Path.Combine(_dir, InputBindings.FileName), "{ oops");
        var loaded = InputBindings.Load(_dir, () => Stamp);
        Assert.Equal(Key.V, loaded.KeyOf(DrivingAction.Camera, 0));
        // The backup is one write behind: V from the first bind is there, B from the second is
        // lost.
        Assert.Equal(Key.None, loaded.KeyOf(DrivingAction.Camera, 1));
    }

    [Theory]
    // action, slot, key → who lost it (or none)
    [InlineData(DrivingAction.Throttle, 0, Key.S, "S was Brake's; Brake no longer has it")]
    [InlineData(DrivingAction.Throttle, 0, Key.W, null)] // its own other slot: moves within the action
    [InlineData(DrivingAction.Pause, 1, Key.P, null)]
    [InlineData(DrivingAction.Camera, 0, Key.C, null)]
    public void A_key_belongs_to_one_slot(DrivingAction action, int slot, Key key, string? conflict)
    {
        var b = new InputBindings();
        // The return value names another action that lost the key, and is null when none did. W
        // going from the throttle's slot 1 to its slot 0 therefore reports nothing.
        Assert.Equal(conflict, b.BindKey(action, slot, key));
        // Counts the key over the slots of every action. A bind that forgot to clear the old slot
        // would give 2, even with the right message returned.
        int holders = 0;
        foreach (var a in InputBindings.Actions)
        {
            for (int s = 0; s < InputBindings.KeySlots; s++)
            {
                holders += b.KeyOf(a, s) == key ? 1 : 0;
            }
        }
        Assert.Equal(1, holders);
        Assert.Equal(key, b.KeyOf(action, slot));
    }

    [Fact]
    public void Driving_reads_the_bindings_for_keys_and_pad()
    {
        using var host = TestHost.WithScene(_ => { }, _dir);
        var input = host.Engine.Input;
        // The host has set Current while starting, so these binds change the very bindings that
        // VehicleInput reads.
        InputBindings.Current.BindKey(DrivingAction.Left, 0, Key.J);
        InputBindings.Current.BindPad(DrivingAction.Handbrake, PadInput.LeftBumper);
        input.SetKey(Key.J, true);
        input.SetKey(Key.Left, true); // no longer steering
        input.SetPad(PadInput.LeftBumper, true);
        // Stick 0.6 to the right, brake trigger a quarter down, throttle trigger at rest.
        input.SetPadAxes(new System.Numerics.Vector2(0.6f, 0), 0.25f, 0);
        var keys = VehicleInput.FromKeyboard(input);
        var pad = VehicleInput.FromGamepad(input);
        // Full left comes from J alone, though the left arrow is held as well.
        Assert.Equal(-1f, keys.Steer);
        Assert.Equal(0.6f, pad.Steer, 3);
        Assert.Equal(0.25f, pad.Brake, 3);
        Assert.True(pad.Handbrake);
        // The left arrow is still down after this, so a steer of 0 proves that it no longer has
        // any effect.
        input.SetKey(Key.J, false);
        Assert.Equal(0f, VehicleInput.FromKeyboard(input).Steer);

        // A full-screen ad holding the keyboard holds the pad too.
        input.CaptureKeyboard(this);
        // The stick and the bumper are still held from above; only the capture makes them read as
        // 0 and false.
        Assert.Equal(0f, VehicleInput.FromGamepad(input).Steer);
        Assert.False(VehicleInput.FromGamepad(input).Handbrake);
    }
}
