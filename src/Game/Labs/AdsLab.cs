/*
 * Builds a manual test screen for ad placements in one pass: Build creates the ad script object
 * first, then a canvas, and binds buttons straight to that script's methods. Two tables drive the
 * layout, one row per banner placement and one entry per remaining operation, so a new placement
 * or operation is a new table entry, not new layout code. Banner rows and the operations column
 * both start at Top and run downwards side by side, and the log labels go beneath them. Build ends
 * by handing those labels to an AdsLabLog component on the canvas; here they are only created,
 * with empty text.
 */
using OffroadStunts.Game.Ads.Legacy;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Labs;

/// <summary>
/// The ad test screen ("ads-lab"): an <see cref="AdsScript"/> on test units with a button for each of its
/// public operations and the last log lines, for checking ad placements by eye. The buttons and the log sit
/// in the middle band that no banner covers at 1280x720, so every banner can be hidden again and the log
/// read whatever else is on screen.
/// </summary>
public static class AdsLab
{
    public const string Name = "ads-lab";
    public const string ScriptObjectName = "AdsScript";

    /// <summary>Number of log lines kept on screen.</summary>
    public const int LogLineCount = 8;

    // Below the top-edge banners (the adaptive one is 108 px high at 1280x720).
    private const float Top = 140;
    /// <summary>
    /// Shared by both columns, but with different steps: banner rows advance by RowHeight + RowGap
    /// = 28, the operations column by RowHeight alone = 26.
    /// </summary>
    private const float RowHeight = 26;
    private const float RowGap = 2;

    /// <summary>
    /// Behind the whole screen; the button colours below tell the columns apart: blue requests,
    /// green shows, red-brown hides, orange for the operations column.
    /// </summary>
    private static readonly Color Background = new(0.12f, 0.13f, 0.16f);
    private static readonly Color RequestColor = new(0.2f, 0.45f, 0.8f);
    private static readonly Color ShowColor = new(0.2f, 0.6f, 0.3f);
    private static readonly Color HideColor = new(0.6f, 0.3f, 0.25f);
    private static readonly Color OtherColor = new(0.85f, 0.55f, 0.1f);
    private static readonly Color TextColor = new(0.92f, 0.92f, 0.92f);

