using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Effects;

/// <summary>
/// Hides the pointer and locks it to the centre of the window when the scene starts. On the desktop the player
/// gets it back from Esc, whenever the game is paused or stopped (pause menu, outcome panels), and when the scene
/// ends; it is taken again when play resumes.
/// </summary>
public sealed class HideCursor : Behaviour
{
    private bool _releasedByKey;
    private bool _wasStopped;
    private bool _applicationPaused;

    public override void Start() => Hide();

    public override void Update()
    {
        if (Input.WasPressed(Key.Escape))
        {
            _releasedByKey = !_releasedByKey;
        }
        bool stopped = Time.TimeScale < 1f;
        if (_wasStopped && !stopped)
        {
            _releasedByKey = false;
        }
        _wasStopped = stopped;
        if (stopped || _releasedByKey || _applicationPaused)
        {
            Show();
        }
        else
        {
            Hide();
        }
    }

    public override void OnApplicationPause(bool paused)
    {
        _applicationPaused = paused;
        if (paused)
        {
            Show();
        }
    }

    // A window in the background (or only without the focus) gives the pointer back to the desktop.
    public override void OnApplicationFocus(bool focused) => OnApplicationPause(!focused);

    public override void OnDisable() => Show();

    public override void OnDestroy() => Show();

    private static void Hide()
    {
        Cursor.LockState = CursorLockMode.Locked;
        Cursor.Visible = false;
    }

    private static void Show()
    {
        Cursor.LockState = CursorLockMode.None;
        Cursor.Visible = true;
    }
}
