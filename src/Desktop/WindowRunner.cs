using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Desktop;

/// <summary>The windowed run.</summary>
public static class WindowRunner
{
    public static int Run(LaunchOptions options, SceneRegistry scenes, int startScene, string? script)
    {
        Console.Error.WriteLine("the window is not built yet; use --headless");
        return 2;
    }
}
