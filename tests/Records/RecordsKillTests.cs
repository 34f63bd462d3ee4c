using System.Diagnostics;
using OffroadStunts.Game.Records;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Tests.Records;

/// <summary>Kills the real game with SIGKILL while it enters a new best time every frame.</summary>
public sealed class RecordsKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "records-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_killed_writer_never_leaves_records_that_fail_to_load_or_lose_a_printed_best()
    {
        Directory.CreateDirectory(_dir);
        string script = Path.Combine(_dir, "writer.txt");
        // Each frame enters a faster time, then prints the best once the entry (and its save) is over.
        File.WriteAllLines(script, Enumerable.Range(1, 100_000).SelectMany(i => new[]
        {
            $"call RecordBook.Enter desert-07 {(200_000 - i).ToString(System.Globalization.CultureInfo.InvariantCulture)}", "frames 1", "best desert 7",
        }));
        string dataDir = Path.Combine(_dir, "data");
        var random = new Random(11);
        for (int round = 0; round < 4; round++)
        {
            double lastPrinted = double.MaxValue;
            int printedCount = 0;
            using var process = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { DesktopDll, "--headless", "--data-dir", dataDir, "--scene", "1", "--script", script },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            var gate = new object();
            process.OutputDataReceived += (_, e) =>
            {
                const string Prefix = "> best desert 7 = ";
                if (e.Data is { } line && line.StartsWith(Prefix, StringComparison.Ordinal))
                {
                    var seconds = ParseTime(line[Prefix.Length..].Split(' ')[0]);
                    lock (gate)
                    {
                        lastPrinted = Math.Min(lastPrinted, seconds);
                        printedCount++;
                    }
                }
            };
            process.BeginOutputReadLine();
            process.StandardError.BaseStream.CopyToAsync(Stream.Null);
            var waited = Stopwatch.StartNew();
            while (Volatile.Read(ref printedCount) < 50 && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(5);
            }
            Thread.Sleep(random.Next(5, 400));
            Assert.False(process.HasExited, "the writer finished before it could be killed");
            process.Kill();
            process.WaitForExit();
            double printed;
            lock (gate)
            {
                printed = lastPrinted;
            }

            Log.Configure(TextWriter.Null, null, echo: false);
            var book = new RecordBook(dataDir, () => DateTime.UnixEpoch);
            book.Load();
            Assert.DoesNotContain(Log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
            var best = book.Get(new LevelRef(2, 6));
            Assert.NotNull(best);
            Assert.True(best.Best <= printed + 0.005, $"round {round}: {printed} s was printed as the best, but the file holds {best.Best} s");
        }
    }

    // "1:23.45" or "83.45".
    private static double ParseTime(string text)
    {
        var parts = text.Split(':');
        double seconds = double.Parse(parts[^1], System.Globalization.CultureInfo.InvariantCulture);
        return parts.Length == 2 ? int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) * 60 + seconds : seconds;
    }

    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "OffroadStunts.Desktop.dll");
}
