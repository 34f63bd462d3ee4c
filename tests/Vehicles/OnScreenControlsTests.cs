/*
 * Checks how pointer, keys and gamepad stick become steer, throttle and brake under each control
 * scheme. The pointer tests pass a fresh InputState to OnScreenControls.Update for each simulated
 * frame, so whatever lasts between frames, such as a grabbed wheel, lives in the model and the
 * same model must be reused. Positions come from OnScreenControls.Layout for a fixed screen size,
 * so the tests follow the layout if it moves. The last tests go through VehicleInput.Read and the
 * static MobileControls.Current, and run inside a test host.
 */
using System.Numerics;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Tests.Vehicles;

/// <summary>What the pointer does to each scheme's on-screen controls.</summary>
public class OnScreenControlsTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// The vector holds corner X and Y, then width Z and height W: (10, 20, 100, 50) has its centre
    /// at (60, 45).
    /// </summary>
    private static Vector2 Centre(Vector4 r) => new(r.X + r.Z / 2, r.Y + r.W / 2);

    /// <summary>A frame's pointer: just pressed, held from an earlier frame, or up.</summary>
    private static InputState Pointer(Vector2 at, bool down, bool pressedNow = false)
    {
        var input = new InputState { ScreenSize = Screen };
        // A held pointer is put down and the frame ended first. Setting it down again then
        // continues the old press, so the model sees no new one.
        if (down && !pressedNow)
        {
            input.SetPointer(at, true);
            input.EndFrame();
        }
        input.SetPointer(at, down);
        return input;
    }

    public static TheoryData<ControlScheme, string, float, float, float> Presses()
    {
        var l = OnScreenControls.Layout(Screen);
        // In the tilt row the expected steer is worked out from the button's centre, so it stays
        // right wherever the layout puts that button.
        return new()
        {
            // scheme, what, steer, throttle, brake
            { ControlScheme.TouchButtons, "left", -1, 0, 0 },
            { ControlScheme.TouchButtons, "right", 1, 0, 0 },
            { ControlScheme.TouchButtons, "throttle", 0, 1, 0 },
            { ControlScheme.TouchButtons, "brake", 0, 0, 1 },
            { ControlScheme.Tilt, "throttle", 0, 1, 0 },
            { ControlScheme.Tilt, "brake", 0, 0, 1 },
            { ControlScheme.SteeringWheel, "throttle", 0, 1, 0 },
            // The arrow buttons are not part of the tilt scheme: a press there is a lean to the left.
            { ControlScheme.Tilt, "left", Math.Clamp((Centre(l.Left).X - 640) / 640 * 1.25f, -1, 1), 0, 0 },
        };
    }

    [Theory]
    [MemberData(nameof(Presses))]
    public void Pointer_on_a_control_gives_its_input(ControlScheme scheme, string what, float steer, float throttle, float brake)
    {
        var l = OnScreenControls.Layout(Screen);
        var at = what switch
        {
            "left" => Centre(l.Left),
            "right" => Centre(l.Right),
            "throttle" => Centre(l.Throttle),
            _ => Centre(l.Brake),
        };
        var model = new OnScreenControls();
        var input = model.Update(Pointer(at, down: true, pressedNow: true), scheme);
        Assert.Equal(steer, input.Steer, 3);
        Assert.Equal(throttle, input.Throttle);
        Assert.Equal(brake, input.Brake);

        // The same model gets the release: the pedals must drop to 0 in the very next update.
        var released = model.Update(Pointer(at, down: false), scheme);
        Assert.Equal(0f, released.Throttle);
        Assert.Equal(0f, released.Brake);
    }

    /// <summary>
    /// Steer is the distance from the middle, divided by half the width, times 1.25, held within -1
    /// and 1. For x = 1000 that is 360 / 640 * 1.25 = 0.703; for x = 100 it is -1.055, cut to -1.
    /// Full lock is therefore reached 512 pixels from the middle.
    /// </summary>
    [Theory]
    [InlineData(640f, 0f)]
    [InlineData(1000f, 0.703f)]
    [InlineData(100f, -1f)]
    public void Tilt_steers_from_the_pointers_horizontal_position(float x, float steer)
    {
        var model = new OnScreenControls();
        var input = model.Update(Pointer(new Vector2(x, 300), down: true), ControlScheme.Tilt);
        Assert.Equal(steer, input.Steer, 2);
    }

    [Fact]
    public void Steering_wheel_follows_the_drag_and_springs_back_when_let_go()
    {
        var l = OnScreenControls.Layout(Screen);
        var model = new OnScreenControls();
        // Both points lie at 0.8 of the radius, inside the wheel: one straight above the centre,
        // one to its right.
        var top = l.WheelCenter - new Vector2(0, l.WheelRadius * 0.8f);
        var side = l.WheelCenter + new Vector2(l.WheelRadius * 0.8f, 0);
        // The press has to begin on the wheel to grab it; the next update only continues the drag.
        model.Update(Pointer(top, down: true, pressedNow: true), ControlScheme.SteeringWheel);
        // A quarter turn clockwise: 90 of 120 degrees.
        var input = model.Update(Pointer(side, down: true), ControlScheme.SteeringWheel);
        Assert.Equal(90f, model.WheelDegrees, 1);
        Assert.Equal(0.75f, input.Steer, 2);

        for (int i = 0; i < 30; i++)
        {
            // The wheel returns over several updates, so 30 are run before an exact 0 is expected.
            input = model.Update(Pointer(side, down: false), ControlScheme.SteeringWheel);
        }
        Assert.Equal(0f, input.Steer);

        // A press away from the wheel does not grab it.
        model.Update(Pointer(new Vector2(640, 100), down: true, pressedNow: true), ControlScheme.SteeringWheel);
        // The pointer is now over the wheel, but its press began elsewhere, so moving there while
        // held does not steer.
        Assert.Equal(0f, model.Update(Pointer(side, down: true), ControlScheme.SteeringWheel).Steer);
    }

    [Fact]
    public void Devices_combine_and_every_device_works_under_every_scheme()
    {
        foreach (var scheme in Enum.GetValues<ControlScheme>())
        {
            MobileControlsScope(scheme, () =>
            {
                var input = new InputState { ScreenSize = Screen };
                input.SetKey(Key.W, true);
                input.GamepadStick = new Vector2(-0.6f, 0);
                var read = VehicleInput.Read(input, new OnScreenControls());
                Assert.Equal(1f, read.Throttle);
                Assert.Equal(-0.6f, read.Steer, 3);
                // The stick is still at -0.6. The result is the key's full 1, not the sum of 0.4.
                input.SetKey(Key.Right, true);
                Assert.Equal(1f, VehicleInput.Read(input, new OnScreenControls()).Steer);
            });
        }
    }

    private static void MobileControlsScope(ControlScheme scheme, Action body)
    {
        // The host stays alive until the body has run, so the scheme is set and used within its
        // lifetime.
        using var host = Support.TestHost.WithScene(_ => { });
        MobileControls.Current = scheme;
        body();
    }

    [Fact]
    public void Unknown_scheme_is_refused_and_the_setting_stays()
    {
        using var host = Support.TestHost.WithScene(_ => { });
        MobileControls.Current = ControlScheme.SteeringWheel;
        // C# lets any integer be cast to an enum, so the setter itself has to reject a value with
        // no member.
        MobileControls.Current = (ControlScheme)7;
        Assert.Equal(ControlScheme.SteeringWheel, MobileControls.Current);
        Assert.Contains(host.LogLines, l => l.Contains("control scheme 7 does not exist; staying with SteeringWheel", StringComparison.Ordinal));
    }
}
