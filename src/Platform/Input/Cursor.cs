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

/// <summary>The pointer's look and lock, as behaviours ask for them; the window applies them every frame.</summary>
public static class Cursor
{
    static Cursor() => RunState.OnReset(Reset);

    public static bool Visible { get; set; } = true;

    public static CursorLockMode LockState { get; set; } = CursorLockMode.None;

    private static void Reset()
    {
        Visible = true;
        LockState = CursorLockMode.None;
    }
}
