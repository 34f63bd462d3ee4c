/*
 * Starts the desktop game as a separate process and checks how its --replay option ends.
 * RecordedRunFixture drives and saves one run, which the tests of the class share because
 * recording it is slow work. Game launches the process, with or without a virtual display, and
 * returns its exit code and both output streams. AssertReproduced judges the headless and the
 * windowed replay by the same summary line, while the refusal test writes altered copies beside
 * the shared file.
 */
using System.Diagnostics;
using OffroadStunts.Platform.Replays;
using OffroadStunts.Tests.Support;
using OffroadStunts.Tests.Window;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Records;

/// <summary>An autopilot run of off-road level 1, recorded once for the command-line tests.</summary>
public sealed class RecordedRunFixture : IDisposable
{
    public RecordedRunFixture()
    {
        Dir = Path.Combine(Path.GetTempPath(), "os-replay-cli-" + Guid.NewGuid().ToString("N"));
        // List 0, level 0 is the level that the summary line calls "offroad 1".
        Replay = ReplayRunTests.RecordAutopilotRun(0, 0, Path.Combine(Dir, "data"));
        File = Path.Combine(Dir, "run.replay");
        Replay.Save(File);
    }

    public string Dir { get; }

    public string File { get; }

    public Replay Replay { get; }

    public void Dispose() => RealWindow.RemoveDir(Dir);
}

public class ReplayCommandLineTests(RecordedRunFixture run, ITestOutputHelper output) : IClassFixture<RecordedRunFixture>
{
    private static (int Exit, string Output, string Errors) Game(bool window, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "OffroadStunts.Desktop.dll");
        var psi = new ProcessStartInfo(window ? "xvfb-run" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // xvfb-run's -a picks a free display number, and -s takes the screen settings as one
        // argument, which ArgumentList keeps whole despite the spaces.
        var all = window ? new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll } : new[] { dll };
        foreach (var a in all.Concat(args))
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs: if one pipe filled up with nobody reading,
        // the game would block on its write and the wait below would time out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // Under xvfb-run the game is a child of the started process, so killing the parent
            // alone could leave it running.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the replay did not end within three minutes");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }

    private void AssertReproduced((int Exit, string Output, string Errors) result)
    {
        output.WriteLine(result.Output);
        Assert.True(result.Exit == 0, result.Output + result.Errors);
        // Single also fails when the summary line is missing or printed twice.
        string line = result.Output.Split('\n').Single(l => l.StartsWith("replay offroad 1:", StringComparison.Ordinal));
        Assert.Contains($"finish step {run.Replay.FinishStep} (recorded {run.Replay.FinishStep})", line, StringComparison.Ordinal);
        Assert.EndsWith("matches the recording", line.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_recorded_run_replays_headless_from_the_command_line_to_the_same_step_and_place() =>
        AssertReproduced(Game(false, "--replay", run.File, "--headless"));

    [SkippableFact]
    public void The_recorded_run_replays_in_the_window_to_the_same_step_and_place()
    {
        RealWindow.SkipWithoutDisplay();
        AssertReproduced(Game(true, "--replay", run.File));
    }

    [Theory]
    [InlineData("checksum", "refused: bad checksum: the file is damaged")]
    [InlineData("version", "refused: recorded by game version 0.0.1-elsewhere")]
    public void A_damaged_or_foreign_replay_is_refused_with_one_clear_line_and_exit_2(string damage, string expected)
    {
        var bytes = System.IO.File.ReadAllBytes(run.File);
        if (damage == "checksum")
        {
            // Flipping one bit with XOR is sure to change the byte, and the length stays the same.
            bytes[bytes.Length / 3] ^= 0x10;
        }
        else
        {
            // The copy is read with its own version, renamed and written out anew, so the refusal
            // comes from the version and not from a broken checksum.
            var other = Replay.FromBytes(bytes, run.Replay.GameVersion);
            other.GameVersion = "0.0.1-elsewhere";
            bytes = other.ToBytes();
        }
        string file = Path.Combine(run.Dir, damage + ".replay");
        System.IO.File.WriteAllBytes(file, bytes);
        var result = Game(false, "--replay", file, "--headless");
        Assert.Equal(2, result.Exit);
        // One non-empty line is allowed on the error stream, so a stack trace would fail here.
        var line = Assert.Single(result.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line, StringComparison.Ordinal);
    }
}
