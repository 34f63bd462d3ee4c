using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Storage;

namespace OffroadStunts.Platform.Sdk.Ads;

/// <summary>
/// The stand-in network's inventory, read from adnetwork.json in the data folder (written with these
/// defaults on the first run): fill per unit or for all, load latency, a chance of failure drawn from a
/// fixed seed, the extra mediation adapters, banner refresh and the rewarded countdown.
/// </summary>
public sealed class AdNetworkConfig
{
    public const string FileName = "adnetwork.json";

    public int Seed { get; set; } = 1;

    public int LatencyMs { get; set; } = 300;

    public int InitLatencyMs { get; set; } = 100;

    public UnitRule All { get; set; } = new();

    public Dictionary<string, UnitRule> Units { get; } = new(StringComparer.Ordinal);

    /// <summary>Mediation adapters reported after the network's own adapter.</summary>
    public List<AdapterConfig> Adapters { get; } = new();

    public double BannerRefreshSeconds { get; set; } = 60;

    public double RewardedSeconds { get; set; } = 5;

    /// <summary>Where the device is when no debug geography applies: "EEA" or "notEEA".</summary>
    public bool InEea { get; set; }

    public sealed class UnitRule
    {
        public FillMode Fill { get; set; } = FillMode.Fill;

        public int? LatencyMs { get; set; }

        public double FailureChance { get; set; }
    }

    public sealed record AdapterConfig(string ClassName, bool Ready, string Description);

    /// <summary>Longest latency, banner refresh or rewarded countdown a file may ask for: an hour.</summary>
    public const int MaxMilliseconds = 3_600_000;

    /// <summary>
    /// Reads the file, or writes the defaults (atomically) when there is none. A file that cannot be used is set
    /// aside, named in one line, and the defaults stand.
    /// </summary>
    public static AdNetworkConfig LoadOrCreate(string dataDir, Func<DateTime> stamp)
    {
        var file = new CrashSafeFile(Path.Combine(dataDir, FileName), "ad network", stamp) { MaxBytes = 1024 * 1024 };
        AdNetworkConfig? read = null;
        var found = file.Load(text =>
        {
            try
            {
                read = Parse(text);
                return null;
            }
            catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
            {
                // ArgumentException: a member named twice.
                return e.Message;
            }
        }, "using the defaults");
        if (found is CrashSafeLoad.Loaded or CrashSafeLoad.FromBackup && read is not null)
        {
            return read;
        }
        var defaults = new AdNetworkConfig();
        // Defaults are made again whenever the file is missing: not worth waiting for the disk at every first run.
        if (!file.TrySave(Encoding.UTF8.GetBytes(defaults.ToJson()), out var error, durable: false))
        {
            Log.Error($"ad network: cannot write {file.FilePath} ({error}); using the defaults");
        }
        return defaults;
    }

    public static AdNetworkConfig Parse(string json)
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
            ?? throw new FormatException("expected a JSON object");
        var c = new AdNetworkConfig();
        if (root["seed"] is { } seed)
        {
            c.Seed = seed.GetValue<int>();
        }
        if (root["latencyMs"] is { } latency)
        {
            c.LatencyMs = NonNegative(latency.GetValue<int>(), "latencyMs");
        }
        if (root["initLatencyMs"] is { } init)
        {
            c.InitLatencyMs = NonNegative(init.GetValue<int>(), "initLatencyMs");
        }
        if (root["all"] is JsonObject all)
        {
            c.All = ParseRule(all);
        }
        if (root["units"] is JsonObject units)
        {
            foreach (var (unit, rule) in units)
            {
                c.Units[unit] = ParseRule(rule as JsonObject ?? throw new FormatException($"unit {unit}: expected an object"));
            }
        }
        if (root["adapters"] is JsonArray adapters)
        {
            foreach (var a in adapters)
            {
                var o = a as JsonObject ?? throw new FormatException("adapters: expected objects");
                string name = o["className"]?.GetValue<string>() ?? throw new FormatException("adapter without className");
                c.Adapters.Add(new AdapterConfig(name, o["ready"]?.GetValue<bool>() ?? false, o["description"]?.GetValue<string>() ?? "Timeout"));
            }
        }
        if (root["bannerRefreshSeconds"] is { } refresh)
        {
            c.BannerRefreshSeconds = Seconds(refresh, 1, "bannerRefreshSeconds");
        }
        if (root["rewardedSeconds"] is { } rewarded)
        {
            c.RewardedSeconds = Seconds(rewarded, 0, "rewardedSeconds");
        }
        if (root["region"] is { } region)
        {
            c.InEea = region.GetValue<string>() switch
            {
                "EEA" => true,
                "notEEA" => false,
                var other => throw new FormatException($"region must be EEA or notEEA, not \"{other}\""),
            };
        }
        return c;
    }

    public static FillMode ParseFill(string word) => word switch
    {
        "fill" => FillMode.Fill,
        "nofill" => FillMode.NoFill,
        "fail" => FillMode.Fail,
        _ => throw new FormatException($"fill must be fill, nofill or fail, not \"{word}\""),
    };

    private static UnitRule ParseRule(JsonObject o)
    {
        var rule = new UnitRule();
        if (o["fill"] is { } fill)
        {
            rule.Fill = ParseFill(fill.GetValue<string>());
        }
        if (o["latencyMs"] is { } latency)
        {
            rule.LatencyMs = NonNegative(latency.GetValue<int>(), "latencyMs");
        }
        if (o["failureChance"] is { } chance)
        {
            double p = chance.GetValue<double>();
            rule.FailureChance = p is >= 0 and <= 1 ? p : throw new FormatException("failureChance must be between 0 and 1");
        }
        return rule;
    }

    private static int NonNegative(int value, string what) => value is >= 0 and <= MaxMilliseconds
        ? value
        : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{what} must be 0 to {MaxMilliseconds}"));

    private static double Seconds(JsonNode node, double least, string what)
    {
        // Small or large values are brought into range as before; a number too large to hold is damage.
        double s = node.GetValue<double>();
        return double.IsFinite(s)
            ? Math.Clamp(s, least, MaxMilliseconds / 1000.0)
            : throw new FormatException($"{what} is not a usable number of seconds");
    }

    private static string FillWord(FillMode m) => m switch
    {
        FillMode.NoFill => "nofill",
        FillMode.Fail => "fail",
        _ => "fill",
    };

    public string ToJson()
    {
        JsonObject Rule(UnitRule r)
        {
            var o = new JsonObject { ["fill"] = FillWord(r.Fill), ["failureChance"] = r.FailureChance };
            if (r.LatencyMs is { } l)
            {
                o["latencyMs"] = l;
            }
            return o;
        }
        var units = new JsonObject();
        foreach (var (unit, rule) in Units)
        {
            units[unit] = Rule(rule);
        }
        var adapters = new JsonArray();
        foreach (var a in Adapters)
        {
            adapters.Add(new JsonObject { ["className"] = a.ClassName, ["ready"] = a.Ready, ["description"] = a.Description });
        }
        var root = new JsonObject
        {
            ["seed"] = Seed,
            ["latencyMs"] = LatencyMs,
            ["initLatencyMs"] = InitLatencyMs,
            ["all"] = Rule(All),
            ["units"] = units,
            ["adapters"] = adapters,
            ["bannerRefreshSeconds"] = BannerRefreshSeconds,
            ["rewardedSeconds"] = RewardedSeconds,
            ["region"] = InEea ? "EEA" : "notEEA",
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"seed {Seed}, latency {LatencyMs} ms, {Units.Count} unit rule(s)");
}
