using OffroadStunts.Platform.Input;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.UI;

public sealed class InputStateTests
{
    private sealed class Probe : Platform.Scenes.Behaviour
    {
        public readonly List<string> Seen = new();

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
        host.Frames(2);
        input.SetKey(Key.Space, false);
        host.Frame();

        Assert.Equal(["True/True/é/True", "False/True//False", "False/False//False"], probe.Seen);
        Assert.True(input.PointerDown);
    }
}
