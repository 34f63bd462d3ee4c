using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Window;

/// <summary>
/// The window, its font and its sound device come up on a thread of their own while the engine starts; their
/// lines are written when the window is handed over, once each, to the output and to game.log.
/// </summary>
public sealed class EarlyLogLinesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-early-log-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void The_lines_of_the_window_opening_are_in_the_log_file_once()
    {
        RealWindow.SkipWithoutDisplay();
        var (exit, stdout, stderr) = DesktopProcess.Run("frames 2\n", _dir);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        var fontLine = (stderr + "\n" + stdout).Split('\n').First(l => l.StartsWith("font:", StringComparison.Ordinal)).TrimEnd('\r');

        var log = Directory.GetFiles(_dir, "game.log", SearchOption.AllDirectories).Single();
        var lines = File.ReadAllLines(log);
        Assert.Single(lines, l => l == "I " + fontLine);
        Assert.Single(lines, l => l.Contains("font:", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
