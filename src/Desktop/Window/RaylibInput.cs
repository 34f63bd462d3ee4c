/*
 * Copies the window's input into the given InputState at each Poll and, in the other direction,
 * applies the cursor state the game asks for. Held states are overwritten, while typed text,
 * scroll and the respawn press are added to what is there, so a later poll does not wipe them. The
 * two cursor fields remember what raylib was last told, so it is called only on a change.
 */
using System.Numerics;
using System.Text;
using OffroadStunts.Platform.Input;
using Raylib_cs;

namespace OffroadStunts.Desktop.Window;

/// <summary>Fills the frame's input snapshot from the window: keys, typed text, mouse, gamepad, focus and minimise.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeys();

    private readonly FocusTracker _focus = new();
    private bool _cursorShown = true;
    private bool _cursorLocked;

    public void Poll(InputState state)
    {
        foreach (var (key, rl) in Keys)
        {
            state.SetKey(key, Raylib.IsKeyDown(rl));
            if (Raylib.IsKeyPressedRepeat(rl))
            {
                state.SetKeyRepeat(key);
            }
        }

        // Two chars, since a code point above U+FFFF needs a surrogate pair; allocated before the
        // loop, because inside it each round would take more stack.
        Span<char> utf16 = stackalloc char[2];
        // Raylib queues typed characters and gives 0 when the queue is empty; values that are no
        // valid code point are skipped.
        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            if (Rune.TryCreate(cp, out var rune))
            {
                int n = rune.EncodeToUtf16(utf16);
                state.Typed.Append(utf16[..n]);
            }
        }

        state.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        state.SetPointer(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
        state.ScrollDelta += Raylib.GetMouseWheelMove();

        bool pad = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (pad)
        {
            state.GamepadStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            // A trigger reads -1 released and 1 fully pressed, mapped here to 0 to 1: halfway, 0
            // gives 0.5.
            state.GamepadThrottle = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1) / 2;
            state.GamepadBrake = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1) / 2;
            state.GamepadRespawnPressed |= Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceUp);
        }
        else
        {
            // Zeroed so that a pad unplugged with the throttle down does not leave it held.
            state.GamepadStick = Vector2.Zero;
            state.GamepadThrottle = state.GamepadBrake = 0;
        }

        bool active = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        state.Focused = active;
        _focus.Update(active);

        // A locked pointer is held at the window's centre and hidden; showing it again would free it, so the
        // visibility below waits until the lock is let go.
        bool locked = Cursor.LockState == CursorLockMode.Locked;
        if (locked != _cursorLocked)
        {
            _cursorLocked = locked;
            if (locked)
            {
                Raylib.DisableCursor();
            }
            else
            {
                Raylib.EnableCursor();
                // EnableCursor also shows the pointer, so the field follows; the check below then
                // hides it again in the same poll if the game wants it hidden.
                _cursorShown = true;
            }
        }
        if (!locked && state.CursorVisible != _cursorShown)
        {
            _cursorShown = state.CursorVisible;
            if (_cursorShown)
            {
                Raylib.ShowCursor();
            }
            else
            {
                Raylib.HideCursor();
            }
        }
    }

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(Key, KeyboardKey)>();
        for (var k = Key.A; k <= Key.Z; k++)
        {
            // Works by distance from A, so both enums must list the letters in the same order
            // without gaps; the digits and function keys below rely on the same.
            list.Add((k, KeyboardKey.A + (k - Key.A)));
        }
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
        {
            list.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        }
        for (var k = Key.F1; k <= Key.F12; k++)
        {
            list.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        }
        list.AddRange([
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
            (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        ]);
        return [.. list];
    }
}
