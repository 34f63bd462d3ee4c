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

    public const float CardRadius = 16;
    public const float ButtonRadius = 12;

    private static readonly Texture2D MarkRing = MainMenuPictures.Ring(new Color(0.2f, 0.9f, 0.3f));

    /// <summary>A panel; without a colour it is an empty box that only groups and places its children.</summary>
    public static GameObject Panel(string name, Transform parent, float x = 0, float y = 0, float w = 1280, float h = 720, Color? color = null)
    {
        var go = Ui.Node(parent, name, new UiRect(x, y, w, h));
        if (color is { } c)
        {
            go.AddComponent<Image>(i =>
            {
                i.Color = c;
                i.CornerRadius = CardRadius;
                i.ShadowSize = 12;
                i.IsCard = true;
            });
        }
        return go;
    }

    /// <summary>A full-screen panel on the menu's background colour, its widgets kept clear of the banners.</summary>
    public static GameObject Screen(string name, Transform parent)
    {
        var screen = Ui.FullPanel(parent, name, BackgroundColor).GameObject;
        AdSafe(screen);
        return screen;
    }

    /// <summary>
    /// Lays the panel's widgets out as a 1280×720 design that leaves the top band (top banner) and the
    /// bottom-right corner (large banner) free, scaled and moved so that the banners on screen stay off them.
    /// </summary>
    public static void AdSafe(GameObject panel) =>
        panel.AddComponent<AdSafeArea>(a =>
        {
            a.TopReserve = 110;
            a.CornerReserve = new System.Numerics.Vector2(402, 336);
            a.ReservedCorners = AdCorners.BottomRight;
        });

    /// <summary>Rounded corners and a small shadow for a button made by the toolkit.</summary>
    public static GameObject Styled(GameObject button)
    {
        if (button.GetComponent<Image>() is { } image)
        {
            image.CornerRadius = ButtonRadius;
            image.ShadowSize = 5;
        }
        return button;
    }

    /// <summary>An option button whose chosen state (not interactable) is drawn as chosen, not as greyed out.</summary>
    public static GameObject Option(GameObject button)
    {
        button.GetComponent<Selectable>()!.ShowsSelection = true;
        return button;
    }

    public static Label Label(string name, Transform parent, string text, float x, float y, float w, float h, float size = TypeScale.Body,
        TextAlignment alignment = TextAlignment.MiddleLeft, Color? color = null) =>
        Ui.Label(parent, name, text, new UiRect(x, y, w, h), size, color ?? TextColor, alignment);

    public static GameObject Button(string name, Transform parent, string text, float x, float y, float w, float h, Action onClick, Color? color = null) =>
        Styled(Ui.Button(parent, name, text, new UiRect(x, y, w, h), onClick, color ?? ButtonColor, TextSizeFor(h)).GameObject);

    // Button text from the type scale: heading on big buttons, body on most, small on short ones.
    private static float TextSizeFor(float h) => h >= 76 ? TypeScale.Heading : h >= 50 ? TypeScale.Body : TypeScale.Small;

    /// <summary>A button whose label is added after <paramref name="firstChildren"/> made its first children.</summary>
    public static GameObject Button(string name, Transform parent, string text, float x, float y, float w, float h, Action onClick, Color color,
        Action<Transform> firstChildren)
    {
        var go = Styled(Ui.Button(parent, name, "", new UiRect(x, y, w, h), onClick, color).GameObject);
        firstChildren(go.Transform);
        if (text.Length > 0)
        {
            Ui.Label(go.Transform, "Text", text, new UiRect(0, 0, w, h), TextSizeFor(h), Color.White).RectTransform.Stretch(4);
        }
        return go;
    }

    /// <summary>
    /// A selection mark: the chosen option is outlined in gold and tinted, with a green ring at its top-right
    /// corner. It fills its option and takes no presses.
    /// </summary>
    public static GameObject Mark(string name, Transform parent, float optionWidth, float size = 30)
    {
        var mark = Ui.FullNode(parent, name);
        mark.AddComponent<Image>(i =>
        {
            i.Color = new Color(1f, 0.82f, 0.2f, 0.16f);
            i.OutlineColor = Image.SelectedOutline;
            i.OutlineWidth = 4;
            i.CornerRadius = ButtonRadius;
        });
        Ui.Image(mark.Transform, "Ring", new UiRect(optionWidth - size - 4, 4, size, size), MarkRing);
        return mark;
    }

    public static Slider Slider(string name, Transform parent, float x, float y, float w, float h, float min, float max, Action<float>? onChanged = null) =>
        Ui.Slider(parent, name, new UiRect(x, y, w, h), min, min, max, onChanged);

    public static Image Picture(string name, Transform parent, Texture2D? texture, float x, float y, float w, float h) =>
        Ui.Image(parent, name, new UiRect(x, y, w, h), texture);

    public static TextInput Input(string name, Transform parent, float x, float y, float w, float h, Action<string>? onSubmit = null) =>
        Ui.TextInput(parent, name, new UiRect(x, y, w, h), "", "Type your name", TypeScale.Body, onSubmit);

    /// <summary>A full-screen cover that takes every press meant for the panels beneath it.</summary>
    public static GameObject Overlay(string name, Transform parent, string text)
    {
        var overlay = Ui.Overlay(parent, name, new Color(0.02f, 0.03f, 0.05f, 0.97f));
        Ui.Label(overlay.Transform, "Text", text, new UiRect(0, 0, 1280, 720), TypeScale.Title, TextColor).RectTransform.Stretch();
        return overlay.GameObject;
    }
}
