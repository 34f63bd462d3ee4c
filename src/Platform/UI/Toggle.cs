using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// A mark that switches on and off. A press flips it. When <see cref="Mark"/> is set, that object is shown
/// while on and hidden while off; without one the toggle draws a filled square in its box.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public GameObject? Mark { get; set; }

    public Color MarkColor { get; set; } = new(0.2f, 0.8f, 0.3f);

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (value == _isOn)
            {
                return;
            }
            _isOn = value;
            Mark?.SetActive(value);
            OnValueChanged.Invoke(value, GameObject.Name);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        Mark?.SetActive(value);
    }

    internal override void Activate(Vector2 screenPoint) => IsOn = !IsOn;

    internal override void Emit(UiDrawList list, float scale)
    {
        if (!_isOn || Mark is not null)
        {
            return;
        }
        var r = ScreenRect;
        var inner = r.Inset(Math.Min(r.Width, r.Height) * 0.22f);
        list.Add(new UiDrawCommand { Kind = UiDrawKind.Rect, Rect = inner, Clip = inner, Color = Slider.Mul(MarkColor, CurrentTint) });
    }
}
