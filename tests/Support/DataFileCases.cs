using System.Diagnostics;
using CsCheck;
using OffroadStunts.Platform.Storage;

namespace OffroadStunts.Tests.Support;

/// <summary>
/// What can stand where a data file should be, and a bounded fuzz run over a file's contents. Any file the
/// game reads through <see cref="CrashSafeFile"/> (or otherwise) can be pointed at these.
/// </summary>
public static class DataFileCases
{
    /// <summary>Entries that are not a usable regular file, each made at the given path.</summary>
    public static TheoryData<string> NonRegular => new(Makers.Keys);

    public static readonly IReadOnlyDictionary<string, Action<string>> Makers = new Dictionary<string, Action<string>>(StringComparer.Ordinal)
    {
        ["folder"] = p => Directory.CreateDirectory(p),
        ["folder holding a file"] = p =>
        {
            Directory.CreateDirectory(p);
            File.WriteAllText(Path.Combine(p, "inside.json"), "{}");
        },
        ["fifo"] = MakeFifo,
        ["link to /dev/zero"] = p => File.CreateSymbolicLink(p, "/dev/zero"),
        ["link to /dev/urandom"] = p => File.CreateSymbolicLink(p, "/dev/urandom"),
        ["link to a fifo"] = p =>
        {
            MakeFifo(p + ".pipe");
            File.CreateSymbolicLink(p, p + ".pipe");
        },
        ["dangling link"] = p => File.CreateSymbolicLink(p, p + ".nowhere"),
        ["link loop"] = p =>
        {
            File.CreateSymbolicLink(p, p + ".loop");
            File.CreateSymbolicLink(p + ".loop", p);
        },
        ["link to a folder"] = p =>
        {
            Directory.CreateDirectory(p + ".dir");
            File.CreateSymbolicLink(p, p + ".dir");
        },
        ["sparse file over the size limit"] = p =>
        {
            using var f = File.Create(p);
            f.SetLength(CrashSafeFile.DefaultMaxBytes + 1L);
        },
        ["empty file"] = p => File.WriteAllBytes(p, []),
    };

    public static void MakeFifo(string path)
    {
        using var mk = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    /// <summary>
    /// Runs <paramref name="action"/> on a worker and fails if it has not returned within a minute: a read that
    /// waits on a pipe would otherwise hang the suite instead of failing it. (A guard against blocking forever,
    /// not a speed target.)
    /// </summary>
    public static void WithinAMinute(string what, Action action)
    {
        Exception? thrown = null;
        var worker = new Thread(() =>
        {
            try
            {
                action();
            }
#pragma warning disable CA1031 // whatever the action threw is handed back to the test thread
            catch (Exception e)
            {
                thrown = e;
            }
#pragma warning restore CA1031
        }) { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromMinutes(1)), $"{what}: still blocked after a minute");
        if (thrown is not null)
        {
            throw new InvalidOperationException($"{what}: {thrown.GetType().Name}: {thrown.Message}", thrown);
        }
    }

    /// <summary>
    /// Feeds <paramref name="check"/> contents made from <paramref name="sample"/> for about <paramref name="seconds"/>
    /// seconds on one thread (the checks share a folder); returns how many inputs were tried.
    /// </summary>
    public static long Fuzz(string sample, Action<byte[]> check, int seconds = 3)
    {
        long tried = 0;
        JsonFuzz.Contents(sample).Sample(bytes =>
        {
            Interlocked.Increment(ref tried);
            check(bytes);
        }, time: seconds, threads: 1, print: bytes => Printable(bytes));
        return tried;
    }

    /// <summary>
    /// Fuzzes a file kept through <see cref="CrashSafeFile"/> (prefs, records, bindings): each input is written as
    /// the file beside a good backup, then <paramref name="load"/> reads the folder as the game does and returns a
    /// marker of what it holds. Either the input was used and nothing was said, or one line names the file, says the
    /// backup is used, and the marker is the backup's. <paramref name="after"/> may check more (a save that reads back).
    /// </summary>
    public static long FuzzCrashSafe(string dir, string fileName, byte[] backup, string backupMarker, string sample, Func<string, string?> load, Action? after = null, int seconds = 3)
    {
        string path = Path.Combine(dir, fileName);
        return Fuzz(sample, bytes =>
        {
            foreach (var entry in Directory.GetFileSystemEntries(dir))
            {
                if (Directory.Exists(entry))
                {
                    Directory.Delete(entry, recursive: true);
                }
                else
                {
                    File.Delete(entry);
                }
            }
            Platform.Logging.Log.Configure(TextWriter.Null, null, echo: false);
            File.WriteAllBytes(path + ".bak", backup);
            File.WriteAllBytes(path, bytes);
            string? marker = load(dir);
            var named = Platform.Logging.Log.Lines.Where(l => l.Contains(path, StringComparison.Ordinal)).ToList();
            if (named.Count > 0)
            {
                var line = Assert.Single(named);
                Assert.Contains("using the backup", line, StringComparison.Ordinal);
                Assert.Equal(backupMarker, marker);
                Assert.Single(Directory.GetFileSystemEntries(dir, fileName + ".damaged-*"));
            }
            else
            {
                Assert.Empty(Platform.Logging.Log.Lines);
            }
            after?.Invoke();
        }, seconds);
    }

    private static string Printable(byte[] bytes)
    {
        string text = System.Text.Encoding.UTF8.GetString(bytes);
        return text.Length <= 2000 ? text : text[..2000] + $"... ({bytes.Length} bytes)";
    }
}
