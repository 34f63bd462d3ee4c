using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Platform.Input;

/// <summary>The mouse cursor over the game's window.</summary>
public static class Cursor
{
    public static bool Visible
    {
        get => Engine.Current.Input.CursorVisible;
        set => Engine.Current.Input.CursorVisible = value;
    }
}
