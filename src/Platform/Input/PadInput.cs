namespace OffroadStunts.Platform.Input;

/// <summary>
/// What a gamepad offers to bind or to move through menus with: its buttons, and its triggers and the
/// directions of its left stick read as buttons (down past half way) or as values (0 to 1).
/// </summary>
public enum PadInput
{
    None,
    A, B, X, Y,
    LeftBumper, RightBumper,
    Back, Start,
    LeftStickPress, RightStickPress,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftTrigger, RightTrigger,
    StickLeft, StickRight, StickUp, StickDown,
}
