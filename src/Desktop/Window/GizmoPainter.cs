using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;
using Raylib_cs;

namespace OffroadStunts.Desktop.Window;

/// <summary>The developer view (F3): draws the debug shapes the behaviours asked for this frame over the world.</summary>
internal static class GizmoPainter
{
    /// <summary>Call inside the 3D mode, after the world.</summary>
    public static void Draw(Engine engine)
    {
        var view = engine.GetSystem<GizmoView>();
        if (view is null || !view.Visible)
        {
            return;
        }
        var shapes = Gizmos.Commands;
        for (int i = 0; i < shapes.Count; i++)
        {
            var g = shapes[i];
            var color = SceneRenderer.ToRl(g.Color);
            switch (g.Shape)
            {
                case GizmoShape.Line:
                    Raylib.DrawLine3D(g.A, g.B, color);
                    break;
                case GizmoShape.WireSphere:
                    Raylib.DrawSphereWires(g.A, g.Radius, 8, 12, color);
                    break;
                case GizmoShape.Sphere:
                    Raylib.DrawSphereEx(g.A, g.Radius, 8, 12, color);
                    break;
            }
        }
    }
}
