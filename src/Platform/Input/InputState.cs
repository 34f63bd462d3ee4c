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
    private object? _keyboardOwner;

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

    /// <summary>The gamepad's respawn button (the top face button) went down this frame.</summary>
    public bool GamepadRespawnPressed { get; set; }

    /// <summary>The key is held; false while a modal layer has the keyboard (<see cref="KeyboardCaptured"/>).</summary>
    public bool IsDown(Key key) => _keyboardOwner is null && _down.Contains(key);

    /// <summary>The key went down this frame; false while a modal layer has the keyboard.</summary>
    public bool WasPressed(Key key) => _keyboardOwner is null && _pressed.Contains(key);

    /// <summary>The key came up this frame; false while a modal layer has the keyboard.</summary>
    public bool WasReleased(Key key) => _keyboardOwner is null && _released.Contains(key);

    /// <summary>The key is held and the system's key repeat fired this frame (held Backspace); false while captured.</summary>
    public bool WasRepeated(Key key) => _keyboardOwner is null && _repeated.Contains(key);

    /// <summary>The device state whether or not the keyboard is captured, for the modal layer that holds it.</summary>
    public bool IsDownRaw(Key key) => _down.Contains(key);

    public bool WasPressedRaw(Key key) => _pressed.Contains(key);

    public bool WasReleasedRaw(Key key) => _released.Contains(key);

    public bool WasRepeatedRaw(Key key) => _repeated.Contains(key);

    /// <summary>
    /// A modal layer (a full-screen ad, a consent form) has the keyboard this frame: the game's reads of keys
    /// see nothing held or pressed. A capture lasts until the next frame starts; the layer renews it each frame
    /// while it is up, so a layer that goes away never leaves the keyboard stuck.
    /// </summary>
    public bool KeyboardCaptured => _keyboardOwner is not null;

    /// <summary>Who holds the keyboard this frame, or null.</summary>
    public object? KeyboardOwner => _keyboardOwner;

    /// <summary>Takes the keyboard away from the game for the rest of this frame (the first owner of a frame keeps it).</summary>
    public void CaptureKeyboard(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        _keyboardOwner ??= owner;
    }

    /// <summary>Gives the keyboard back now, if <paramref name="owner"/> holds it.</summary>
    public void ReleaseKeyboard(object owner)
    {
        if (ReferenceEquals(_keyboardOwner, owner))
        {
            _keyboardOwner = null;
        }
    }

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
        // Modal layers renew their capture each frame they are up.
        _keyboardOwner = null;
    }

    /// <summary>End of a frame: its edges are spent.</summary>
    public void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        _repeated.Clear();
        PointerPressed = false;
        PointerReleased = false;
        GamepadRespawnPressed = false;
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
