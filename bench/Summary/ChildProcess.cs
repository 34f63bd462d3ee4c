using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace OffroadStunts.Bench.Summary;

/// <summary>
/// Runs a program to its end and reports its wall time from start to exit and its peak resident memory, read
/// from /proc while it runs (the kernel's high-water mark only rises, so the last reading is the peak).
/// </summary>
public static class ChildProcess
{
    public sealed record Outcome(double Seconds, double PeakMiB, int ExitCode, string Output);

    /// <summary>
    /// The game as `dotnet run -c Release --project src/Desktop` starts it: the precompiled copy a Release build
    /// leaves (brought next to the bench as game/), else the plain build next to the bench. Set by `summary game DIR`
    /// to measure a published game instead.
    /// </summary>
    public static string GameDll { get; set; } = File.Exists(Path.Combine(AppContext.BaseDirectory, "game", "OffroadStunts.Desktop.dll"))
        ? Path.Combine(AppContext.BaseDirectory, "game", "OffroadStunts.Desktop.dll")
        : Path.Combine(AppContext.BaseDirectory, "OffroadStunts.Desktop.dll");

    /// <summary>This bench's own entry, for its child modes.</summary>
    public static string BenchDll => typeof(ChildProcess).Assembly.Location;

    public static Outcome RunDotnet(string dll, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null, double timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                psi.Environment[k] = v;
            }
        }
        var output = new StringBuilder();
        long start = Stopwatch.GetTimestamp();
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (output)
                {
                    output.AppendLine(e.Data);
                }
            }
        };
        process.ErrorDataReceived += (_, e) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.StandardInput.Close();
        double peak = 0;
        string status = $"/proc/{process.Id.ToString(CultureInfo.InvariantCulture)}/status";
        while (!process.WaitForExit(2))
        {
            peak = Math.Max(peak, ReadPeakMiB(status));
            if (Stopwatch.GetElapsedTime(start).TotalSeconds > timeoutSeconds)
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', psi.ArgumentList.Skip(1))} ran past {timeoutSeconds} s");
            }
        }
        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        process.WaitForExit();
        lock (output)
        {
            return new Outcome(seconds, peak, process.ExitCode, output.ToString());
        }
    }

    /// <summary>VmHWM of a live process in MiB, or 0 once it is gone.</summary>
    private static double ReadPeakMiB(string statusFile)
    {
        try
        {
            foreach (var line in File.ReadLines(statusFile))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var kib = line["VmHWM:".Length..].Trim().Split(' ')[0];
                    return double.Parse(kib, CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (IOException)
        {
            // The process ended between the check and the read.
        }
        catch (UnauthorizedAccessException)
        {
        }
        return 0;
    }

    /// <summary>Own peak resident memory in MiB.</summary>
    public static double OwnPeakMiB() => ReadPeakMiB("/proc/self/status");

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0)
        {
            return double.NaN;
        }
        int m = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[m] : (sorted[m - 1] + sorted[m]) / 2;
    }
}
