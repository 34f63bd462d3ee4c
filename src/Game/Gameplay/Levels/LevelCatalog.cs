using System.Globalization;
using System.Text.Json;
using OffroadStunts.Platform.Hosting;

namespace OffroadStunts.Game.Gameplay.Levels;

/// <summary>
/// Reads the three level lists from their data files and checks them. A file that does not parse or breaks a
/// rule yields messages naming the file, the level and the fault, and no lists, so the scene can say so.
/// </summary>
public static class LevelCatalog
{
    public const int LevelsPerList = 15;

    public const string OffroadFile = "offroad.json";
    public const string ForestFile = "forest.json";
    public const string DesertFile = "desert.json";

    /// <summary>A checkpoint further than this from the route cannot be said to lie on it.</summary>
    public const float CheckpointRouteDistance = 20f;

    // The game's own files, as one delegate: LoadAll knows them by reference. Made before Source, which starts on it.
    private static readonly Func<string, string?> Embedded = ReadEmbedded;

    /// <summary>Where the files come from: file name to its text, or null when there is no such file. Tests swap it.</summary>
    public static Func<string, string?> Source { get; set; } = Embedded;

    static LevelCatalog() => RunState.OnReset(() => Source = Embedded);

    /// <summary>The lists of one game: off-road, forest and desert, or the errors that stop the game from using them.</summary>
    public sealed record Result(LevelFile? Offroad, LevelFile? Forest, LevelFile? Desert, IReadOnlyList<string> Errors)
    {
        public bool Ok => Errors.Count == 0;
    }

    // The embedded files cannot change while the game runs, yet every load of the gameplay scene (and the
    // autopilot, the medals and the menu's pictures) asks for them: parsed once a process, they are shared.
    private static Result? _embedded;

    // The embedded files being parsed on a worker, from ReadAhead until LoadAll takes the result.
    private static Task<Result>? _readingAhead;

