/*
 * Runs the game in a child process on a virtual X display and hands back its exit code and both
 * output streams. Run writes the script into the data directory, starts xvfb-run with dotnet and
 * the game's dll, and waits for the end. It does not look for the tools itself, so XvfbAvailable
 * is there to be asked first.
 */
using System.Diagnostics;

namespace OffroadStunts.Tests.Window;

/// <summary>Starts the built game under Xvfb with a script, as a player's machine would run it, and collects what it said.</summary>
internal static class DesktopProcess
{
    /// <summary>
    /// Both are needed: xvfb-run is only a wrapper that starts Xvfb.
    /// </summary>
    public static bool XvfbAvailable => FindOnPath("xvfb-run") is not null && FindOnPath("Xvfb") is not null;

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full))
            {
                return full;
            }
        }
        return null;
    }

    /// <summary>Runs the game's window with <paramref name="script"/>; returns its exit code and standard output.</summary>
    public static (int Exit, string Output, string Errors) Run(string script, string dataDir, params string[] extra)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "OffroadStunts.Desktop.dll");
        string scriptFile = Path.Combine(dataDir, "test.script");
        Directory.CreateDirectory(dataDir);
        File.WriteAllText(scriptFile, script);
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // With -a xvfb-run picks a free display number, so runs side by side do not collide. The
        // value after -s holds spaces but must arrive as one argument, which ArgumentList ensures.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--script", scriptFile, "--data-dir", dataDir })
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var a in extra)
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills an unread pipe blocks, and the wait
        // would then run into its timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The game runs below xvfb-run, so killing the wrapper alone could leave it going.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish its script within two minutes");
        }
        return (p.ExitCode, stdout.GetAwaiter().GetResult(), stderr.GetAwaiter().GetResult());
    }
}
