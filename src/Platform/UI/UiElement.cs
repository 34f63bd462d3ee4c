using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// A widget on a scene object under a <see cref="Canvas"/>. Its box comes from the object's
/// <see cref="UI.RectTransform"/> (or its parent's box when it has none); the router lays it out every frame.
/// </summary>
public abstract class UiElement : Behaviour
{
    /// <summary>The box from the last layout, in reference pixels.</summary>
    public UiRect Rect { get; internal set; }

    /// <summary>The box from the last layout, in window pixels.</summary>
    public UiRect ScreenRect { get; internal set; }

    /// <summary>Reference pixels per design pixel of the ad-safe area it lies in (1 outside one).</summary>
    public float FrameScale { get; internal set; } = 1f;

    /// <summary>The object's placement box; added on first use.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Adds what this widget draws, in window pixels; <paramref name="scale"/> is window pixels per reference pixel.</summary>
    internal abstract void Emit(UiDrawList list, float scale);
}
