using System.Numerics;
using System.Text;

namespace OffroadStunts.Platform.Input;

/// <summary>
/// One frame's snapshot of the player's devices. The window fills it at the start of each frame; headless
/// hosts and scripts set it directly. Held keys stay held until released.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly HashSet<Key> _repeated = new();

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; set; }

    public bool PointerDown { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public float ScrollDelta { get; set; }

    /// <summary>Window size in pixels (1280×720 headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Text typed this frame.</summary>
    public StringBuilder Typed { get; } = new();

    /// <summary>Gamepad left stick and triggers, -1..1 and 0..1; zero when there is none.</summary>
    public Vector2 GamepadStick { get; set; }

    public float GamepadThrottle { get; set; }

    public float GamepadBrake { get; set; }

    public bool IsDown(Key key) => _down.Contains(key);

    public bool WasPressed(Key key) => _pressed.Contains(key);

    public bool WasReleased(Key key) => _released.Contains(key);

    /// <summary>The key is held and the system's key repeat fired this frame (held Backspace).</summary>
    public bool WasRepeated(Key key) => _repeated.Contains(key);

    /// <summary>Window focus: false while the window is in the background or minimised.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Whether the game wants the mouse cursor shown over the window.</summary>
    public bool CursorVisible { get; set; } = true;

    public bool GamepadConnected { get; set; }

    public void SetKeyRepeat(Key key) => _repeated.Add(key);

    /// <summary>
    /// Start of a frame. Edges (presses, releases, typed text) fed before it, between frames (a test, a
    /// script) or by the window's poll right after it, are seen by this frame and cleared by <see cref="EndFrame"/>.
    /// </summary>
    public void BeginFrame()
    {
    }

    /// <summary>End of a frame: its edges are spent.</summary>
    public void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _repeated.Clear();
        PointerPressed = false;
        PointerReleased = false;
        ScrollDelta = 0;
        Typed.Clear();
    }

    public void SetKey(Key key, bool down)
    {
        if (down && _down.Add(key))
        {
            _pressed.Add(key);
        }
        else if (!down && _down.Remove(key))
        {
            _released.Add(key);
        }
    }

    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        if (down && !PointerDown)
        {
            PointerPressed = true;
        }
        else if (!down && PointerDown)
        {
            PointerReleased = true;
        }
        PointerDown = down;
    }
}
