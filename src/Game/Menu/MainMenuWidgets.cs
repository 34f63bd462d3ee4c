using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Menu;

/// <summary>
/// The menu scene's widget making, in one place, with the menu's look. Boxes are (x, y, width, height) in
/// reference pixels of the 1280×720 canvas, from the parent's top-left corner.
/// </summary>
internal static class MainMenuWidgets
{
    // See-through, so the slowly moving workshop shows behind every panel.
    public static readonly Color BackgroundColor = new(0.09f, 0.12f, 0.17f, 0.55f);
    public static readonly Color PanelColor = new(0.05f, 0.07f, 0.1f, 0.85f);
    public static readonly Color ButtonColor = new(0.95f, 0.55f, 0.1f);
    public static readonly Color BackColor = new(0.32f, 0.36f, 0.44f);
    public static readonly Color TextColor = new(0.96f, 0.96f, 0.94f);

    private static readonly Texture2D MarkRing = MainMenuPictures.Ring(new Color(0.2f, 0.9f, 0.3f));

    /// <summary>A panel; without a colour it is an empty box that only groups and places its children.</summary>
    public static GameObject Panel(string name, Transform parent, float x = 0, float y = 0, float w = 1280, float h = 720, Color? color = null)
    {
        var go = Ui.Node(parent, name, new UiRect(x, y, w, h));
        if (color is { } c)
        {
            go.AddComponent<Image>(i => i.Color = c);
        }
        return go;
    }

    /// <summary>A full-screen panel on the menu's background colour.</summary>
    public static GameObject Screen(string name, Transform parent) => Ui.FullPanel(parent, name, BackgroundColor).GameObject;

    public static Label Label(string name, Transform parent, string text, float x, float y, float w, float h, float size = 28,
        TextAlignment alignment = TextAlignment.MiddleLeft, Color? color = null) =>
        Ui.Label(parent, name, text, new UiRect(x, y, w, h), size, color ?? TextColor, alignment);

    public static GameObject Button(string name, Transform parent, string text, float x, float y, float w, float h, Action onClick, Color? color = null) =>
        Ui.Button(parent, name, text, new UiRect(x, y, w, h), onClick, color ?? ButtonColor, Math.Min(30, h * 0.45f)).GameObject;

    /// <summary>A button whose label is added after <paramref name="firstChildren"/> made its first children.</summary>
    public static GameObject Button(string name, Transform parent, string text, float x, float y, float w, float h, Action onClick, Color color,
        Action<Transform> firstChildren)
    {
        var go = Ui.Button(parent, name, "", new UiRect(x, y, w, h), onClick, color).GameObject;
        firstChildren(go.Transform);
        if (text.Length > 0)
        {
            Ui.Label(go.Transform, "Text", text, new UiRect(0, 0, w, h), Math.Min(30, h * 0.45f), Color.White).RectTransform.Stretch(4);
        }
        return go;
    }

    /// <summary>A selection mark: a green ring at the top-right corner of its option.</summary>
    public static GameObject Mark(string name, Transform parent, float optionWidth, float size = 30) =>
        Ui.Image(parent, name, new UiRect(optionWidth - size - 4, 4, size, size), MarkRing).GameObject;

    public static Slider Slider(string name, Transform parent, float x, float y, float w, float h, float min, float max, Action<float>? onChanged = null) =>
        Ui.Slider(parent, name, new UiRect(x, y, w, h), min, min, max, onChanged);

    public static Image Picture(string name, Transform parent, Texture2D? texture, float x, float y, float w, float h) =>
        Ui.Image(parent, name, new UiRect(x, y, w, h), texture);

    public static TextInput Input(string name, Transform parent, float x, float y, float w, float h, Action<string>? onSubmit = null) =>
        Ui.TextInput(parent, name, new UiRect(x, y, w, h), "", "Type your name", 28, onSubmit);

    /// <summary>A full-screen cover that takes every press meant for the panels beneath it.</summary>
    public static GameObject Overlay(string name, Transform parent, string text)
    {
        var overlay = Ui.Overlay(parent, name, new Color(0.02f, 0.03f, 0.05f, 0.97f));
        Ui.Label(overlay.Transform, "Text", text, new UiRect(0, 0, 1280, 720), 48, TextColor).RectTransform.Stretch();
        return overlay.GameObject;
    }
}
