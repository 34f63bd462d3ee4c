using System.Diagnostics;

namespace OffroadStunts.Tests.Support;

/// <summary>
/// A small tmpfs of its own, for tests of a full or read-only data folder. Mounting needs root; where it
/// fails, <see cref="TryMount"/> says why and the test reports itself skipped.
/// </summary>
public sealed class Tmpfs : IDisposable
{
    private Tmpfs(string dir) => Dir = dir;

    public string Dir { get; }

    public static Tmpfs? TryMount(int kib, out string reason)
    {
        string dir = Path.Combine(Path.GetTempPath(), "tmpfs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kib}k", "tmpfs", dir) is { } error)
        {
            Directory.Delete(dir);
            reason = "cannot mount a tmpfs: " + error;
            return null;
        }
        reason = string.Empty;
        return new Tmpfs(dir);
    }

    public void ReadOnly(bool on) => Assert.Null(Run("mount", "-o", on ? "remount,ro" : "remount,rw", Dir));

    /// <summary>Fills the file system with one file and returns its path; deleting it gives the space back.</summary>
    public string Fill()
    {
        string filler = Path.Combine(Dir, "filler");
        using var stream = new FileStream(filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1);
        var block = new byte[1024];
        try
        {
            while (true)
            {
                stream.Write(block);
            }
        }
        catch (IOException)
        {
            // The disk is full.
        }
        return filler;
    }

    public void Dispose()
    {
        Run("umount", Dir);
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
            // Still busy: a leftover empty folder in /tmp is harmless.
        }
    }

    private static string? Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false })!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{program} exited {p.ExitCode}: {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return e.Message;
        }
    }
}
