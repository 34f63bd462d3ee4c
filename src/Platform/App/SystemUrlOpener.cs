/*
 * Starts the desktop's opener for an address without waiting for it, so its exit code goes unseen.
 */
using System.Diagnostics;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.App;

/// <summary>Opens an address with the desktop's opener, as a single argument and without a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri address)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(address.AbsoluteUri);
            // Disposing frees only our handle; the opener runs on.
            using var process = Process.Start(info);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // A missing opener program raises Win32Exception; it ends here, so the caller carries
            // on.
            Log.Error($"cannot open {address.AbsoluteUri}: {opener} failed ({e.Message})");
        }
    }
}
