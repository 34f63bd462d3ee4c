/*
 * Checks which addresses Application.OpenUrl passes on to the host and which it refuses with a
 * line in the log.
 */
using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Foundation;

public class WebAddressTests
{
    /// <summary>
    /// Each row is an address and whether it is opened. The scheme is compared without regard to
    /// case, and an address without a scheme is refused even if it looks like a web page.
    /// </summary>
    public static TheoryData<string?, bool> Addresses => new()
    {
        { "https://offroadstunts.example.com/privacy", true },
        { "http://example.com", true },
        { "HTTPS://Example.com/games?from=menu", true },
        // The desktop's opener would start whatever handles these: a file, a mail client, a script, an app.
        { "file:///etc/passwd", false },
        { "/etc/passwd", false },
        { "javascript:alert(1)", false },
        { "mailto:someone@example.com", false },
        { "ftp://example.com/file", false },
        { "data:text/html,<script>alert(1)</script>", false },
        { "market://details?id=offroad.stunts", false },
        { "www.example.com/privacy", false },
        { "privacy.html", false },
        { "", false },
        { null, false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_absolute_http_and_https_addresses_are_opened_and_the_rest_are_refused_in_the_log(string? address, bool opened)
    {
        using var host = TestHost.WithScene(PlaceholderScene.Named("empty"));
        int from = Log.Count;
        Application.OpenUrl(address);
        Assert.Equal(opened ? 1 : 0, host.Urls.Opened.Count);
        // A null address is formatted as nothing between the quotes, so the null row and the empty
        // row look for the same log line.
        bool refused = Log.LinesFrom(from).Any(l => l.StartsWith($"refused to open \"{address}\"", StringComparison.Ordinal));
        // Exactly one of the two must happen: an opened address logs no refusal, and a refused one
        // cannot go unreported.
        Assert.Equal(!opened, refused);
    }
}
