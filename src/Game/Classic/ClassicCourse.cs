using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace OffroadStunts.Game.Classic;

/// <summary>
/// The classic target chain as data: the targets' order and ground positions, read from
/// <c>classic/targets.json</c> and checked before the level scene uses it.
/// </summary>
public sealed class ClassicCourse
{
    private const string ResourceName = "OffroadStunts.Game.Classic.targets.json";

    /// <summary>Keeps targets this far inside the landscape's edges, clear of the rim.</summary>
    public const float EdgeMargin = ClassicLandscape.RimWidth + 4f;

    private ClassicCourse(IReadOnlyList<Vector2> targets, string? problem)
    {
        Targets = targets;
        Problem = problem;
    }

    /// <summary>Ground positions (x, z) of the chain, in order.</summary>
    public IReadOnlyList<Vector2> Targets { get; }

    /// <summary>What is wrong with the data, in one line; null when it is usable as it stands.</summary>
    public string? Problem { get; }

    public static string ReadShipped()
    {
        using var stream = typeof(ClassicCourse).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"resource {ResourceName} is missing from the build");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>A chain longer than this is not target data.</summary>
    public const int MaxChars = 1024 * 1024;

    /// <summary>Reads and checks a chain; never throws on bad data, it reports it in <see cref="Problem"/>.</summary>
    public static ClassicCourse Parse(string json)
    {
        var targets = new List<Vector2>();
        if (json.Length > MaxChars)
        {
            return new ClassicCourse(targets, $"classic targets: the data is {json.Length.ToString(CultureInfo.InvariantCulture)} characters long, more than the {MaxChars.ToString(CultureInfo.InvariantCulture)} it may hold");
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("targets", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                return new ClassicCourse(targets, "classic targets: the data has no \"targets\" list");
            }
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2
                    || item[0].ValueKind != JsonValueKind.Number || item[1].ValueKind != JsonValueKind.Number
                    || !item[0].TryGetSingle(out float x) || !item[1].TryGetSingle(out float z)
                    || !float.IsFinite(x) || !float.IsFinite(z))
                {
                    return new ClassicCourse(targets, $"classic targets: entry {i} is not a pair of numbers [x, z]");
                }
                targets.Add(new Vector2(x, z));
                i++;
            }
        }
        catch (JsonException e)
        {
            return new ClassicCourse(targets, $"classic targets: the data is not readable JSON ({e.Message})");
        }
        return new ClassicCourse(targets, Check(targets));
    }

    private static string? Check(List<Vector2> targets)
    {
        if (targets.Count < ClassicLevels.ChainLength)
        {
            return $"classic targets: the chain has {targets.Count} targets; the 15 levels need {ClassicLevels.ChainLength}";
        }
        for (int n = 0; n < ClassicLevels.Count; n++)
        {
            int first = ClassicLevels.FirstTarget(n);
            // A level's stretch, plus the next level's first target that its last one switches on.
            for (int i = first; i <= first + ClassicLevels.TargetCount(n); i++)
            {
                var t = targets[i];
                if (t.X < EdgeMargin || t.X > ClassicLandscape.Width - EdgeMargin || t.Y < EdgeMargin || t.Y > ClassicLandscape.Depth - EdgeMargin)
                {
                    return $"classic targets: level {n}'s stretch leaves the landscape at target {i} ({t.X}, {t.Y})";
                }
            }
        }
        return null;
    }

    /// <summary>Length of level <paramref name="level"/>'s stretch driven from its start point, in metres over the ground plan.</summary>
    public float StretchLength(int level)
    {
        var start = ClassicLevels.Placement(level).Position;
        var at = new Vector2(start.X, start.Z);
        float length = 0;
        int first = ClassicLevels.FirstTarget(level);
        for (int i = first; i < first + ClassicLevels.TargetCount(level); i++)
        {
            length += Vector2.Distance(at, Targets[i]);
            at = Targets[i];
        }
        return length;
    }
}
