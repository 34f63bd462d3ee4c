/*
 * Turns the words of an "adnet" command into an action for the script to run later. Compile checks
 * the words at once, so a misspelt verb or value stops with a ScriptError before the action
 * exists. The returned action finds the network through the context's engine and changes its
 * settings, acts on its screen or prints what is shown. An act that finds nothing to act on is
 * recorded by Expect in the context's failures, because that can only be known when the script
 * runs.
 */
using System.Globalization;
using OffroadStunts.Platform.Scripting;
using OffroadStunts.Platform.Sdk.Ads.Consent;

namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>The script's "adnet" command: steers the stand-in network and plays the player's part on what it shows.</summary>
public static class AdNetScript
{
    public const string Usage = "adnet fill|nofill|fail all|UNIT | latency MS | consent required|notrequired|obtained|error | close | watch | click | answer consent|decline | screen | banner POSITION [standard|medium|adaptive]";

    public static Action<ScriptContext> Compile(TypeCatalog types, IReadOnlyList<string> a)
    {
        // The list must hold at least the verb, as its first word.
        string verb = a[0];
        string? arg = a.Count > 1 ? a[1] : null;
        // Other verbs take at most one word, so "latency 50 60" is refused here with the usage
        // text.
        if (a.Count > 2 && verb != "banner")
        {
            throw new ScriptError($"expected \"{Usage}\"");
        }
        switch (verb)
        {
            case "banner":
                {
                    // TryParse fails on a missing word and accepts any number, so "99" would pass
                    // without the IsDefined check.
                    if (!Enum.TryParse<AdPosition>(arg, ignoreCase: false, out var position) || !Enum.IsDefined(position))
                    {
                        throw new ScriptError($"adnet banner: expected a position ({string.Join(", ", Enum.GetNames<AdPosition>())}), got \"{arg}\"");
                    }
                    string size = a.Count > 2 ? a[2] : "standard";
                    if (size is not ("standard" or "medium" or "adaptive"))
                    {
                        throw new ScriptError($"adnet banner: expected standard, medium or adaptive, got \"{size}\"");
                    }
                    return ctx =>
                    {
                        // The size is chosen when the action runs, so the adaptive one is asked
                        // for at that moment, not while compiling. The check above leaves
                        // "standard" as the only word for the last arm.
                        var adSize = size switch
                        {
                            "medium" => AdSize.MediumRectangle,
                            "adaptive" => AdSize.GetCurrentOrientationAnchoredAdaptiveBannerAdSizeWithWidth(AdSize.FullWidth),
                            _ => AdSize.Banner,
                        };
                        new BannerView(TestAdUnits.Banner, adSize, position).LoadAd(new AdRequest());
                    };
                }
            case "fill" or "nofill" or "fail":
                {
                    // The case label admits just the three words ParseFill knows, so its
                    // FormatException cannot arise here.
                    var mode = AdNetworkConfig.ParseFill(verb);
                    string target = arg ?? throw new ScriptError($"adnet {verb}: expected all or a unit");
                    // "all" is passed as null, which also clears the settings of single units.
                    // Order therefore counts: "nofill X" then "fill all" fills X, while the
                    // reverse leaves X without fill. A unit's name is not checked against the
                    // configured ones.
                    return ctx => AdNetwork.For(ctx.Engine).SetFill(target == "all" ? null : target, mode);
                }
            case "latency":
                // A missing word fails to parse and gets the same message. The integer style
                // allows a sign, so "-5" parses and needs the test for negatives.
                if (!int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out int ms) || ms < 0)
                {
                    throw new ScriptError($"adnet latency: expected milliseconds, got \"{arg}\"");
                }
                // The upper limit is kept here, since SetLatency itself refuses only negatives:
                // 3600000 is accepted and 3600001 is not.
                if (ms > AdNetworkConfig.MaxMilliseconds)
                {
                    throw new ScriptError(string.Create(CultureInfo.InvariantCulture, $"adnet latency: {ms} ms is more than the {AdNetworkConfig.MaxMilliseconds} a load may take"));
                }
                // Overrides the file's latencies, those of single units included: 250 makes
                // LatencyFor return 0.25 seconds for each unit.
                return ctx => AdNetwork.For(ctx.Engine).SetLatency(ms);
            case "consent":
                {
                    // A missing word is null and falls to the last arm, so it is refused while
                    // compiling.
                    ConsentOverride value = arg switch
                    {
                        "required" => ConsentOverride.Required,
                        "notrequired" => ConsentOverride.NotRequired,
                        "obtained" => ConsentOverride.Obtained,
                        "error" => ConsentOverride.Error,
                        _ => throw new ScriptError($"adnet consent: expected required, notrequired, obtained or error, got \"{arg}\""),
                    };
                    return ctx => AdNetwork.For(ctx.Engine).Consent.SetOverride(value);
                }
            case "close":
                NoArgument(verb, arg);
                // Close runs first, as an argument, and its result tells Expect whether there was
                // an ad to close; watch, click and answer work the same way.
                return ctx => Expect(ctx, AdNetwork.For(ctx.Engine).Screen.Close(), "adnet close: no full-screen ad is up");
            case "watch":
                NoArgument(verb, arg);
                return ctx => Expect(ctx, AdNetwork.For(ctx.Engine).Screen.Watch(), "adnet watch: no full-screen ad is up");
            case "click":
                NoArgument(verb, arg);
                return ctx => Expect(ctx, AdNetwork.For(ctx.Engine).Screen.Click(), "adnet click: no ad is on screen");
            case "answer":
                {
                    bool consent = arg switch
                    {
                        "consent" => true,
                        "decline" => false,
                        _ => throw new ScriptError($"adnet answer: expected consent or decline, got \"{arg}\""),
                    };
                    return ctx => Expect(ctx, AdNetwork.For(ctx.Engine).Screen.Answer(consent), "adnet answer: no consent form is up");
                }
            case "screen":
                NoArgument(verb, arg);
                return ctx => Print(ctx, AdNetwork.For(ctx.Engine).Screen);
            default:
                throw new ScriptError($"expected \"{Usage}\"");
        }
    }

    /// <summary>
    /// Compile has already refused two or more extra words for these verbs, so one is all that is
    /// left to check.
    /// </summary>
    private static void NoArgument(string verb, string? arg)
    {
        if (arg is not null)
        {
            throw new ScriptError($"adnet {verb} takes no argument");
        }
    }

    /// <summary>
    /// Adds a failure with the script's line number and returns without throwing, so the action
    /// ends normally even when nothing was done.
    /// </summary>
    private static void Expect(ScriptContext ctx, bool done, string failure)
    {
        if (!done)
        {
            ctx.Failures.Add($"script:{ctx.Line}: {failure}");
        }
    }

    private static void Print(ScriptContext ctx, AdScreen screen)
    {
        foreach (var b in screen.VisibleBanners)
        {
            var (x, y, w, h) = screen.RectOf(b);
            ctx.Print($"adnet banner {b.Position} {b.Size} at {x},{y} {w}x{h}{(b.IsTestAd ? " test ad" : "")}");
        }
        if (screen.FullScreen is { } f)
        {
            // The countdown is printed for rewarded ads only, for example "adnet fullscreen
            // Rewarded 3.2s left", with ", reward earned" added once it has been.
            ctx.Print($"adnet fullscreen {f.Ad.Format}{(f.IsRewarded ? $" {f.Remaining.ToString("0.0", CultureInfo.InvariantCulture)}s left{(f.RewardEarned ? ", reward earned" : "")}" : "")}");
        }
        if (screen.Form is not null)
        {
            ctx.Print("adnet consent form");
        }
        // Tests the same three things as the blocks above, so each run prints at least one line. A
        // new kind of content printed above must be added here too, or it would be followed by
        // "nothing on screen".
        if (screen.VisibleBanners.Count == 0 && screen.FullScreen is null && screen.Form is null)
        {
            ctx.Print("adnet nothing on screen");
        }
    }
}
