using System.Diagnostics;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Tests.Foundation;

/// <summary>Kills the real game with SIGKILL while it writes its preferences every frame.</summary>
public sealed class PrefsKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_killed_writer_never_leaves_a_store_that_fails_to_load_or_loses_a_saved_frame()
    {
        Directory.CreateDirectory(_dir);
        string script = Path.Combine(_dir, "writer.txt");
        // Each frame writes a counter and a text derived from it, then prints the counter once the frame
        // (and its save) is over: a printed value must survive the kill.
        File.WriteAllLines(script, Enumerable.Range(1, 200_000).SelectMany(i => new[]
        {
            $"setpref int Counter {i}", $"setpref string Text \"{new string('x', i % 300)}\"", "frames 1", "pref int Counter",
        }));
        string dataDir = Path.Combine(_dir, "data");
        var random = new Random(7);
        for (int round = 0; round < 5; round++)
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
                if (e.Data is { } line && line.StartsWith("> pref Counter = ", StringComparison.Ordinal))
                {
                    Volatile.Write(ref lastPrinted, int.Parse(line["> pref Counter = ".Length..], System.Globalization.CultureInfo.InvariantCulture));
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
            int printed = Volatile.Read(ref lastPrinted);

            Log.Configure(TextWriter.Null, null, echo: false);
            var store = new PrefsStore(dataDir, () => DateTime.UnixEpoch);
            store.Load();
            Assert.DoesNotContain(Log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));
            int counter = store.GetInt("Counter");
            Assert.True(counter >= printed, $"round {round}: frame {printed} was saved, but the store holds {counter}");
            Assert.Equal(new string('x', counter % 300), store.GetString("Text"));
        }
    }

    private static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "OffroadStunts.Desktop.dll");
}
