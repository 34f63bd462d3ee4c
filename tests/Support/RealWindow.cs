using OffroadStunts.Tests.Window;
using Xunit.Abstractions;

namespace OffroadStunts.Tests.Support;

/// <summary>What every real-window test shares: the skip without Xvfb and its temp folder.</summary>
internal static class RealWindow
{
    /// <summary>True (and says so) when xvfb-run is missing, so the test passes without running; CI has it.</summary>
    public static bool Skipped(ITestOutputHelper output)
    {
        if (DesktopProcess.XvfbAvailable)
        {
            return false;
        }
        output.WriteLine("SKIPPED: xvfb-run is not installed, so the real-window test cannot run here");
        return true;
    }

    /// <summary>Removes a test's screenshot folder.</summary>
    public static void RemoveDir(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
