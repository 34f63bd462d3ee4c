using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Platform.Input;

public enum CursorLockMode
{
    /// <summary>The pointer moves freely.</summary>
    None,

    /// <summary>The pointer is held at the centre of the game window; only its movement is reported.</summary>
    Locked,

    /// <summary>The pointer moves but cannot leave the game window.</summary>
    Confined,
}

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
