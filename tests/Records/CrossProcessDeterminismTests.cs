using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace OffroadStunts.Tests.Records;

/// <summary>The same inputs give the same simulation in every process, whatever ran before the scene.</summary>
public sealed class CrossProcessDeterminismTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "os-determinism-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// 600 s on the test track with the throttle held and the steering swung: over the ramp, into the boxes, off the
    /// edge now and then (and back by a reset). The truck's position is printed after every swing.
    /// </summary>
    private static string Drive(string before)
    {
        var s = new StringBuilder(before);
        s.AppendLine("wait 1").AppendLine("call VehicleInput.Hold Throttle true");
        for (int k = 0; k < 120; k++)
        {
            s.AppendLine(CultureInfo.InvariantCulture, $"hold right {2.0 + k % 5 * 0.3}");
            s.AppendLine(CultureInfo.InvariantCulture, $"wait {0.5 + k % 4 * 0.25}");
            s.AppendLine(CultureInfo.InvariantCulture, $"hold left {0.6 + k % 3 * 0.2}");
            s.AppendLine("get Vehicle.Transform.Position");
            if (k % 6 == 5)
            {
                s.AppendLine("call Vehicle.ResetUpright");
            }
        }
        s.AppendLine("hold right 4.3").AppendLine("get Vehicle.Transform.Position").AppendLine("get Vehicle.Body.Velocity");
        return s.ToString();
    }

    private string[] Run(string name, string scene, string script)
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, name + ".txt");
        File.WriteAllText(file, script);
        using var p = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "OffroadStunts.Desktop.dll"), "--headless", "--scene", scene, "--data-dir", Path.Combine(_dir, name), "--script", file },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var stderr = p.StandardError.ReadToEndAsync();
        var lines = p.StandardOutput.ReadToEnd().Split('\n').Where(l => l.StartsWith("> Vehicle.", StringComparison.Ordinal)).ToArray();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, stderr.GetAwaiter().GetResult());
        return lines;
    }

    [Fact]
    public void A_fixed_600_second_drive_ends_on_the_same_bits_in_every_process_and_after_the_boot_and_menu()
    {
        var first = Run("first", "test-track", Drive(""));
        var second = Run("second", "test-track", Drive(""));
        // Through the boot (with its ad start-up on worker threads) and the menu, then the track.
        var afterMenu = Run("after-menu", "0", Drive("wait 8\nload 101\n"));
        Assert.Equal(122, first.Length);
        Assert.True(first.Distinct().Count() > 60, "the truck should have been somewhere new after most swings");
        Assert.Equal(first, second);
        Assert.Equal(first, afterMenu);
    }
}
