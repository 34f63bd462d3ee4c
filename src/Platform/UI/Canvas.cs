using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.UI;

/// <summary>
/// The root of a UI tree: its children are laid out against the 1280×720 reference canvas, scaled to the
/// window. Canvases draw in <see cref="SortOrder"/> (higher on top); inside one, later objects draw on top.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>Higher draws over lower (menus 0, loading overlays 10, ads 100).</summary>
    public int SortOrder { get; set; }

    internal long Registration { get; set; }

    protected internal override void OnAttached() => UiRouter.Current.Register(this);

    protected internal override void OnRemoved() => UiRouter.Current.Unregister(this);
}
