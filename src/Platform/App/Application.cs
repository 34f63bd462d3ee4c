using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.App;

/// <summary>The running application: web addresses, quitting, the background and foreground events.</summary>
public static class Application
{
    /// <summary>Opens an absolute http or https address; anything else is refused and logged.</summary>
    public static void OpenUrl(string? address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error($"refused to open \"{address}\": only absolute http and https addresses are opened");
            return;
        }
        Log.Info($"opening {uri.AbsoluteUri}");
        Engine.Current.UrlOpener.Open(uri);
    }

    public static void Quit() => Engine.Current.RequestQuit();

    public static bool IsHeadless => Engine.Current.Options.Headless;

    /// <summary>True between a pause event and the next resume event.</summary>
    public static bool IsPaused => Engine.Current.ApplicationPaused;

    /// <summary>
    /// The window was minimised (true) or restored (false): raises the application-paused or resumed event on
    /// every active behaviour, except that a restore under the ad SDK's full-screen content raises nothing
    /// (the resume comes when that content closes). Main thread only.
    /// </summary>
    public static void RaisePause(bool paused) => Engine.Current.RaiseApplicationPause(paused);

    /// <summary>False between the window losing the focus and getting it back.</summary>
    public static bool IsFocused => Engine.Current.ApplicationFocused;

    /// <summary>The window lost (false) or got back (true) the focus: raises the focus event only. Main thread only.</summary>
    public static void RaiseFocus(bool focused) => Engine.Current.RaiseApplicationFocus(focused);

    /// <summary>Where the game keeps its files (prefs, ad network settings, consent, analytics queue).</summary>
    public static string DataPath => Engine.Current.Paths.DataDir;
}
