using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Records;

/// <summary>The "ghost of my best run" switch, for the pause panel and the settings; it stores "GhostOff" at once.</summary>
public static class GhostToggle
{
    /// <summary>A labelled switch, 300 × 56, with its top left corner at (<paramref name="x"/>, <paramref name="y"/>) of the parent.</summary>
    public static Toggle Build(Transform parent, float x, float y, Color? background = null)
    {
        var box = Ui.Panel(parent, "GhostSwitch", new UiRect(x, y, 300, 56), background ?? new Color(0.1f, 0.13f, 0.18f, 0.95f));
        Ui.Label(box.Transform, "GhostCaption", "GHOST OF BEST RUN", new UiRect(16, 0, 210, 56), TypeScale.Small, Color.White, TextAlignment.MiddleLeft);
        var toggle = Ui.Toggle(box.Transform, "GhostToggle", new UiRect(240, 10, 44, 36), GhostRun.Shown, on => GhostRun.Shown = on);
        // The stored value may change between builds of the panel (the other switch); each start shows it as stored.
        toggle.GameObject.AddComponent<GhostToggleSync>();
        return toggle;
    }
}
