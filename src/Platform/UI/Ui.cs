using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// Shorthands for building UI in code. Boxes are (x, y, width, height) in reference pixels from the parent's
/// top-left corner; change the anchors afterwards through the widget's <see cref="UiElement.RectTransform"/>.
/// Each widget is a component on its own scene object under <paramref name="parent"/>.
/// </summary>
public static class Ui
{
    /// <summary>A root object with a <see cref="Canvas"/>; everything under it is UI.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        return go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
    }

    /// <summary>A new child object with a box placed at (x, y) of the parent with size (w, h).</summary>
    public static GameObject Node(Transform parent, string name, UiRect box)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>(r => r.Place(box.X, box.Y, box.Width, box.Height));
        return go;
    }

    /// <summary>A new child object that fills its parent.</summary>
    public static GameObject FullNode(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>(r => r.Stretch());
        return go;
    }

    /// <summary>A coloured panel (an <see cref="UI.Image"/>) with a fixed box.</summary>
    public static Image Panel(Transform parent, string name, UiRect box, Color color) =>
        Node(parent, name, box).AddComponent<Image>(i => i.Color = color);

    /// <summary>A coloured panel that fills its parent.</summary>
    public static Image FullPanel(Transform parent, string name, Color color) =>
        FullNode(parent, name).AddComponent<Image>(i => i.Color = color);

    /// <summary>A picture, tinted by <paramref name="tint"/> (white: as it is).</summary>
    public static Image Image(Transform parent, string name, UiRect box, Texture2D? texture, Color? tint = null) =>
        Node(parent, name, box).AddComponent<Image>(i =>
        {
            i.Texture = texture;
            i.Color = tint ?? Color.White;
        });

    /// <summary>A full-screen overlay that takes every press meant for what lies beneath (loading panels, ads).</summary>
    public static Image Overlay(Transform parent, string name, Color color) =>
        FullNode(parent, name).AddComponent<Image>(i =>
        {
            i.Color = color;
            i.BlocksPointer = true;
        });

    public static Label Label(Transform parent, string name, string text, UiRect box, float size = 24, Color? color = null, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        Node(parent, name, box).AddComponent<Label>(l =>
        {
            l.Text = text;
            l.FontSize = size;
            l.Alignment = alignment;
            if (color is { } c)
            {
                l.Color = c;
            }
        });

    /// <summary>
    /// A button: an <see cref="UI.Image"/> of <paramref name="color"/> with a centred label child named "Text",
    /// running <paramref name="onClick"/> (if given) when clicked.
    /// </summary>
    public static Button Button(Transform parent, string name, string text, UiRect box, Action? onClick = null, Color? color = null, float textSize = TypeScale.Body, Color? textColor = null)
    {
        var go = Node(parent, name, box);
        go.AddComponent<Image>(i => i.Color = color ?? new Color(0.95f, 0.6f, 0.1f));
        var button = go.AddComponent<Button>();
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        if (text.Length > 0)
        {
            Label(go.Transform, "Text", text, new UiRect(0, 0, box.Width, box.Height), textSize, textColor ?? Color.White).RectTransform.Stretch(4);
        }
        return button;
    }

    /// <summary>A slider over a track of <paramref name="trackColor"/>, from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static Slider Slider(Transform parent, string name, UiRect box, float value = 0, float min = 0, float max = 1, Action<float>? onValueChanged = null, Color? trackColor = null)
    {
        var go = Node(parent, name, box);
        go.AddComponent<Image>(i => i.Color = trackColor ?? new Color(0.25f, 0.25f, 0.28f));
        var slider = go.AddComponent<Slider>(s =>
        {
            s.MinValue = min;
            s.MaxValue = max;
            s.SetValueWithoutNotify(value);
        });
        if (onValueChanged is not null)
        {
            slider.OnValueChanged.AddListener(onValueChanged);
        }
        return slider;
    }

    /// <summary>A one-line text field on a light background.</summary>
    public static TextInput TextInput(Transform parent, string name, UiRect box, string text = "", string placeholder = "", float size = 24, Action<string>? onSubmit = null)
    {
        var go = Node(parent, name, box);
        go.AddComponent<Image>(i => i.Color = new Color(0.96f, 0.96f, 0.96f));
        var input = go.AddComponent<TextInput>(t =>
        {
            t.FontSize = size;
            t.Placeholder = placeholder;
        });
        input.SetTextWithoutNotify(text);
        if (onSubmit is not null)
        {
            input.OnSubmit.AddListener(onSubmit);
        }
        return input;
    }

    /// <summary>An on/off mark in a box; without a <see cref="Toggle.Mark"/> object it draws a filled square while on.</summary>
    public static Toggle Toggle(Transform parent, string name, UiRect box, bool isOn = false, Action<bool>? onValueChanged = null)
    {
        var go = Node(parent, name, box);
        go.AddComponent<Image>(i => i.Color = new Color(0.9f, 0.9f, 0.9f));
        var toggle = go.AddComponent<Toggle>(t => t.SetIsOnWithoutNotify(isOn));
        if (onValueChanged is not null)
        {
            toggle.OnValueChanged.AddListener(onValueChanged);
        }
        return toggle;
    }

    /// <summary>A progress bar (0 to 1) with a fixed box.</summary>
    public static ProgressBar ProgressBar(Transform parent, string name, UiRect box, Color? fill = null) =>
        Node(parent, name, box).AddComponent<ProgressBar>(p =>
        {
            if (fill is { } f)
            {
                p.FillColor = f;
            }
        });

    /// <summary>Anchor points of the parent's box for <see cref="RectTransform.Anchor"/>.</summary>
    public static class Anchors
    {
        public static Vector2 TopLeft => new(0, 0);
        public static Vector2 Top => new(0.5f, 0);
        public static Vector2 TopRight => new(1, 0);
        public static Vector2 Left => new(0, 0.5f);
        public static Vector2 Center => new(0.5f, 0.5f);
        public static Vector2 Right => new(1, 0.5f);
        public static Vector2 BottomLeft => new(0, 1);
        public static Vector2 Bottom => new(0.5f, 1);
        public static Vector2 BottomRight => new(1, 1);
    }
}
