using OffroadStunts.Platform.App;

namespace OffroadStunts.Platform.Input;

/// <summary>
/// Turns the window's focus into the application's pause events: losing focus (or being minimised) raises
/// paused, getting it back raises resumed. The first reading is the baseline and raises nothing, so a
/// window that opens without focus (a test display) does not start paused.
/// </summary>
public sealed class FocusTracker
{
    private bool? _active;

    public void Update(bool active)
    {
        if (_active is { } was && was != active)
        {
            Application.RaisePause(!active);
        }
        _active = active;
    }
}
