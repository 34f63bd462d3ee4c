using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Platform.Input;

/// <summary>The mouse cursor over the game's window: its look and lock, as behaviours ask for them; the window applies them every frame.</summary>
public static class Cursor
{
    static Cursor() => RunState.OnReset(static () => LockState = CursorLockMode.None);

    public static bool Visible
    {
        get => Engine.Current.Input.CursorVisible;
        set => Engine.Current.Input.CursorVisible = value;
    }

    public static CursorLockMode LockState { get; set; } = CursorLockMode.None;
}
