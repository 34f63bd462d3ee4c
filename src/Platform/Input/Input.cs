/*
 * Looks up the current engine's input on each call, holding no state; key reads are false during
 * keyboard capture.
 */
using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Platform.Input;

/// <summary>This frame's input, for behaviours.</summary>
public static class Input
{
    public static InputState State => Engine.Current.Input;

    public static bool IsDown(Key key) => State.IsDown(key);

    public static bool WasPressed(Key key) => State.WasPressed(key);
}
