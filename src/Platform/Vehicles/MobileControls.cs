using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.Vehicles;

/// <summary>The one control-scheme setting for the whole game. Not stored: the gameplay scene applies the saved choice when it starts.</summary>
public static class MobileControls
{
    private static ControlScheme _current = ControlScheme.TouchButtons;

    static MobileControls() => RunState.OnReset(static () => _current = ControlScheme.TouchButtons);

    public static ControlScheme Current
    {
        get => _current;
        set
        {
            if (!Enum.IsDefined(value))
            {
                Log.Error($"control scheme {(int)value} does not exist; staying with {_current}");
                return;
            }
            _current = value;
        }
    }
}
