using OffroadStunts.Platform.Input;

namespace OffroadStunts.Tests.Effects;

/// <summary>Presses each queued key for one frame (down on one poll, up on the next), as a player taps a key.</summary>
internal sealed class KeyPresses : IInputSource
{
    private Key _held;

    public Queue<Key> Presses { get; } = new();

    public void Poll(InputState state)
    {
        if (_held != Key.None)
        {
            state.SetKey(_held, false);
            _held = Key.None;
        }
        if (Presses.TryDequeue(out var key))
        {
            state.SetKey(key, true);
            _held = key;
        }
    }
}
