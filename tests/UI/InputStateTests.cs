/*
 * Checks which input a frame sees and when it stops seeing it. The first test feeds edges between
 * frames and lets a behaviour in a running scene record what game code reads; the second steps an
 * InputState by hand through EndFrame and BeginFrame to follow who holds the keyboard.
 */
using OffroadStunts.Platform.Input;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.UI;

public sealed class InputStateTests
{
    private sealed class Probe : Platform.Scenes.Behaviour
    {
        public readonly List<string> Seen = new();

        /// <summary>
        /// One string per frame, as pressed/down/typed/pointer pressed, so a whole frame compares
        /// at once.
        /// </summary>
        public override void Update() =>
            Seen.Add($"{Input.WasPressed(Key.Space)}/{Input.IsDown(Key.Space)}/{Input.State.Typed}/{Input.State.PointerPressed}");
    }

    [Fact]
    public void Edges_fed_between_frames_are_seen_by_the_next_frame_only_and_held_keys_stay_held()
    {
        Probe probe = null!;
        using var host = TestHost.WithScene(_ => probe = new Platform.Scenes.GameObject("Probe").AddComponent<Probe>());
        var input = host.Engine.Input;

        input.SetKey(Key.Space, true);
        input.Typed.Append('é');
        input.SetPointer(new(10, 10), true);
        // Nothing new is fed before the second of these frames: the press, the text and the
        // pointer edge must be gone by then, while Space still reads as down.
        host.Frames(2);
        input.SetKey(Key.Space, false);
        host.Frame();

        Assert.Equal(["True/True/é/True", "False/True//False", "False/False//False"], probe.Seen);
        Assert.True(input.PointerDown);
    }

    [Fact]
    public void A_capture_hides_the_keys_from_game_reads_for_its_frame_only_and_only_its_owner_releases_it()
    {
        var input = new InputState();
        object ad = new(), other = new();
        input.SetKey(Key.Escape, true);
        input.CaptureKeyboard(ad);
        // A second capture does not displace the first owner, so the release by the same object
        // below changes nothing.
        input.CaptureKeyboard(other);
        Assert.Equal((false, false, true, true), (input.IsDown(Key.Escape), input.WasPressed(Key.Escape), input.IsDownRaw(Key.Escape), input.WasPressedRaw(Key.Escape)));
        input.ReleaseKeyboard(other);
        Assert.Same(ad, input.KeyboardOwner);
        input.EndFrame();
        input.SetKey(Key.Escape, false);
        Assert.False(input.WasReleased(Key.Escape));
        Assert.True(input.WasReleasedRaw(Key.Escape));
        // The new frame drops the capture but keeps the release fed before it, so the game now
        // sees an edge that was hidden a moment ago.
        input.BeginFrame();
        Assert.False(input.KeyboardCaptured);
        Assert.True(input.WasReleased(Key.Escape));
        input.CaptureKeyboard(ad);
        input.ReleaseKeyboard(ad);
        Assert.True(input.WasReleased(Key.Escape));
    }
}
