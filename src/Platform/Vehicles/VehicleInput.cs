using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Input;

namespace OffroadStunts.Platform.Vehicles;

/// <summary>
/// Reads the driving input of a frame: keyboard (arrows and WASD, Space handbrake, R reset, C camera), gamepad,
/// the on-screen controls of the current scheme, and the controls a script or test holds.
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
        float steer = 0;
        if (input.IsDown(Key.Left) || input.IsDown(Key.A)) steer -= 1;
        if (input.IsDown(Key.Right) || input.IsDown(Key.D)) steer += 1;
        return new DrivingInput
        {
            Throttle = input.IsDown(Key.Up) || input.IsDown(Key.W) ? 1 : 0,
            Brake = input.IsDown(Key.Down) || input.IsDown(Key.S) ? 1 : 0,
            Steer = steer,
            Handbrake = input.IsDown(Key.Space),
            Reset = input.WasPressed(Key.R),
            Respawn = input.WasPressed(Key.Backspace),
            CycleCamera = input.WasPressed(Key.C),
        };
    }

    public static DrivingInput FromGamepad(InputState input)
    {
        float stick = input.GamepadStick.X;
        return new DrivingInput
        {
            Throttle = Math.Clamp(input.GamepadThrottle, 0, 1),
            Brake = Math.Clamp(input.GamepadBrake, 0, 1),
            Steer = MathF.Abs(stick) < 0.12f ? 0 : Math.Clamp(stick, -1, 1),
            Respawn = input.GamepadRespawnPressed,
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
