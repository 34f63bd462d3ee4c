using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;

namespace OffroadStunts.Platform.Vehicles;

/// <summary>
/// Reads the driving input of a frame: keyboard and gamepad through the player's bindings
/// (<see cref="InputBindings"/>), the on-screen controls of the current scheme, and the controls a script or test holds.
/// </summary>
public static class VehicleInput
{
    private static DriveControl _held;

    static VehicleInput() => RunState.OnReset(static () => _held = DriveControl.None);

    /// <summary>Controls held by a script or test, on top of the devices.</summary>
    public static DriveControl Held => _held;

    public static void Hold(DriveControl control, bool down = true) =>
        _held = down ? _held | control : _held & ~control;

    public static void ReleaseAll() => _held = DriveControl.None;

    public static DrivingInput FromKeyboard(InputState input)
    {
        var b = InputBindings.Current;
        float steer = 0;
        if (b.IsKeyDown(DrivingAction.Left, input)) steer -= 1;
        if (b.IsKeyDown(DrivingAction.Right, input)) steer += 1;
        return new DrivingInput
        {
            Throttle = b.IsKeyDown(DrivingAction.Throttle, input) ? 1 : 0,
            Brake = b.IsKeyDown(DrivingAction.Brake, input) ? 1 : 0,
            Steer = steer,
            Handbrake = b.IsKeyDown(DrivingAction.Handbrake, input),
            Reset = b.WasKeyPressed(DrivingAction.Reset, input),
            Respawn = b.WasKeyPressed(DrivingAction.Respawn, input),
            CycleCamera = b.WasKeyPressed(DrivingAction.Camera, input),
        };
    }

    public static DrivingInput FromGamepad(InputState input)
    {
        var b = InputBindings.Current;
        return new DrivingInput
        {
            Throttle = b.PadValue(DrivingAction.Throttle, input),
            Brake = b.PadValue(DrivingAction.Brake, input),
            Steer = Math.Clamp(b.PadValue(DrivingAction.Right, input) - b.PadValue(DrivingAction.Left, input), -1, 1),
            Handbrake = b.PadValue(DrivingAction.Handbrake, input) >= InputState.PadButtonThreshold,
            Reset = b.WasPadPressed(DrivingAction.Reset, input),
            Respawn = b.WasPadPressed(DrivingAction.Respawn, input),
            CycleCamera = b.WasPadPressed(DrivingAction.Camera, input),
        };
    }

    public static DrivingInput FromHeld(DriveControl held)
    {
        float steer = 0;
        if ((held & DriveControl.Left) != 0) steer -= 1;
        if ((held & DriveControl.Right) != 0) steer += 1;
        return new DrivingInput
        {
            Throttle = (held & DriveControl.Throttle) != 0 ? 1 : 0,
            Brake = (held & DriveControl.Brake) != 0 ? 1 : 0,
            Steer = steer,
            Handbrake = (held & DriveControl.Handbrake) != 0,
        };
    }

    /// <summary>Everything together for this frame; <paramref name="onScreen"/> is the on-screen controls' model, if any.</summary>
    public static DrivingInput Read(InputState input, OnScreenControls? onScreen)
    {
        var result = DrivingInput.Combine(FromKeyboard(input), FromGamepad(input));
        if (onScreen is not null)
        {
            result = DrivingInput.Combine(result, onScreen.Update(input, MobileControls.Current));
        }
        return DrivingInput.Combine(result, FromHeld(_held));
    }
}
