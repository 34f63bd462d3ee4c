/*
 * Supplies the building blocks the classic scenes are assembled from. Everything starts with Node,
 * which makes a named object under an optional parent; the other object builders add a renderer,
 * label, button or audio source to it, or set whether it is active. Lit and Glow only make
 * materials.
 */
using System.Numerics;
using OffroadStunts.Game.Classic;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Scenes;

/// <summary>Small builders the classic scenes share: solid shapes, panels, labels and buttons.</summary>
internal static class ClassicSceneKit
{
    public static GameObject Node(string name, Transform? parent = null, Vector3? position = null)
    {
        var go = new GameObject(name, parent);
        // Without a position the transform is left untouched, as Solid also does for a missing
        // rotation or scale.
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

    public static GameObject Panel(string name, Transform parent, bool active = true)
    {
        var go = Node(name, parent);
        go.SetActive(active);
        return go;
    }

    public static ClassicLabel Label(string name, Transform parent, string text)
    {
        var go = Node(name, parent);
        return go.AddComponent<ClassicLabel>(l => l.text = text);
    }

    /// <summary>
    /// The caption is a separate child object named "Text". The component is returned rather than
    /// its object, so callers that need to show or hide the button go through its GameObject.
    /// </summary>
    public static ClassicButton Button(string name, Transform parent, string caption, Action onClick, bool interactable = true)
    {
        var go = Node(name, parent);
        Label("Text", go.Transform, caption);
        return go.AddComponent<ClassicButton>(b => { b.onClick = onClick; b.interactable = interactable; });
    }

    public static ClassicAudioSource Click(Transform parent) =>
        Node("Click", parent).AddComponent<ClassicAudioSource>();
}
