using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.UI;
using OffroadStunts.Platform.Vehicles;
using Raylib_cs;
using PColor = OffroadStunts.Platform.Rendering.Color;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// Draws the on-screen driving controls of the player's vehicle, as its model lays them out: pedal buttons,
/// and the arrow buttons or the steering wheel of the chosen scheme; a held control lights up.
/// </summary>
internal sealed class ControlsPainter(UiPainter text)
{
    // A dark glass face with a light rim and shadowed text: readable on snow, sand and grass alike.
    private static readonly PColor Idle = new(0.05f, 0.06f, 0.08f, 0.42f);
    private static readonly PColor Held = new(0.95f, 0.6f, 0.12f, 0.7f);
    private static readonly PColor Rim = new(1, 1, 1, 0.8f);
    private static readonly PColor Ink = new(1, 1, 1, 0.95f);
    private static readonly PColor InkShadow = new(0, 0, 0, 0.75f);

    public void Draw(Engine engine)
    {
        var vehicle = PlayerVehicle(engine);
        if (vehicle is null)
        {
            return;
        }
        var model = vehicle.OnScreenControls;
        if (!model.PointerDriving)
        {
            return;
        }
        var layout = OnScreenControls.Layout(engine.Input.ScreenSize);
        float u = layout.WheelRadius / 1.5f;
        Button(layout.Throttle, model.ThrottlePressed, "GAS", u);
        Button(layout.Brake, model.BrakePressed, "BRAKE", u);
        switch (model.Scheme)
        {
            case ControlScheme.TouchButtons:
                Button(layout.Left, model.LeftPressed, "<", u);
                Button(layout.Right, model.RightPressed, ">", u);
                break;
            case ControlScheme.SteeringWheel:
                Wheel(layout.WheelCenter, layout.WheelRadius, model.WheelDegrees);
                break;
        }
    }

    // The player's vehicle, found once and kept while it stays the player's: walking every object of a level
    // each frame to find it cost more than drawing the controls.
    private Vehicle? _vehicle;
    private int _objectsWhenMissed = -1;
    private int _framesSinceMiss;

    private Vehicle? PlayerVehicle(Engine engine)
    {
        if (_vehicle is { IsDestroyed: false, ReadsPlayerInput: true, IsActiveAndEnabled: true })
        {
            return _vehicle;
        }
        _vehicle = null;
        var objects = engine.World.Objects;
        // With no player vehicle (menus), look again when objects come or go, or a few times a second for one
        // switched on in place.
        if (objects.Count == _objectsWhenMissed && ++_framesSinceMiss < RecheckFrames)
        {
            return null;
        }
        _framesSinceMiss = 0;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy)
            {
                continue;
            }
            if (go.GetComponent<Vehicle>() is { ReadsPlayerInput: true, IsActiveAndEnabled: true } v)
            {
                _vehicle = v;
                _objectsWhenMissed = -1;
                return v;
            }
        }
        _objectsWhenMissed = objects.Count;
        return null;
    }

    private const int RecheckFrames = 10;

    private void Button(Vector4 r, bool held, string label, float u)
    {
        var box = new UiRect(r.X, r.Y, r.Z, r.W);
        var rect = new Rectangle(r.X, r.Y, r.Z, r.W);
        Raylib.DrawRectangleRounded(rect, 0.25f, 6, SceneRenderer.ToRl(held ? Held : Idle));
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.25f, 6, MathF.Max(2, u * 0.03f), SceneRenderer.ToRl(Rim));
        var shadow = new UiRect(box.X + 2, box.Y + 2, box.Width, box.Height);
        text.DrawOne(UiDrawCommand.TextIn(shadow, InkShadow, label, u * 0.3f, TextAlignment.MiddleCenter));
        text.DrawOne(UiDrawCommand.TextIn(box, Ink, label, u * 0.3f, TextAlignment.MiddleCenter));
    }

    private static void Wheel(Vector2 centre, float radius, float degrees)
    {
        var rim = SceneRenderer.ToRl(Rim);
        Raylib.DrawRing(centre, radius * 0.74f, radius * 1.04f, 0, 360, 48, SceneRenderer.ToRl(Idle));
        Raylib.DrawRing(centre, radius * 0.8f, radius * 0.96f, 0, 360, 48, rim);
        float a = degrees * MathF.PI / 180f;
        // Three spokes: left, right and down, turned with the wheel.
        for (int k = 0; k < 3; k++)
        {
            float s = a + k switch { 0 => -MathF.PI / 2, 1 => MathF.PI / 2, _ => MathF.PI };
            var dir = new Vector2(MathF.Sin(s), -MathF.Cos(s));
            Raylib.DrawLineEx(centre, centre + dir * radius * 0.8f, radius * 0.12f, rim);
        }
        Raylib.DrawCircleV(centre, radius * 0.2f, SceneRenderer.ToRl(Held));
    }
}
