using System.Reflection;

namespace OffroadStunts.Desktop;

/// <summary>The assemblies whose types scripts may name.</summary>
public static class GameAssemblies
{
    public static IReadOnlyList<Assembly> All { get; } =
    [
        typeof(OffroadStunts.Platform.Hosting.Engine).Assembly,
        typeof(OffroadStunts.Game.Boot.GameScenes).Assembly,
    ];
}
