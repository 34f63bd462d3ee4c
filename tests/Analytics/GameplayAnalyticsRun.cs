using System.Text.Json;
using OffroadStunts.Game.Analytics;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Sdk.Analytics;

namespace OffroadStunts.Tests.Analytics;

/// <summary>The real gameplay scene in a headless host, with the log's levels and threads recorded.</summary>
internal sealed class GameplayAnalyticsRun : IDisposable
{
    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Line, int Thread)> _lines = new();

    private GameplayAnalyticsRun(string? dataDir)
    {
        Host = new HeadlessHost(GameScenes.Create(), dataDir);
        Log.LineWritten += Record;
    }

    public HeadlessHost Host { get; }

    public FirebaseSetup Setup => Host.Engine.World.FindObjectOfType<FirebaseSetup>()!;

    public string EventsFile => Path.Combine(Host.DataDir, FirebaseAnalytics.EventsFileName);

    /// <summary>A host whose switches <paramref name="configure"/> sets (after the engine's reset), started in scene 2.</summary>
    public static GameplayAnalyticsRun Start(Action<HeadlessHost>? configure = null, string? dataDir = null)
    {
        var run = new GameplayAnalyticsRun(dataDir);
        configure?.Invoke(run.Host);
        run.Host.Start(SceneIndex.Gameplay);
        run.Host.Frame();
        return run;
    }

    /// <summary>Waits for the scene's dependency check continuation, if one was started.</summary>
    public async Task CheckFinished()
    {
        if (Setup.DependencyCheck is { } check)
        {
            await check;
        }
    }

    public List<(LogLevel Level, string Line, int Thread)> Lines()
    {
        lock (_gate)
        {
            return _lines.ToList();
        }
    }

    public List<string> Errors() => Lines().Where(l => l.Level == LogLevel.Error).Select(l => l.Line).ToList();

    /// <summary>Each line of the events file as (name, parameter or null, time).</summary>
    public List<(string Name, string? Param, DateTime Time)> Events()
    {
        var result = new List<(string, string?, DateTime)>();
        foreach (var line in File.ReadAllLines(EventsFile))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            string? param = root.TryGetProperty("params", out var p)
                ? string.Join(",", p.EnumerateObject().Select(o => $"{o.Name}={o.Value.GetInt32()}"))
                : null;
            result.Add((root.GetProperty("name").GetString()!, param, root.GetProperty("time").GetDateTime()));
        }
        return result;
    }

    private void Record(LogLevel level, string line)
    {
        lock (_gate)
        {
            _lines.Add((level, line, Environment.CurrentManagedThreadId));
        }
    }

    public void Dispose()
    {
        Log.LineWritten -= Record;
        Host.Dispose();
    }
}
