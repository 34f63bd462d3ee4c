using System.Numerics;
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// A horizontal slider from <see cref="MinValue"/> to <see cref="MaxValue"/> (0 to 1 unless set). Pressing or
/// dragging along it moves the value; every change runs <see cref="OnValueChanged"/>. The object's
/// <see cref="Image"/> is the track; the slider draws the fill and the handle over it.
/// </summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    public Color FillColor { get; set; } = new(0.2f, 0.6f, 0.95f);

    public Color HandleColor { get; set; } = Color.White;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            if (v == _value)
            {
                return;
            }
            _value = v;
            OnValueChanged.Invoke(v, GameObject.Name);
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    /// <summary>Sets the value without running the actions (a scene restoring a stored setting).</summary>
    public void SetValueWithoutNotify(float value) => _value = Clamp(value);

    private float Clamp(float v)
    {
        if (float.IsNaN(v))
        {
            return _value;
        }
        float lo = Math.Min(MinValue, MaxValue), hi = Math.Max(MinValue, MaxValue);
        return Math.Clamp(v, lo, hi);
    }

    internal override void OnPointerDown(Vector2 screenPoint) => SetFromPointer(screenPoint);

    internal override void OnDrag(Vector2 screenPoint) => SetFromPointer(screenPoint);

    internal override void Activate(Vector2 screenPoint) => SetFromPointer(screenPoint);

    private void SetFromPointer(Vector2 p)
    {
        var r = ScreenRect;
        if (r.Width <= 0)
        {
            return;
        }
        float t = Math.Clamp((p.X - r.X) / r.Width, 0, 1);
        Value = MinValue + (MaxValue - MinValue) * t;
    }

    internal override void Emit(UiDrawList list, float scale)
    {
        var r = ScreenRect;
        var tint = CurrentTint;
        float t = Math.Clamp(NormalizedValue, 0, 1);
        var fill = new UiRect(r.X, r.Y, r.Width * t, r.Height);
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = fill, Clip = r, Color = Mul(FillColor, tint) });
        float hw = Math.Max(4, r.Height * 0.6f);
        var handle = new UiRect(r.X + r.Width * t - hw / 2, r.Y - r.Height * 0.15f, hw, r.Height * 1.3f);
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = handle, Clip = handle, Color = Mul(HandleColor, tint) });
    }

    internal static Color Mul(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
