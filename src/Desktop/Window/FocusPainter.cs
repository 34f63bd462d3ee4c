using OffroadStunts.Platform.UI;
using Raylib_cs;

namespace OffroadStunts.Desktop.Window;

/// <summary>
/// The look of the widget the keys and pad act on: a thick amber frame just outside its box, edged in dark so
/// it stands out on light buttons and dark panels alike, with a faint wash over the widget.
/// </summary>
internal static class FocusPainter
{
    public static void Draw(in UiDrawCommand c)
    {
        float scale = c.FontSize > 0 ? c.FontSize : 1f;
        float gap = 4 * scale, thick = Math.Max(2f, 5 * scale), edge = Math.Max(1f, 2 * scale);
        var r = c.Rect;
        var color = SceneRenderer.ToRl(c.Color);
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y, r.Width, r.Height), new Color(color.R, color.G, color.B, (byte)40));
        var frame = new Rectangle(r.X - gap - thick, r.Y - gap - thick, r.Width + 2 * (gap + thick), r.Height + 2 * (gap + thick));
        var dark = new Color(20, 16, 8, 220);
        Raylib.DrawRectangleLinesEx(new Rectangle(frame.X - edge, frame.Y - edge, frame.Width + 2 * edge, frame.Height + 2 * edge), edge, dark);
        Raylib.DrawRectangleLinesEx(frame, thick, color);
        Raylib.DrawRectangleLinesEx(new Rectangle(frame.X + thick, frame.Y + thick, frame.Width - 2 * thick, frame.Height - 2 * thick), edge, dark);
    }
}
