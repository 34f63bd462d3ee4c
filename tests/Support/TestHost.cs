using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Tests.Support;

/// <summary>Headless hosts for tests: the game's scenes, plus any test-only scenes a test registers.</summary>
public static class TestHost
{
    /// <summary>A host over the game's real scenes, started in <paramref name="scene"/>.</summary>
    public static HeadlessHost Game(int scene = 0, string? dataDir = null)
    {
        var host = new HeadlessHost(GameScenes.Create(), dataDir);
        host.Start(scene);
        return host;
    }

    /// <summary>A host with one test scene built by <paramref name="build"/>, started in it.</summary>
    public static HeadlessHost WithScene(Action<Scene> build, string? dataDir = null)
    {
        var scenes = new SceneRegistry();
        scenes.Register(0, "test", build);
        var host = new HeadlessHost(scenes, dataDir);
        host.Start(0);
        return host;
    }
}
