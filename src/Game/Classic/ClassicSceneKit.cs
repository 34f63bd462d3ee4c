using System.Numerics;
using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Classic;

/// <summary>Small builders the classic scenes share: solid shapes, panels, labels and buttons in one look.</summary>
internal static class ClassicSceneKit
{
    public static readonly Color PanelColor = new(0.1f, 0.14f, 0.2f, 0.9f);
    public static readonly Color HudColor = new(0f, 0f, 0f, 0.45f);
    public static readonly Color ButtonColor = new(0.95f, 0.6f, 0.1f);
    public static readonly Color TitleColor = new(1f, 0.85f, 0.3f);

    public static GameObject Node(string name, Transform? parent = null, Vector3? position = null)
    {
        var go = new GameObject(name, parent);
        if (position is { } p)
        {
            go.Transform.LocalPosition = p;
        }
        return go;
    }

    public static GameObject Solid(string name, Transform? parent, Mesh mesh, Material material, Vector3 position, Vector3? euler = null, Vector3? scale = null)
    {
        var go = Node(name, parent, position);
        if (euler is { } e)
        {
            go.Transform.LocalEulerAngles = e;
        }
        if (scale is { } s)
        {
            go.Transform.LocalScale = s;
        }
        go.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = material; });
        return go;
    }

    public static Material Lit(string name, Color color) => new(name, color);

    public static Material Glow(string name, Color color) => new(name, color) { Unlit = true, Emission = color };

    /// <summary>A centred dialog panel of the given size, with its title along the top.</summary>
    public static GameObject Dialog(Transform canvas, string name, string title, float width, float height, bool active = false, Vector2? offset = null)
    {
        var panel = Ui.Panel(canvas, name, new UiRect((Canvas.ReferenceWidth - width) / 2, (Canvas.ReferenceHeight - height) / 2, width, height), PanelColor);
        // A little right of and below the centre, clear of the top and bottom-left banners, unless the caller
        // places it (in a box the banners already leave free).
        panel.RectTransform.Anchor(Ui.Anchors.Center, offset ?? new Vector2(90, 60), new Vector2(width, height));
        panel.CornerRadius = 18;
        panel.ShadowSize = 14;
        panel.IsCard = true;
        Ui.Label(panel.Transform, "Title", title, new UiRect(0, 16, width, 60), TypeScale.Title, TitleColor);
        panel.GameObject.SetActive(active);
        return panel.GameObject;
    }

    /// <summary>A message in large letters across the middle of the screen (its label is the child "Text").</summary>
    public static GameObject Banner(Transform canvas, string name, string text, Color color)
    {
        // Between the HUD row and the dialogs.
        var node = Ui.Node(canvas, name, new UiRect(0, 0, 900, 76));
        node.GetComponent<RectTransform>()!.Anchor(Ui.Anchors.Top, new Vector2(0, 196), new Vector2(900, 76));
        node.AddComponent<Image>(i =>
        {
            i.Color = HudColor;
            i.CornerRadius = 14;
        });
        Ui.Label(node.Transform, "Text", text, new UiRect(0, 0, 900, 76), TypeScale.Title, color).RectTransform.Stretch();
        node.SetActive(false);
        return node;
    }

    /// <summary>A button in a column of a dialog: row 0 just under the title.</summary>
    public static Button DialogButton(GameObject dialog, string name, string text, int row, Action onClick, float width = 300)
    {
        var box = dialog.GetComponent<RectTransform>()!.SizeDelta;
        var button = Ui.Button(dialog.Transform, name, text, new UiRect((box.X - width) / 2, 100 + row * 76, width, 60), onClick, ButtonColor);
        var face = button.GetComponent<Image>()!;
        face.CornerRadius = 12;
        face.ShadowSize = 5;
        return button;
    }

    /// <summary>A full-screen loading cover that takes every press while it shows.</summary>
    public static GameObject Loading(Transform canvas)
    {
        var cover = Ui.Overlay(canvas, "LoadingPanel", new Color(0.05f, 0.06f, 0.08f, 0.92f));
        Ui.Label(cover.Transform, "Text", "Loading…", new UiRect(0, 0, 400, 80), TypeScale.Title, Color.White).RectTransform.Anchor(Ui.Anchors.Center, Vector2.Zero, new Vector2(400, 80));
        cover.GameObject.SetActive(false);
        return cover.GameObject;
    }

    private static readonly Lazy<AudioClip> ClickClip = new(AudioClips.Click);

    public static AudioSource Click(Transform parent) =>
        Node("Click", parent).AddComponent<AudioSource>(a => a.Clip = ClickClip.Value);
}
