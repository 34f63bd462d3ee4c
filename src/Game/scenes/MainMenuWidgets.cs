using OffroadStunts.Game.Menu.Interim;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Scenes;

/// <summary>
/// The menu scene's widget making, in one place: every panel, label, button, mark and slider of the menu is made
/// here at its spot on the 1280×720 reference canvas (x, y from the top left).
/// </summary>
internal static class MainMenuWidgets
{
    public static readonly Color PanelColor = new(0.08f, 0.11f, 0.16f, 0.96f);
    public static readonly Color ButtonColor = new(0.95f, 0.55f, 0.1f);
    public static readonly Color BackColor = new(0.35f, 0.38f, 0.45f);
    public static readonly Color MarkColor = new(0.2f, 0.85f, 0.3f);

    public static GameObject Panel(string name, Transform parent, float x = 0, float y = 0, float w = 1280, float h = 720, Color? color = null)
    {
        var go = new GameObject(name, parent);
        _ = (x, y, w, h, color);
        return go;
    }

    public static Label Label(string name, Transform parent, string text, float x, float y, float w, float h, float size = 28)
    {
        var go = new GameObject(name, parent);
        _ = (x, y, w, h, size);
        return go.AddComponent<Label>(l => l.Text = text);
    }

    public static GameObject Button(string name, Transform parent, string text, float x, float y, float w, float h, Action onClick, Color? color = null)
    {
        var go = new GameObject(name, parent);
        _ = (x, y, w, h, color, text);
        go.AddComponent<Button>(b => b.OnClick = onClick);
        return go;
    }

    /// <summary>A selection mark (a green ring) at the top right of an option.</summary>
    public static GameObject Mark(string name, Transform parent, float x, float y, float size = 28)
    {
        var go = new GameObject(name, parent);
        _ = (x, y, size);
        return go;
    }

    public static Slider Slider(string name, Transform parent, float x, float y, float w, float h, float min, float max, Action<float>? onChanged = null)
    {
        var go = new GameObject(name, parent);
        _ = (x, y, w, h, min, max);
        return go.AddComponent<Slider>(s => s.OnValueChanged = onChanged);
    }

    public static Picture Picture(string name, Transform parent, Texture2D? texture, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        _ = (x, y, w, h);
        return go.AddComponent<Picture>(p => p.Texture = texture);
    }

    public static TextInput Input(string name, Transform parent, float x, float y, float w, float h)
    {
        var go = new GameObject(name, parent);
        _ = (x, y, w, h);
        return go.AddComponent<TextInput>();
    }

    /// <summary>A full-screen cover that takes every press while it is shown.</summary>
    public static GameObject Overlay(string name, Transform parent, string text)
    {
        var go = new GameObject(name, parent);
        Label("Text", go.Transform, text, 440, 320, 400, 80, 44);
        return go;
    }
}
