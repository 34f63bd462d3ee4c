using System.Numerics;
using OffroadStunts.Platform.Input;

namespace OffroadStunts.Platform.Vehicles;

/// <summary>
/// The on-screen driving controls as a model: where each scheme's buttons and wheel sit on a screen of a given
/// size, and what the pointer does to them. The window draws them from <see cref="Layout"/> and the state here.
/// </summary>
public sealed class OnScreenControls
{
    /// <summary>Largest turn of the drawn steering wheel, degrees, for full steer.</summary>
    public const float WheelMaxDegrees = 120f;

    private bool _wheelHeld;
    private float _wheelGrabAngle;
    private float _wheelGrabDegrees;

    /// <summary>Screen rectangles (x, y, width, height in pixels) for a screen of <paramref name="screen"/>.</summary>
    public readonly record struct ControlsLayout(Vector4 Left, Vector4 Right, Vector4 Brake, Vector4 Throttle, Vector2 WheelCenter, float WheelRadius, Vector4 TiltZone);

    public static ControlsLayout Layout(Vector2 screen)
    {
        float u = MathF.Min(screen.X, screen.Y) / 720f * 100f; // one button ≈ 100 px on a 720-high screen
        float pad = u * 0.3f;
        var left = new Vector4(pad, screen.Y - pad - u * 1.2f, u * 1.2f, u * 1.2f);
        var right = new Vector4(pad * 2 + u * 1.2f, left.Y, u * 1.2f, u * 1.2f);
        var throttle = new Vector4(screen.X - pad - u, screen.Y - pad - u * 1.8f, u, u * 1.8f);
        var brake = new Vector4(throttle.X - pad - u, screen.Y - pad - u * 1.2f, u, u * 1.2f);
        var wheelCenter = new Vector2(pad + u * 1.5f, screen.Y - pad - u * 1.5f);
        var tilt = new Vector4(0, screen.Y * 0.35f, brake.X - pad, screen.Y * 0.65f);
        return new ControlsLayout(left, right, brake, throttle, wheelCenter, u * 1.5f, tilt);
    }

    public ControlScheme Scheme { get; private set; } = ControlScheme.TouchButtons;

    public bool LeftPressed { get; private set; }

    public bool RightPressed { get; private set; }

    public bool BrakePressed { get; private set; }

    public bool ThrottlePressed { get; private set; }

    /// <summary>The drawn steering wheel's turn in degrees (positive clockwise).</summary>
    public float WheelDegrees { get; private set; }

    /// <summary>Steer this model gives, -1..1.</summary>
    public float Steer { get; private set; }

    /// <summary>
    /// The pointer drives: set by a press on the driving part of the screen (below the HUD's top band),
    /// cleared when keys or a gamepad drive. The controls are drawn only while it holds, so they never hide
    /// the road from a keyboard player.
    /// </summary>
    public bool PointerDriving { get; private set; }

    /// <summary>Turns this frame's pointer into steer and pedals for <paramref name="scheme"/>.</summary>
    public DrivingInput Update(InputState input, ControlScheme scheme)
    {
        Scheme = scheme;
        var layout = Layout(input.ScreenSize);
        var p = input.PointerPosition;
        bool down = input.PointerDown;
        if (input.PointerPressed && p.Y >= layout.TiltZone.Y)
        {
            PointerDriving = true;
        }
        else if (KeysOrPadDrive(input))
        {
            PointerDriving = false;
        }
        ThrottlePressed = down && Inside(layout.Throttle, p);
        BrakePressed = down && Inside(layout.Brake, p);
        LeftPressed = RightPressed = false;
        float steer = 0;
        switch (scheme)
        {
            case ControlScheme.TouchButtons:
                LeftPressed = down && Inside(layout.Left, p);
                RightPressed = down && Inside(layout.Right, p);
                steer = (RightPressed ? 1 : 0) - (LeftPressed ? 1 : 0);
                _wheelHeld = false;
                WheelDegrees = 0;
                break;
            case ControlScheme.Tilt:
                // The pointer's horizontal position over the screen leans the vehicle, as tilting a phone would.
                if (down && !ThrottlePressed && !BrakePressed)
                {
                    float half = MathF.Max(1, input.ScreenSize.X / 2);
                    float x = (p.X - half) / half;
                    steer = MathF.Abs(x) < 0.06f ? 0 : Math.Clamp(x * 1.25f, -1, 1);
                }
                _wheelHeld = false;
                WheelDegrees = 0;
                break;
            case ControlScheme.SteeringWheel:
                steer = DragWheel(input, layout);
                break;
        }
        Steer = steer;
        return new DrivingInput
        {
            Steer = steer,
            Throttle = ThrottlePressed ? 1 : 0,
            Brake = BrakePressed ? 1 : 0,
        };
    }

    private static bool KeysOrPadDrive(InputState input) =>
        input.IsDown(Key.Up) || input.IsDown(Key.Down) || input.IsDown(Key.Left) || input.IsDown(Key.Right)
        || input.IsDown(Key.W) || input.IsDown(Key.A) || input.IsDown(Key.S) || input.IsDown(Key.D)
        || input.GamepadStick.LengthSquared() > 0.04f || input.GamepadThrottle > 0.1f || input.GamepadBrake > 0.1f;

    private float DragWheel(InputState input, ControlsLayout layout)
    {
        var p = input.PointerPosition;
        var d = p - layout.WheelCenter;
        float angle = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI; // 0 at the top, clockwise positive (y grows down)
        if (input.PointerPressed && d.Length() <= layout.WheelRadius * 1.2f)
        {
            _wheelHeld = true;
            _wheelGrabAngle = angle;
            _wheelGrabDegrees = WheelDegrees;
        }
        if (!input.PointerDown)
        {
            _wheelHeld = false;
        }
        if (_wheelHeld)
        {
            float delta = angle - _wheelGrabAngle;
            if (delta > 180) delta -= 360;
            if (delta < -180) delta += 360;
            WheelDegrees = Math.Clamp(_wheelGrabDegrees + delta, -WheelMaxDegrees, WheelMaxDegrees);
        }
        else
        {
            // A released wheel springs back to the centre.
            WheelDegrees = MathF.Abs(WheelDegrees) < 4 ? 0 : WheelDegrees * 0.75f;
        }
        return WheelDegrees / WheelMaxDegrees;
    }

    private static bool Inside(Vector4 r, Vector2 p) => p.X >= r.X && p.X <= r.X + r.Z && p.Y >= r.Y && p.Y <= r.Y + r.W;
}