    /// <summary>
    /// Starts parsing the embedded files on a worker, so the first <see cref="LoadAll"/> (the first level's
    /// build) finds them parsed instead of waiting for it. Call it on the thread that calls LoadAll.
    /// </summary>
    public static void ReadAhead()
    {
        if (_embedded is null && _readingAhead is null)
        {
            // A thread of its own: the pool's threads are about to be busy with the window and the ground.
            _readingAhead = Task.Factory.StartNew(() => Read(Embedded), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
    }

    public static Result LoadAll()
    {
        bool embedded = ReferenceEquals(Source, Embedded);
        if (embedded && _embedded is { } cached)
        {
            return cached;
        }
        if (embedded && _readingAhead is { } reading)
        {
            _readingAhead = null;
            return _embedded = reading.GetAwaiter().GetResult();
        }
        var result = Read(Source);
        if (embedded)
        {
            _embedded = result;
        }
        return result;
    }

    private static Result Read(Func<string, string?> source)
    {
        var errors = new List<string>();
        var offroad = Load(source, OffroadFile, "Offroad_Level", checkpoints: true, errors);
        var forest = Load(source, ForestFile, "Stunt_ForestLevels", checkpoints: false, errors);
        var desert = Load(source, DesertFile, "Stunt_DesertLevels", checkpoints: false, errors);
        return errors.Count == 0 ? new Result(offroad, forest, desert, errors) : new Result(null, null, null, errors);
    }

    /// <summary>Parses and checks one file; appends "file: level N: what is wrong" lines to <paramref name="errors"/>.</summary>
    public static LevelFile? Load(string file, string expectedList, bool checkpoints, List<string> errors) =>
        Load(Source, file, expectedList, checkpoints, errors);

    private static LevelFile? Load(Func<string, string?> source, string file, string expectedList, bool checkpoints, List<string> errors)
    {
        string? text;
        try
        {
            text = source(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{file}: cannot be read: {e.Message}");
            return null;
        }
        if (text is null)
        {
            errors.Add($"{file}: missing");
            return null;
        }
        return Parse(file, text, expectedList, checkpoints, errors);
    }

    /// <summary>A level file longer than this is not level data.</summary>
    public const int MaxFileChars = 4 * 1024 * 1024;

    /// <summary>No position lies further than this from the environment's origin, no size is larger than <see cref="MaxSize"/>, in metres.</summary>
    public const float MaxCoordinate = 100_000f;

    public const float MaxSize = 10_000f;

    /// <summary>Parses and checks one file's text.</summary>
    public static LevelFile? Parse(string file, string text, string expectedList, bool checkpoints, List<string> errors)
    {
        if (text.Length > MaxFileChars)
        {
            errors.Add($"{file}: is {text.Length.ToString(CultureInfo.InvariantCulture)} characters long, more than the {MaxFileChars.ToString(CultureInfo.InvariantCulture)} a level file may hold");
            return null;
        }
        LevelFile? data;
        try
        {
            data = JsonSerializer.Deserialize(text, LevelJson.Default.LevelFile);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is { } line ? $" at line {line + 1}" : "";
            errors.Add($"{file}: does not parse{where}: {FirstSentence(e.Message)}");
            return null;
        }
        int before = errors.Count;
        Check(file, expectedList, checkpoints, data, errors);
        return errors.Count == before ? data : null;
    }

    private static void Check(string file, string expectedList, bool checkpoints, LevelFile? data, List<string> errors)
    {
        if (data is null)
        {
            errors.Add($"{file}: is empty");
            return;
        }
        if (data.List != expectedList)
        {
            errors.Add($"{file}: holds list \"{data.List}\", expected \"{expectedList}\"");
        }
        if (data.Levels is null || data.Levels.Count != LevelsPerList)
        {
            errors.Add($"{file}: has {data.Levels?.Count ?? 0} levels, needs {LevelsPerList}");
        }
        if (data.Levels is null)
        {
            return;
        }
        for (int i = 0; i < data.Levels.Count; i++)
        {
            var level = data.Levels[i];
            void Fault(string what) => errors.Add($"{file}: level {i}: {what}");
            if (level is null)
            {
                Fault("is empty");
                continue;
            }
            // A list written as null is an empty list.
            level.Checkpoints ??= new();
            level.Coins ??= new();
            level.Water ??= new();
            level.Structures ??= new();
            level.Route ??= new();
            if (level.Time <= 0)
            {
                Fault($"time limit {level.Time.ToString(CultureInfo.InvariantCulture)} s, must be above 0");
            }
            if (level.Start is null)
            {
                Fault("has no start");
            }
            else if (!IsPlace(level.Start.X, level.Start.Z) || !float.IsFinite(level.Start.Yaw))
            {
                Fault("start is not a usable place");
            }
            if (level.Finish is null)
            {
                Fault("has no finish");
            }
            else if (!IsPlace(level.Finish.X, level.Finish.Z) || !float.IsFinite(level.Finish.Yaw))
            {
                Fault("finish is not a usable place");
            }
            if (level.Width < 0 || !(level.Width <= MaxSize) || level.Barrier is not (null or "rock" or "forest" or "canyon"))
            {
                Fault("barrier needs a width of 0 or more and a kind of rock, forest or canyon");
            }
            if (level.Route.Count < 2 || level.Route.Any(p => !IsPoint(p)))
            {
                Fault("route needs at least two [x, z] points");
                continue;
            }
            CheckPoints(level.Coins, "coin", Fault);
            for (int w = 0; w < level.Water.Count; w++)
            {
                var water = level.Water[w];
                if (water is null || !IsSize(water.Width) || !IsSize(water.Length) || !IsPlace(water.X, water.Z) || !IsPlace(water.Y, water.Yaw))
                {
                    Fault($"water {w} needs a size above 0 (at most 10 km) at a usable place");
                }
            }
            for (int s = 0; s < level.Structures.Count; s++)
            {
                var st = level.Structures[s];
                if (st is null || st.Kind is not ("ramp" or "kicker" or "platform" or "log" or "rock" or "bank" or "pipe" or "wall" or "sign" or "cone" or "gate"))
                {
                    Fault($"structure {s} is not a ramp, kicker, platform, log, rock, bank, pipe, wall, sign, cone or gate");
                }
                // Signs, banks and wall rides may be mirrored by a negative width; everything else has a size above 0.
                else if (!(Math.Abs(st.Width) is > 0 and <= MaxSize) || (st.Width < 0 && st.Kind is not ("sign" or "bank" or "wall")) || !IsSize(st.Length) || !IsPlace(st.X, st.Z) || !IsPlace(st.Yaw, st.Top))
                {
                    Fault($"structure {s} needs a size above 0 (at most 10 km) at a usable place");
                }
            }
            if (checkpoints)
            {
                CheckCheckpoints(level, Fault);
            }
            else if (level.Checkpoints.Count > 0)
            {
                Fault("stunt levels hold no checkpoints");
            }
        }
    }

    private static void CheckCheckpoints(LevelData level, Action<string> fault)
    {
        if (level.Checkpoints.Count == 0)
        {
            fault("has no checkpoints");
            return;
        }
        if (!CheckPoints(level.Checkpoints, "checkpoint", fault))
        {
            return;
        }
        // Driving order is route order: each checkpoint must lie on the route, further along than the one before.
        float previous = -1;
        for (int k = 0; k < level.Checkpoints.Count; k++)
        {
            var (along, distance) = Project(level.Route, level.Checkpoints[k][0], level.Checkpoints[k][1]);
            if (distance > CheckpointRouteDistance)
            {
                fault($"checkpoint {k} is {distance:0} m off the route");
                return;
            }
            if (along <= previous)
            {
                fault($"checkpoints out of order: checkpoint {k} comes before checkpoint {k - 1} along the route");
                return;
            }
            previous = along;
        }
    }

    private static bool CheckPoints(List<float[]> points, string what, Action<string> fault)
    {
        for (int k = 0; k < points.Count; k++)
        {
            if (!IsPoint(points[k]))
            {
                fault($"{what} {k} is not an [x, z] point");
                return false;
            }
        }
        return true;
    }

    private static bool IsPoint(float[]? p) => p is { Length: 2 } && IsPlace(p[0], p[1]);

    private static bool IsPlace(float a, float b) => Math.Abs(a) <= MaxCoordinate && Math.Abs(b) <= MaxCoordinate;

    private static bool IsSize(float s) => s > 0 && s <= MaxSize;

    /// <summary>How far along the route (metres from its start) the point's nearest route point lies, and how far from the route it is.</summary>
    public static (float Along, float Distance) Project(IReadOnlyList<float[]> route, float x, float z)
    {
        float best = float.MaxValue, bestAlong = 0, walked = 0;
        for (int s = 0; s + 1 < route.Count; s++)
        {
            float ax = route[s][0], az = route[s][1], bx = route[s + 1][0], bz = route[s + 1][1];
            float dx = bx - ax, dz = bz - az;
            float len2 = dx * dx + dz * dz;
            float t = len2 > 0 ? Math.Clamp(((x - ax) * dx + (z - az) * dz) / len2, 0, 1) : 0;
            float px = ax + t * dx - x, pz = az + t * dz - z;
            float d = MathF.Sqrt(px * px + pz * pz);
            float len = MathF.Sqrt(len2);
            if (d < best)
            {
                best = d;
                bestAlong = walked + t * len;
            }
            walked += len;
        }
        return (bestAlong, best);
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..(dot + 1)] : message;
    }

    private static string? ReadEmbedded(string file)
    {
        var assembly = typeof(LevelCatalog).Assembly;
        using var stream = assembly.GetManifestResourceStream("OffroadStunts.Game.Gameplay.Levels." + file);
        if (stream is null)
        {
            return null;
        }
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

}
