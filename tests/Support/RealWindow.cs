using OffroadStunts.Tests.Window;

namespace OffroadStunts.Tests.Support;

/// <summary>What every real-window test shares: the skip without Xvfb and its temp folder.</summary>
internal static class RealWindow
{
    /// <summary>
    /// Ends a [SkippableFact] as skipped when no virtual display can be started (xvfb-run or Xvfb missing),
    /// so the run reports it as not run instead of passed; CI has both.
    /// </summary>
    public static void SkipWithoutDisplay() =>
        Skip.IfNot(DesktopProcess.XvfbAvailable, "xvfb-run and Xvfb are needed for a real window and are not installed here");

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
