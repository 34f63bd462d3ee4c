using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Window;

/// <summary>The window, its font and its sound device come up before the engine: their lines reach game.log too.</summary>
public sealed class EarlyLogLinesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "offroad-early-log-" + Guid.NewGuid().ToString("N"));

    [SkippableFact]
    public void The_lines_written_while_the_window_opens_are_in_the_log_file()
    {
        RealWindow.SkipWithoutDisplay();
        var (exit, stdout, stderr) = DesktopProcess.Run("frames 2\n", _dir);
        Assert.True(exit == 0, $"exit {exit}: {stderr}");
        // Before the engine points the log at the script's output, lines go to standard error.
        var fontLine = (stderr + "\n" + stdout).Split('\n').First(l => l.StartsWith("font:", StringComparison.Ordinal)).TrimEnd('\r');

        var log = Directory.GetFiles(_dir, "game.log", SearchOption.AllDirectories).Single();
        var lines = File.ReadAllLines(log);
        Assert.Contains("I " + fontLine, lines);
        // Written first, as they happened, before anything the engine said.
        Assert.StartsWith("I font:", lines.First(l => l.Contains("font:", StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.True(Array.FindIndex(lines, l => l.Contains("font:", StringComparison.Ordinal)) < 3, string.Join("\n", lines.Take(5)));
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }
}
