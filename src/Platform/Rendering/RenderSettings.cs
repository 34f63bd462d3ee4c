/*
 * Forwards static reads and writes to the current engine's render state, storing nothing itself.
 */
using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Platform.Rendering;

/// <summary>The running scene's render settings, as behaviours set them.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up again on each access, never cached, so callers follow whichever engine is current.
    /// </summary>
    private static RenderState S => Engine.Current.Render;

    public static bool Fog { get => S.Fog; set => S.Fog = value; }

    public static Material? Skybox { get => S.Skybox; set => S.Skybox = value; }

    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }

    public static Color Ambient { get => S.Ambient; set => S.Ambient = value; }
}
