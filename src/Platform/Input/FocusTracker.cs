using OffroadStunts.Platform.App;

namespace OffroadStunts.Platform.Input;

/// <summary>
/// Turns the window's state into the application's events. Minimising raises paused and restoring raises
/// resumed (the desktop's going to the background and coming back); losing and getting back the focus raises
/// only the focus events. Minimising also takes the focus, so it is blur then pause, and a restore is resume
/// then focus. The first reading is the baseline and raises nothing, so a window that opens without focus
/// (a test display) does not start paused.
/// </summary>
public sealed class FocusTracker
{
    private bool? _focused;
    private bool? _minimised;

    public void Update(bool focused, bool minimised)
    {
        focused &= !minimised;
        if (_focused is { } wasFocused && wasFocused && !focused)
        {
            Application.RaiseFocus(false);
        }
        if (_minimised is { } wasMinimised && wasMinimised != minimised)
        {
            Application.RaisePause(minimised);
        }
        if (_focused is { } was && !was && focused)
        {
            Application.RaiseFocus(true);
        }
        _focused = focused;
        _minimised = minimised;
    }
}
