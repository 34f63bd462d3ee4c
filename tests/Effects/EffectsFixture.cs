using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Effects;

/// <summary>Small scenes for the effects tests.</summary>
internal static class EffectsFixture
{
    /// <summary>A mesh of loose points (no triangles), so each vertex's distance can be chosen exactly.</summary>
    public static Mesh Points(params Vector3[] points) =>
        new("points", points, Enumerable.Repeat(Vector3.UnitY, points.Length).ToArray(), new Vector2[points.Length], []);

    /// <summary>Runs one frame of exactly <paramref name="seconds"/>.</summary>
    public static void Frame(this HeadlessHost host, double seconds)
    {
        host.Clock.Advance(seconds);
        host.Engine.RunFrame();
    }

    /// <summary>A host whose scene holds one object built by <paramref name="build"/>; returns that object too.</summary>
    public static HeadlessHost WithObject(Func<GameObject> build, out GameObject made)
    {
        GameObject? result = null;
        var host = TestHost.WithScene(_ => result = build());
        made = result!;
        return host;
    }
}