    public static void Build(Scene scene)
    {
        // Must exist before the tables below, since their delegates are bound to this one
        // instance.
        var holder = new GameObject(ScriptObjectName);
        var ads = holder.AddComponent<AdsScript>(a =>
        {
            // Keeps the buttons on test units, as the title on screen states; the request and show
            // buttons act on this same script.
            a.isTest = true;
            a.EnableADs = true;
        });

        var canvas = Ui.Canvas("AdsLabCanvas");
        var root = Ui.FullPanel(canvas.Transform, "Background", Background).Transform;
        Ui.Label(root, "Title", "Ad placements (test units)", new UiRect(290, 112, 600, 24), 20, TextColor);

        // Each row pairs a caption with three actions and the names of the methods behind them.
        // The names come from nameof, so they follow a rename and keep the methods' exact
        // spelling, double t included. An action and its name are separate entries: change both
        // together, or a button's object name will no longer match what it does.
        var banners = new (string Label, Action Request, Action Show, Action Hide, string RequestName, string ShowName, string HideName)[]
        {
            ("top adaptive", ads.RequestTopAdaptiveBanner, ads.ShowTopAdaptiveBanner, ads.HideTopAdaptiveBanner, nameof(AdsScript.RequestTopAdaptiveBanner), nameof(AdsScript.ShowTopAdaptiveBanner), nameof(AdsScript.HideTopAdaptiveBanner)),
            ("top left", ads.RequestTopLeftBanner, ads.ShowTopLeftBanner, ads.HideTopLeftBanner, nameof(AdsScript.RequestTopLeftBanner), nameof(AdsScript.ShowTopLeftBanner), nameof(AdsScript.HideTopLeftBanner)),
            ("top right", ads.RequestTopRightBanner, ads.ShowTopRighttBanner, ads.HideTopRightBanner, nameof(AdsScript.RequestTopRightBanner), nameof(AdsScript.ShowTopRighttBanner), nameof(AdsScript.HideTopRightBanner)),
            ("top centre", ads.RequestTopCenterBanner, ads.ShowTopCentertBanner, ads.HideTopCenterBanner, nameof(AdsScript.RequestTopCenterBanner), nameof(AdsScript.ShowTopCentertBanner), nameof(AdsScript.HideTopCenterBanner)),
            ("bottom left", ads.RequestBottomLeftBanner, ads.ShowBottomLeftBanner, ads.HideBottomLeftBanner, nameof(AdsScript.RequestBottomLeftBanner), nameof(AdsScript.ShowBottomLeftBanner), nameof(AdsScript.HideBottomLeftBanner)),
            ("bottom right", ads.RequestBottomRightBanner, ads.ShowBottomRighttBanner, ads.HideBottomRightBanner, nameof(AdsScript.RequestBottomRightBanner), nameof(AdsScript.ShowBottomRighttBanner), nameof(AdsScript.HideBottomRightBanner)),
            ("bottom centre", ads.RequestBottomCenterBanner, ads.ShowBottomCentertBanner, ads.HideBottomCenterBanner, nameof(AdsScript.RequestBottomCenterBanner), nameof(AdsScript.ShowBottomCentertBanner), nameof(AdsScript.HideBottomCenterBanner)),
            ("top left large", ads.RequestTopLeftLargeBanner, ads.ShowTopLeftLargeBanner, ads.HideTopLeftLargeBanner, nameof(AdsScript.RequestTopLeftLargeBanner), nameof(AdsScript.ShowTopLeftLargeBanner), nameof(AdsScript.HideTopLeftLargeBanner)),
            ("top right large", ads.RequestTopRightLargeBanner, ads.ShowTopRightLargeBanner, ads.HideTopRightLargeBanner, nameof(AdsScript.RequestTopRightLargeBanner), nameof(AdsScript.ShowTopRightLargeBanner), nameof(AdsScript.HideTopRightLargeBanner)),
            ("bottom left large", ads.RequestBottomLeftLargeBanner, ads.ShowBottomLeftLargeBanner, ads.HideBottomLeftLargeBanner, nameof(AdsScript.RequestBottomLeftLargeBanner), nameof(AdsScript.ShowBottomLeftLargeBanner), nameof(AdsScript.HideBottomLeftLargeBanner)),
            ("bottom right large", ads.RequestBottomRightLargeBanner, ads.ShowBottomRightLargeBanner, ads.HideBottomRightLargeBanner, nameof(AdsScript.RequestBottomRightLargeBanner), nameof(AdsScript.ShowBottomRightLargeBanner), nameof(AdsScript.HideBottomRightLargeBanner)),
        };

        // Banner rows: name, then request / show / hide.
        float y = Top;
        // With 11 rows from y = 140 in steps of 28, the last starts at 420 and ends at 446.
        foreach (var b in banners)
        {
            // Left to right the row fills x = 290 to 734: a right-aligned caption up to 440, then
            // the buttons at 448, 546 and 642. The operations column starts at 744, so widening a
            // row means moving that column too.
            Ui.Label(root, "Label " + b.Label, b.Label, new UiRect(290, y, 150, RowHeight), 16, TextColor, TextAlignment.MiddleRight);
            // The object is named after the method, not the caption "Request", which repeats in
            // each row and could not tell the buttons apart.
            Ui.Button(root, b.RequestName, "Request", new UiRect(448, y, 90, RowHeight), b.Request, RequestColor, 15);
            Ui.Button(root, b.ShowName, "Show", new UiRect(546, y, 92, RowHeight), b.Show, ShowColor, 15);
            Ui.Button(root, b.HideName, "Hide", new UiRect(642, y, 92, RowHeight), b.Hide, HideColor, 15);
            y += RowHeight + RowGap;
        }

        // The other operations, one column beside the banner rows.
        var others = new (string Name, string Text, Action Do)[]
        {
            (nameof(AdsScript.LoadAllAds), "Load all ads", ads.LoadAllAds),
            (nameof(AdsScript.RequestInterstitial), "Request interstitial", ads.RequestInterstitial),
            (nameof(AdsScript.ShowInterstitial), "Show interstitial", ads.ShowInterstitial),
            (nameof(AdsScript.LevelComplete), "Level complete", ads.LevelComplete),
            (nameof(AdsScript.LevelPause), "Level pause", ads.LevelPause),
            (nameof(AdsScript.LevelFail), "Level fail", ads.LevelFail),
            (nameof(AdsScript.DestroyInterstitial), "Destroy interstitial", ads.DestroyInterstitial),
            (nameof(AdsScript.RequestRewardedVideo), "Request rewarded", ads.RequestRewardedVideo),
            (nameof(AdsScript.ShowRewardedVideo), "Show rewarded (1)", () => ads.ShowRewardedVideo(1)),
            (nameof(AdsScript.RequestAppOpen), "Request app open", ads.RequestAppOpen),
            (nameof(AdsScript.ShowAppOpenAd), "Show app open", ads.ShowAppOpenAd),
            (nameof(AdsScript.LogResponseInfo), "Log response info", ads.LogResponseInfo),
        };
        // Back to the top, so this column stands beside the banner rows and not below them.
        y = Top;
        foreach (var o in others)
        {
            // The height is 2 less than the step, which leaves the gap between buttons. Twelve
            // entries put the last at y = 426 to 450, just above the log at 456; a thirteenth
            // would reach 476 and overlap its first lines.
            Ui.Button(root, o.Name, o.Text, new UiRect(744, y, 130, RowHeight - 2), o.Do, OtherColor, 14);
            y += RowHeight;
        }

        // The last log lines, under the buttons.
        var lines = new Label[LogLineCount];
        // Follows the number of banner rows only: 140 + 11 * 28 + 8 = 456. The operations column
        // does not enter into it.
        float logTop = Top + banners.Length * (RowHeight + RowGap) + 8;
        for (int i = 0; i < LogLineCount; i++)
        {
            // Lines are 18 apart, so eight of them run from 456 to 600. They start empty and show
            // nothing until text is set.
            lines[i] = Ui.Label(root, "Log " + i, "", new UiRect(404, logTop + i * 18, 470, 18), 13, TextColor, TextAlignment.MiddleLeft);
        }
        // Comes after the loop, so the array handed over already holds a label in each slot.
        canvas.GameObject.AddComponent<AdsLabLog>(l => l.Lines = lines);
    }
}
