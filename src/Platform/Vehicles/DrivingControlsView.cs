using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Platform.Vehicles;

/// <summary>
/// Draws the on-screen driving controls of the current control scheme for the vehicle's
/// <see cref="Vehicles.OnScreenControls"/> model: pedals always; arrow buttons for touch buttons; a lean bar
/// for tilt; a wheel with a grip mark for the steering wheel. Pressed controls light up. It only shows what
/// the model reads from the pointer, so the mouse and a touch screen drive it the same way.
/// </summary>
public sealed class DrivingControlsView : Behaviour
{
    /// <summary>The vehicle whose controls are shown; when unset, the first active vehicle.</summary>
    public Vehicle? Target;

    private static readonly Color Idle = new(0.1f, 0.1f, 0.12f, 0.45f);
    private static readonly Color Lit = new(0.95f, 0.75f, 0.15f, 0.8f);
    private static readonly Color Text = new(1f, 1f, 1f, 0.95f);

    private Image _left = null!, _right = null!, _brake = null!, _throttle = null!;
    private Image _wheel = null!, _grip = null!, _tiltBar = null!, _tiltMark = null!;
    private bool _autoTarget;
    private GameObject _arrows = null!, _wheelGroup = null!, _tiltGroup = null!;

    public override void Start()
    {
        if (GameObject.GetComponent<Canvas>() is null)
        {
            GameObject.AddComponent<Canvas>(c => c.SortOrder = 5);
        }
        _arrows = Ui.FullNode(Transform, "Arrows");
        _left = Button(_arrows.Transform, "Left", "<");
        _right = Button(_arrows.Transform, "Right", ">");
        _brake = Button(Transform, "Brake", "BRAKE");
        _throttle = Button(Transform, "Throttle", "GAS");

        _wheelGroup = Ui.FullNode(Transform, "Wheel");
        _wheel = Ui.Image(_wheelGroup.Transform, "Rim", new UiRect(0, 0, 10, 10), Ring(96, 0.78f, new Color(1, 1, 1, 1)), Idle);
        _grip = Ui.Image(_wheelGroup.Transform, "Grip", new UiRect(0, 0, 10, 10), Ring(32, 0f, new Color(1, 1, 1, 1)), Lit);

        _tiltGroup = Ui.FullNode(Transform, "Tilt");
        _tiltBar = Ui.Panel(_tiltGroup.Transform, "Bar", new UiRect(0, 0, 10, 10), Idle);
        _tiltMark = Ui.Panel(_tiltGroup.Transform, "Mark", new UiRect(0, 0, 10, 10), Lit);
        Update();
    }

    private static Image Button(Transform parent, string name, string text)
    {
        var image = Ui.Panel(parent, name, new UiRect(0, 0, 10, 10), Idle);
        Ui.Label(image.Transform, "Text", text, new UiRect(0, 0, 10, 10), 26, Text).RectTransform.Stretch();
        return image;
    }

    /// <summary>A white disc (inner 0) or ring of a given inner radius fraction, anti-aliased at its edges.</summary>
    private static Texture2D Ring(int size, float inner, Color color)
    {
        var t = new Texture2D(inner > 0 ? "Ring" : "Disc", size, size);
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r)) / r;
                float a = Math.Clamp((1 - d) * r, 0, 1) * (inner > 0 ? Math.Clamp((d - inner) * r, 0, 1) : 1);
                t.SetPixel(x, y, color.WithAlpha(a));
            }
        }
        t.MarkChanged();
        return t;
    }

    public override void Update()
    {
        if (Target is null || (_autoTarget && !Target.IsActiveAndEnabled))
        {
            Target = GameObject.World.FindObjectOfType<Vehicle>();
            _autoTarget = true;
        }
        var model = Target?.OnScreenControls;
        var scheme = MobileControls.Current;
        var reference = UiRouter.Current.ReferenceSize;
        // The model works in window pixels; the same layout in reference pixels is where the canvas draws it.
        var l = OnScreenControls.Layout(reference);

        _arrows.SetActive(scheme == ControlScheme.TouchButtons);
        _wheelGroup.SetActive(scheme == ControlScheme.SteeringWheel);
        _tiltGroup.SetActive(scheme == ControlScheme.Tilt);

        Place(_left, l.Left, model?.LeftPressed == true);
        Place(_right, l.Right, model?.RightPressed == true);
        Place(_brake, l.Brake, model?.BrakePressed == true);
        Place(_throttle, l.Throttle, model?.ThrottlePressed == true);

        float r = l.WheelRadius;
        _wheel.RectTransform.Place(l.WheelCenter.X - r, l.WheelCenter.Y - r, 2 * r, 2 * r);
        float degrees = model?.WheelDegrees ?? 0;
        float a = degrees * MathF.PI / 180f;
        var grip = l.WheelCenter + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r * 0.89f;
        float g = r * 0.22f;
        _grip.RectTransform.Place(grip.X - g, grip.Y - g, 2 * g, 2 * g);
        _wheel.Color = degrees != 0 ? Lit.WithAlpha(0.6f) : Idle;

        var bar = l.TiltZone;
        float barY = bar.Y + bar.W - 24;
        _tiltBar.RectTransform.Place(bar.X + bar.Z * 0.1f, barY, bar.Z * 0.8f, 10);
        float steer = model?.Steer ?? 0;
        float markX = bar.X + bar.Z * 0.5f + steer * bar.Z * 0.4f;
        _tiltMark.RectTransform.Place(markX - 8, barY - 8, 16, 26);
    }

    private static void Place(Image image, Vector4 box, bool pressed)
    {
        image.RectTransform.Place(box.X, box.Y, box.Z, box.W);
        image.Color = pressed ? Lit : Idle;
    }
}
