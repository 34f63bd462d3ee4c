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
