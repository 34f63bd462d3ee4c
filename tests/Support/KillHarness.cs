using System.Diagnostics;
using System.Globalization;

namespace OffroadStunts.Tests.Support;

/// <summary>
/// Runs the real game headless on a script that writes a data file every frame, kills it with SIGKILL at a
/// random moment, and hands the data folder and the last frame known to be saved to a check. Any data file
/// written through the crash-safe file can be put under it: give the lines that change it each frame.
/// </summary>
public static class KillHarness
{
    /// <param name="dataDir">The game's data folder (kept across rounds, as a player's would be).</param>
    /// <param name="frameLines">Script lines for frame <c>i</c> (before its "frames 1"); the last must print <paramref name="printedPrefix"/> followed by <c>i</c>, once the frame is over.</param>
    /// <param name="verify">Round, data folder and the highest <c>i</c> printed before the kill.</param>
    public static void KillWhileWriting(string dataDir, Func<int, IEnumerable<string>> frameLines, string printedPrefix, Action<int, string, int> verify, int rounds = 5, int seed = 7)
    {
        string script = Path.Combine(Path.GetDirectoryName(dataDir)!, "writer-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllLines(script, Enumerable.Range(1, 200_000).SelectMany(i =>
        {
            var lines = frameLines(i).ToList();
            lines.Insert(lines.Count - 1, "frames 1");
            return lines;
        }));
        var random = new Random(seed);
        for (int round = 0; round < rounds; round++)
        {
            int lastPrinted = 0;
            using var process = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { DesktopDll, "--headless", "--data-dir", dataDir, "--scene", "1", "--script", script },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.StartsWith(printedPrefix, StringComparison.Ordinal))
                {
                    Volatile.Write(ref lastPrinted, int.Parse(line[printedPrefix.Length..], CultureInfo.InvariantCulture));
                }
            };
            process.BeginOutputReadLine();
            process.StandardError.BaseStream.CopyToAsync(Stream.Null);
            var waited = Stopwatch.StartNew();
            while (Volatile.Read(ref lastPrinted) < 50 && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                Thread.Sleep(5);
            }
            Thread.Sleep(random.Next(5, 400));
            Assert.False(process.HasExited, "the writer finished before it could be killed");
            process.Kill();
            process.WaitForExit();
            verify(round, dataDir, Volatile.Read(ref lastPrinted));
        }
    }

    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "OffroadStunts.Desktop.dll");
}
