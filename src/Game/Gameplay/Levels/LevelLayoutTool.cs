using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace OffroadStunts.Game.Gameplay.Levels;

/// <summary>
/// Lays out the forty-five levels from their plans (<see cref="LevelPlans"/>) and a fixed seed per level and
/// writes the three level files (`gameplay-layout DIR`). Each level's way is walled in by its barriers, so the
/// route is the only way to the finish. The tool then proves every level under the real physics: the route
/// autopilot's time becomes the level's autopilotTime and, times a margin that tightens down the list, its limit;
/// a level that the autopilot cannot finish, that a pilot driving straight at the finish can, or that an idle
/// vehicle fails by anything but the time-out is refused and no file is written.
/// </summary>
public static class LevelLayoutTool
{
    /// <summary>Spacing of the route's points.</summary>
    private const float Step = 4f;

    /// <summary>Thickness of a barrier; routes keep this much more than their width apart.</summary>
    public const float BarrierThickness = 3f;

    private static readonly (string File, string List)[] Files =
    [
        (LevelCatalog.OffroadFile, "Offroad_Level"),
        (LevelCatalog.ForestFile, "Stunt_ForestLevels"),
        (LevelCatalog.DesertFile, "Stunt_DesertLevels"),
    ];

    /// <summary>
    /// The speed the route autopilot holds onto a kicker over water. The gap is sized so that a quarter less
    /// still clears it, and a driver who comes in much slower lands in the water.
    /// </summary>
    public const float JumpSpeed = 15f;

    /// <summary>Climb of a kicker over water, as a slope.</summary>
    private static readonly float KickerSlope = MathF.Tan(12f * MathF.PI / 180f);

    /// <summary>Limit over the autopilot's time: generous at level 0, asking for a clean run at level 14.</summary>
    public static float Margin(int level) => 1.45f - 0.012f * level;

    /// <summary>The way's width: wide at level 0, narrow at level 14.</summary>
    public static float Width(int list, int level) => list switch
    {
        0 => 22f - 0.5f * level,
        1 => 20f - 0.5f * level,
        _ => 24f - 0.6f * level,
    };

    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: gameplay-layout DIR [--no-proof] [--list 0|1|2]");
            return 2;
        }
        string dir = args[0];
        bool prove = !args.Contains("--no-proof");
        int at = Array.IndexOf(args, "--list");
        int only = at > 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : -1;
        var files = new LevelFile[3];
        for (int list = 0; list < 3; list++)
        {
            files[list] = LayOut(list);
        }
        if (prove)
        {
            var refused = Prove(files, Console.Out, only);
            if (refused.Count > 0)
            {
                foreach (var r in refused)
                {
                    Console.Error.WriteLine("refused: " + r);
                }
                Console.Error.WriteLine($"{refused.Count} levels refused; no file written");
                return 1;
            }
        }
        for (int list = 0; list < 3; list++)
        {
            if (only < 0 || only == list)
            {
                File.WriteAllText(Path.Combine(dir, Files[list].File), Serialize(files[list]));
            }
        }
        return 0;
    }

    /// <summary>Lays out the fifteen levels of one list, without their time limits (set to a placeholder).</summary>
    public static LevelFile LayOut(int list)
    {
        var ground = GameplayEnvironments.ForList(list);
        var lakes = list == 0 ? Lakes(ground) : new List<WaterArea>();
        var data = new LevelFile { List = Files[list].List, Levels = new List<LevelData>() };
        for (int k = 0; k < LevelCatalog.LevelsPerList; k++)
        {
            var rng = new Random(1000 * (list + 1) + k * 7919);
            var level = Level(ground, list, k, LevelPlans.ForList(list)[k], rng);
            level.Water.AddRange(lakes);
            level.Time = 9999;
            data.Levels.Add(level);
        }
        return data;
    }

    public static string Serialize(LevelFile data)
    {
        var text = JsonSerializer.Serialize(data);
        // One level per line, so a diff shows which level changed.
        return text.Replace("\"levels\":[{", "\"levels\":[\n{", StringComparison.Ordinal)
            .Replace("},{\"time\"", "},\n{\"time\"", StringComparison.Ordinal)
            .Replace("]}]}", "]}\n]}", StringComparison.Ordinal) + "\n";
    }

    /// <summary>
    /// Drives every level with the three pilots and sets each level's autopilotTime and limit from the route
    /// pilot's time. Returns what is wrong with the levels that fail the proof (empty when all pass).
    /// </summary>
    public static List<string> Prove(LevelFile[] files, TextWriter report, int only = -1)
    {
        var refused = new List<string>();
        for (int list = 0; list < 3; list++)
        {
            if (only >= 0 && list != only)
            {
                continue;
            }
            for (int k = 0; k < LevelCatalog.LevelsPerList; k++)
            {
                var level = files[list].Levels![k];
                level.Time = 9999;
                var route = LevelProof.Drive(list, k, ProofPilot.Route, Source(files));
                if (route.Outcome != "complete")
                {
                    refused.Add($"list {list} level {k}: the route autopilot did not finish ({route.Outcome} after {route.Seconds:0.0} s, {route.Progress:0}/{route.Length:0} m)");
                    continue;
                }
                if (list == 0 && route.Checkpoints != route.TotalCheckpoints)
                {
                    refused.Add($"list {list} level {k}: the route autopilot passed {route.Checkpoints} of {route.TotalCheckpoints} checkpoints");
                }
                level.AutopilotTime = MathF.Round(route.Seconds * 10f) / 10f;
                level.Time = (int)MathF.Ceiling(route.Seconds * Margin(k));
                var straight = LevelProof.Drive(list, k, ProofPilot.Straight, Source(files));
                if (straight.Outcome == "complete")
                {
                    refused.Add($"list {list} level {k}: driving straight at the finish wins in {straight.Seconds:0.0} s of {level.Time} s");
                }
                var idle = LevelProof.Drive(list, k, ProofPilot.Idle, Source(files));
                if (idle.Outcome != "timeout")
                {
                    refused.Add($"list {list} level {k}: standing still ends in {idle.Outcome}, not the time-out");
                }
                report.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{Files[list].List} {k}: route {Length(level.Route):0} m, {level.Structures.Count} pieces, autopilot {route.Seconds:0.0} s, limit {level.Time} s (margin {level.Time / route.Seconds:0.00}), straight pilot {straight.Outcome} after {straight.Seconds:0.0} s, idle {idle.Outcome}"));
            }
        }
        return refused;
    }

    private static Func<string, string?> Source(LevelFile[] files) => f =>
    {
        for (int list = 0; list < 3; list++)
        {
            if (f == Files[list].File)
            {
                return Serialize(files[list]);
            }
        }
        return null;
    };

    /// <summary>A stretch of the route that a piece occupies.</summary>
    private sealed record Piece(string Kind, float From, float To, int Side = 0);

    /// <summary>The way being drawn: points every <see cref="Step"/> metres and a heading (radians; 0 along +Z, turning right lowers it).</summary>
    private sealed class Way
    {
        public List<Vector2> Points { get; } = new();

        public List<Piece> Pieces { get; } = new();

        public List<float> Checkpoints { get; } = new();

        /// <summary>Each turn: where it begins along the way, its side, and its first and last point.</summary>
        public List<(float Along, int Side, int From, int To)> Turns { get; } = new();

        public float Heading { get; set; }

        /// <summary>The side the last wall ride drawn turned to, so its second try turns the other way.</summary>
        public int LastWallSide { get; set; }

        public float Along => (Points.Count - 1) * Step;

        public Vector2 Dir => new(MathF.Sin(Heading), MathF.Cos(Heading));

        public void Straight(float length)
        {
            for (float s = 0; s < length - 0.01f; s += Step)
            {
                Points.Add(Points[^1] + Dir * Step);
            }
        }

        /// <summary>A turn of <paramref name="degrees"/> on an arc of <paramref name="radius"/>; side +1 right, -1 left.</summary>
        public void Arc(int side, float degrees, float radius)
        {
            int first = Points.Count - 1;
            float along = Along;
            float total = degrees * MathF.PI / 180f;
            int steps = Math.Max(1, (int)MathF.Round(total * radius / Step));
            float each = total / steps;
            float chord = 2 * radius * MathF.Sin(each / 2);
            for (int i = 0; i < steps; i++)
            {
                Heading -= side * each / 2;
                Points.Add(Points[^1] + Dir * chord);
                Heading -= side * each / 2;
            }
            Turns.Add((along, side, first, Points.Count - 1));
        }
    }

    private static LevelData Level(GameplayEnvironments.Ground g, int list, int k, string plan, Random rng)
    {
        float width = Width(list, k);
        var words = plan.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int attempt = 0; attempt < 400; attempt++)
        {
            var way = Draw(g, list, words, width, rng);
            if (way is null)
            {
                continue;
            }
            var level = Build(g, list, k, way, width, rng);
            if (level is not null)
            {
                return level;
            }
        }
        throw new InvalidOperationException($"list {list} level {k}: no layout of \"{plan}\" fits the ground");
    }

    /// <summary>
    /// Draws the plan from a start the seed picks, word by word; a word whose stretch does not fit is drawn again
    /// with other choices (turn side, a little more or less turn or length), and failing that the word before it.
    /// </summary>
    private static Way? Draw(GameplayEnvironments.Ground g, int list, string[] words, float width, Random rng)
    {
        float lim = g.PlayableHalfSize - 40f;
        var way = new Way { Heading = (float)(rng.NextDouble() * Math.PI * 2) };
        way.Points.Add(new Vector2(((float)rng.NextDouble() * 2 - 1) * lim * 0.8f, ((float)rng.NextDouble() * 2 - 1) * lim * 0.8f));
        if (!Fits(g, list, way.Points, 0, width))
        {
            return null;
        }
        int budget = 3000;
        return Extend(g, list, words, 0, way, width, rng, rng.Next(2) == 0 ? -1 : 1, ref budget) ? way : null;
    }

    private static bool Extend(GameplayEnvironments.Ground g, int list, string[] words, int w, Way way, float width, Random rng, int hairpinSide, ref int budget)
    {
        if (w == words.Length)
        {
            return true;
        }
        var word = words[w];
        int points = way.Points.Count, pieces = way.Pieces.Count, checks = way.Checkpoints.Count, turns = way.Turns.Count;
        float heading = way.Heading;
        // A wall ride may turn either way: its second try turns the other.
        int tries = word[0] is 't' or 's' ? 5 : word == "wall" && list != 1 ? 2 : 1;
        for (int t = 0; t < tries && budget > 0; t++, budget--)
        {
            int nextSide = hairpinSide;
            Apply(way, word, width, rng, t, ref nextSide, hairpins: list == 1);
            if (Fits(g, list, way.Points, points, width) && Extend(g, list, words, w + 1, way, width, rng, nextSide, ref budget))
            {
                return true;
            }
            way.Points.RemoveRange(points, way.Points.Count - points);
            way.Pieces.RemoveRange(pieces, way.Pieces.Count - pieces);
            way.Checkpoints.RemoveRange(checks, way.Checkpoints.Count - checks);
            way.Turns.RemoveRange(turns, way.Turns.Count - turns);
            way.Heading = heading;
        }
        return false;
    }

    private static void Apply(Way way, string word, float width, Random rng, int attempt, ref int hairpinSide, bool hairpins)
    {
        char c = word[0];
        float turnRadius = MathF.Max(18f, width * 1.1f);
        float hairpinRadius = (width + 2 * BarrierThickness + 4f) / 2f;
        // Later tries of a word vary it a little: the plan fixes the kind of section, the seed its exact shape.
        float vary = attempt == 0 ? 1f : 0.8f + 0.4f * (float)rng.NextDouble();
        if (c == 's' && word.Length > 1)
        {
            way.Straight(MathF.Max(Step, MathF.Round(Number(word) * vary / Step) * Step));
        }
        else if (word == "u")
        {
            way.Arc(hairpinSide, 180f, hairpinRadius);
            hairpinSide = -hairpinSide;
        }
        else if (word == "cp")
        {
            way.Checkpoints.Add(way.Along);
        }
        else if (word == "wall")
        {
            // A wall ride: a run-in, a turn whose outside is a steep curved wall the line rides on, a run-out. Among
            // the forest's switchbacks it turns all the way round as a hairpin does, to the hairpins' side; in the
            // desert's canyons it sweeps a third of the way round, to a side the seed picks.
            float from = way.Along;
            int side;
            if (hairpins)
            {
                side = hairpinSide;
                hairpinSide = -hairpinSide;
            }
            else
            {
                side = attempt == 0 ? (rng.Next(2) == 0 ? -1 : 1) : -way.LastWallSide;
            }
            way.Straight(12f);
            way.Arc(side, hairpins ? 180f : 120f, turnRadius);
            way.Straight(12f);
            way.LastWallSide = side;
            way.Pieces.Add(new Piece(word, from, way.Along, side));
        }
        else if (c is 'l' or 'r' or 't' && word.Length > 1 && char.IsDigit(word[1]))
        {
            int side = c == 'l' ? -1 : c == 'r' ? 1 : (rng.Next(2) == 0 ? -1 : 1);
            way.Arc(side, Number(word) * (attempt == 0 ? 1f : 0.85f + 0.3f * (float)rng.NextDouble()), turnRadius);
        }
        else
        {
            float length = word switch
            {
                "kick" => 52f,
                "deck" => 84f,
                "bridge" => 80f,
                "ford" => 44f,
                "logs" => 40f,
                "rocks" => 44f,
                "dunes" => 64f,
                "mesa" => 96f,
                "pipe" => 56f,
                "gap" => 88f,
                _ => throw new InvalidOperationException($"unknown plan word \"{word}\""),
            };
            float from = way.Along;
            way.Straight(length);
            way.Pieces.Add(new Piece(word, from, way.Along));
        }
    }

    private static float Number(string word) => float.Parse(word.AsSpan(1), NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// The points from <paramref name="from"/> on stay inside the playable ground, on dry ground a truck can climb,
    /// and away from every earlier stretch of the way that is further back along it than a hairpin.
    /// </summary>
    private static bool Fits(GameplayEnvironments.Ground g, int list, List<Vector2> points, int from, float width)
    {
        float lim = g.PlayableHalfSize - width / 2 - BarrierThickness - 4f;
        float maxGrade = list == 0 ? 0.2f : 0.1f;
        float clear = width + 2 * BarrierThickness + 2f;
        int window = (int)MathF.Ceiling((MathF.PI * (width + 2 * BarrierThickness + 4f) / 2f + 2 * width) / Step);
        for (int i = from; i < points.Count; i++)
        {
            var p = points[i];
            if (MathF.Abs(p.X) > lim || MathF.Abs(p.Y) > lim || g.Height(p.X, p.Y) < g.WaterLevel + 2.5f)
            {
                return false;
            }
            if (i >= 2 && MathF.Abs(g.Height(p.X, p.Y) - g.Height(points[i - 2].X, points[i - 2].Y)) > maxGrade * 2 * Step)
            {
                return false;
            }
            for (int j = 0; j <= i - window; j++)
            {
                if (Vector2.DistanceSquared(p, points[j]) < clear * clear)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static LevelData? Build(GameplayEnvironments.Ground g, int list, int k, Way way, float width, Random rng)
    {
        var route = way.Points;
        var level = new LevelData
        {
            Width = R(width),
            Barrier = list switch { 0 => "rock", 1 => "forest", _ => "canyon" },
        };
        var first = Vector2.Normalize(route[1] - route[0]);
        var last = Vector2.Normalize(route[^1] - route[^2]);
        level.Start = new Pose { X = R(route[0].X), Z = R(route[0].Y), Yaw = R(Yaw(first)) };
        var end = At(route, Length(route) - 6f);
        level.Finish = new Pose { X = R(end.X), Z = R(end.Y), Yaw = R(Yaw(last)) };
        level.Route = route.Select(P).ToList();
        bool desert = list == 2;
        var busy = new List<(float From, float To)>();
        foreach (var piece in way.Pieces)
        {
            if (!Place(g, level, route, piece, width, k, desert, rng))
            {
                return null;
            }
            busy.Add((piece.From, piece.To));
            if (list != 0)
            {
                Guide(g, level, route, piece, width);
            }
        }
        if (list != 0)
        {
            foreach (var (along, side, arcFrom, arcTo) in way.Turns)
            {
                // A wall ride's turn is its wall: no banked slabs on it.
                bool walled = way.Pieces.Any(p => p.Kind == "wall" && along >= p.From && along <= p.To);
                if (k >= 5 && !walled)
                {
                    Bank(g, level, route, side, arcFrom, arcTo, width);
                }
                // An arrow board on the far side of the way where a turn begins, pointing the way round.
                var at = At(route, along);
                var dir = Direction(route, along);
                var right = new Vector2(-dir.Y, dir.X);
                var board = at + dir * 6f - right * side * (width / 2 - 1.5f);
                // On a wall ride the board stands up on the wall's top, above its curb, where it can be seen.
                float raise = walled ? WallRideHeight(k) + 1.5f : 0f;
                level.Structures.Add(new Structure { Kind = "sign", X = R(board.X), Z = R(board.Y), Yaw = R(Yaw(dir)), Width = side * 2.6f, Length = 1.3f, Top = R(g.Height(board.X, board.Y) + 2.8f + raise) });
            }
        }
        foreach (var along in way.Checkpoints)
        {
            level.Checkpoints.Add(P(At(route, along)));
        }
        if (list == 0)
        {
            // The last checkpoint stands before the finish, so the count reads full as the finish comes up.
            if (level.Checkpoints.Count == 0)
            {
                level.Checkpoints.Add(P(At(route, Length(route) * 0.5f)));
            }
        }
        // No coin where a checkpoint is taken, so a checkpoint pays nothing by itself.
        busy.AddRange(way.Checkpoints.Select(c => (c - 4f, c + 4f)));
        AddCoins(level, route, 4 + k, rng, busy);
        return level;
    }

    /// <summary>
    /// A banked turn: slabs along the outside of the arc, rising towards the barrier, for a driver who carries
    /// speed round it; the width's sign says which side is high (above 0: right of the way's heading).
    /// </summary>
    private static void Bank(GameplayEnvironments.Ground g, LevelData level, List<Vector2> route, int side, int first, int last, float width)
    {
        const float Across = 3.2f;
        for (int i = first; i < last; i++)
        {
            var a = route[i];
            var b = route[i + 1];
            var dir = Vector2.Normalize(b - a);
            var right = new Vector2(-dir.Y, dir.X);
            // The outside of a right turn is on the left.
            var centre = (a + b) / 2 - right * side * (width / 2 - Across / 2);
            level.Structures.Add(new Structure { Kind = "bank", X = R(centre.X), Z = R(centre.Y), Yaw = R(Yaw(dir)), Width = -side * Across, Length = R(Vector2.Distance(a, b) + 0.8f), Top = R(g.Height(centre.X, centre.Y) + 1.1f) });
        }
    }

    /// <summary>Turns one piece of the plan into structures and water on its stretch of the way.</summary>
    private static bool Place(GameplayEnvironments.Ground g, LevelData level, List<Vector2> route, Piece piece, float width, int k, bool desert, Random rng)
    {
        var from = At(route, piece.From);
        var dir = Direction(route, piece.From + 1f);
        var side = new Vector2(-dir.Y, dir.X);
        float yaw = Yaw(dir);
        float run = piece.To - piece.From;
        float H(Vector2 p) => g.Height(p.X, p.Y);
        switch (piece.Kind)
        {
            case "kick":
            {
                // A kicker across the whole way: there is no going round it.
                float rise = (desert ? 1.2f : 1.0f) + 0.04f * k;
                var low = from + dir * 14f;
                level.Structures.Add(new Structure { Kind = "ramp", X = R(low.X), Z = R(low.Y), Yaw = R(yaw), Width = R(width), Length = 12f, Top = R(H(low) + rise) });
                return true;
            }
            case "gap":
                return Gap(g, level, from, dir, width, k, run);
            case "pipe":
            {
                // A half-pipe down the whole way: a flat floor between two curved walls that meet the barriers.
                var at = At(route, piece.From + 2f);
                level.Structures.Add(new Structure { Kind = "pipe", X = R(at.X), Z = R(at.Y), Yaw = R(Yaw(Direction(route, piece.From + 2f))), Width = R(width), Length = R(run - 4f), Top = R(PipeHeight(k, width)) });
                return true;
            }
            case "wall":
            {
                // The wall stands on the outside of the turn: on the left of a right turn.
                var at = At(route, piece.From + 1f);
                level.Structures.Add(new Structure { Kind = "wall", X = R(at.X), Z = R(at.Y), Yaw = R(yaw), Width = R(-piece.Side * width), Length = R(run - 2f), Top = R(WallRideHeight(k)) });
                return true;
            }
            case "deck":
                return Deck(g, level, from, dir, width, rise: (desert ? 2.8f : 2.5f) + 0.05f * k, deckLength: 16f + 0.4f * k, run, pool: true, drop: false, out _, out _);
            case "mesa":
                return Deck(g, level, from, dir, width, rise: 3.2f + 0.05f * k, deckLength: 14f + 0.3f * k, run, pool: false, drop: true, out _, out _);
            case "bridge":
            {
                // The river runs under the bridge from rock wall to rock wall; the bridge clears its surface.
                var guess = Pool(g, from + dir * (run / 2), dir, width + 2 * BarrierThickness, 9f);
                if (!Deck(g, level, from, dir, width, rise: 1.6f, deckLength: 16f, run, pool: false, drop: false, out var deckMid, out var deckTop, minTop: guess.Y + 1.2f))
                {
                    return false;
                }
                var river = Pool(g, deckMid, dir, width + 2 * BarrierThickness, 9f);
                level.Water.Add(river);
                return river.Y + 0.8f < deckTop;
            }
            case "ford":
            {
                // A causeway between two pools: the lane is the only dry way through.
                float lane = 7f;
                float across = (width - lane) / 2f;
                if (across < 2f)
                {
                    return false;
                }
                var mid = from + dir * (run / 2);
                level.Water.Add(Pool(g, mid + side * (lane / 2 + across / 2 + 0.5f), dir, across + 1f, run - 8f));
                level.Water.Add(Pool(g, mid - side * (lane / 2 + across / 2 + 0.5f), dir, across + 1f, run - 8f));
                return true;
            }
            case "logs":
            {
                for (int i = 0; i < 4; i++)
                {
                    var p = from + dir * (8f + 7f * i);
                    level.Structures.Add(new Structure { Kind = "log", X = R(p.X), Z = R(p.Y), Yaw = R(yaw), Width = R(width), Length = 0.6f, Top = R(H(p) + 0.32f) });
                }
                return true;
            }
            case "rocks":
            {
                for (int i = 0; i < 12; i++)
                {
                    var p = from + dir * (6f + 2.8f * i) + side * (((float)rng.NextDouble() * 2 - 1) * (width / 2 - 2f));
                    level.Structures.Add(new Structure { Kind = "rock", X = R(p.X), Z = R(p.Y), Yaw = R((float)rng.NextDouble() * 360f - 180f), Width = R(1.6f + (float)rng.NextDouble()), Length = R(1.4f + (float)rng.NextDouble()), Top = R(H(p) + 0.22f) });
                }
                return true;
            }
            case "dunes":
            {
                // Two dune jumps: each a climb to a crest and a way down.
                for (int i = 0; i < 2; i++)
                {
                    var low = from + dir * (8f + 26f * i);
                    float top = H(low) + 1.1f + 0.03f * k;
                    var crest = low + dir * 9f;
                    var down = crest + dir * 10f;
                    level.Structures.Add(new Structure { Kind = "ramp", X = R(low.X), Z = R(low.Y), Yaw = R(yaw), Width = R(width), Length = 9f, Top = R(top) });
                    level.Structures.Add(new Structure { Kind = "ramp", X = R(down.X), Z = R(down.Y), Yaw = R(Yaw(-dir)), Width = R(width), Length = 10f, Top = R(top) });
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>Height of a wall ride's wall above the ground.</summary>
    public static float WallRideHeight(int k) => 3.6f + 0.1f * k;

    /// <summary>Wall height of a half-pipe: higher down the list, but always leaving a floor 4 m wide.</summary>
    public static float PipeHeight(int k, float width) => MathF.Min(2.2f + 0.1f * k, (width / 2 - 2f) / MathF.Sin(MathF.PI / 3) / 2f);

    /// <summary>Gap of water between a kicker's lip and its landing deck: wider down the list.</summary>
    public static float GapLength(int k) => 4.5f + 0.15f * k;

    /// <summary>
    /// How far a vehicle flies off a kicker's lip at <paramref name="speed"/> before it comes down on a deck
    /// <paramref name="drop"/> lower (a point mass; the wheelbase is left as margin).
    /// </summary>
    public static float Flight(float speed, float drop)
    {
        float angle = MathF.Atan(KickerSlope);
        float vx = speed * MathF.Cos(angle), vy = speed * MathF.Sin(angle);
        float t = (vy + MathF.Sqrt(vy * vy + 2 * 9.81f * drop)) / 9.81f;
        return vx * t;
    }

    /// <summary>
    /// A kicker over water: a run-up, a kicker across the way, a gap of water from barrier to barrier and a long
    /// landing deck a little lower, then a ramp down. Landing short is landing in the water.
    /// </summary>
    private static bool Gap(GameplayEnvironments.Ground g, LevelData level, Vector2 from, Vector2 dir, float width, int k, float run)
    {
        const float Drop = 0.4f, DeckLength = 26f, RunUp = 16f;
        float tanDown = MathF.Tan(8f * MathF.PI / 180f);
        float rise = 1.6f + 0.03f * k;
        float gap = GapLength(k);
        // A quarter slower than the pace still carries the vehicle's middle over the gap (its wheelbase is the room to spare).
        if (gap > Flight(0.75f * JumpSpeed, Drop))
        {
            return false;
        }
        var low = from + dir * RunUp;
        float kick = rise / KickerSlope, down = rise / tanDown;
        float top = 0;
        Vector2 lip = default, deckA = default, deckB = default, downLow = default;
        for (int pass = 0; pass < 5; pass++)
        {
            if (pass > 0)
            {
                kick = (top - g.Height(low.X, low.Y)) / KickerSlope;
                down = (top - Drop - g.Height(downLow.X, downLow.Y)) / tanDown;
            }
            lip = low + dir * kick;
            deckA = lip + dir * gap;
            deckB = deckA + dir * DeckLength;
            downLow = deckB + dir * down;
            top = MathF.Max(Max(g, low, deckB), g.Height(downLow.X, downLow.Y)) + rise;
        }
        if (Vector2.Distance(from, downLow) > run - 4f)
        {
            return false;
        }
        var water = Pool(g, lip + dir * (gap / 2), dir, width + 1f, gap + 1f);
        // The deck clears the water as a bridge clears its river.
        if (water.Y + 0.8f > top - Drop)
        {
            return false;
        }
        float yaw = Yaw(dir);
        var mid = (deckA + deckB) / 2;
        level.Structures.Add(new Structure { Kind = "kicker", X = R(low.X), Z = R(low.Y), Yaw = R(yaw), Width = R(width), Length = R(kick), Top = R(top) });
        level.Structures.Add(new Structure { Kind = "platform", X = R(mid.X), Z = R(mid.Y), Yaw = R(yaw), Width = R(width), Length = DeckLength, Top = R(top - Drop) });
        level.Structures.Add(new Structure { Kind = "ramp", X = R(downLow.X), Z = R(downLow.Y), Yaw = R(Yaw(-dir)), Width = R(width), Length = R(down), Top = R(top - Drop) });
        level.Water.Add(water);
        // A lit gate over the landing deck's edge: from the run-up, over the kicker, it shows how far to fly.
        var landing = deckA + dir * 0.5f;
        level.Structures.Add(new Structure { Kind = "gate", X = R(landing.X), Z = R(landing.Y), Yaw = R(yaw), Width = R(width - 1f), Length = 5f, Top = R(g.Height(landing.X, landing.Y)) });
        return true;
    }

    /// <summary>
    /// Up a ramp, along a raised deck, down a ramp (or, for a mesa, off the deck's end onto a lower ramp). With
    /// <paramref name="pool"/> the deck bridges water that fills the way from barrier to barrier.
    /// </summary>
    private static bool Deck(GameplayEnvironments.Ground g, LevelData level, Vector2 from, Vector2 dir, float width, float rise, float deckLength, float run, bool pool, bool drop, out Vector2 mid, out float top, float minTop = float.MinValue)
    {
        float tanUp = MathF.Tan(12f * MathF.PI / 180f);
        // The way down is gentler than the way up, so a vehicle leaving the deck lands on it.
        float tanDown = MathF.Tan((drop ? 11f : 8f) * MathF.PI / 180f);
        float dropBy = drop ? 1.2f : 0f;
        float gap = drop ? 1.5f : 0f;
        float ramp = rise / tanUp, down = rise / tanDown;
        top = 0;
        mid = from;
        Vector2 upLow = default, deckA = default, deckB = default, downLow = default;
        // The ramps' lengths follow the height they climb from the ground where they start: settle them.
        for (int pass = 0; pass < 5; pass++)
        {
            if (pass > 0)
            {
                ramp = (top - g.Height(upLow.X, upLow.Y)) / tanUp;
                down = (top - dropBy - g.Height(downLow.X, downLow.Y)) / tanDown;
            }
            upLow = from + dir * 8f;
            deckA = upLow + dir * ramp;
            deckB = deckA + dir * deckLength;
            downLow = deckB + dir * (gap + down);
            top = MathF.Max(minTop, MathF.Max(Max(g, deckA, deckB), MathF.Max(g.Height(upLow.X, upLow.Y), g.Height(downLow.X, downLow.Y))) + rise);
        }
        if (Vector2.Distance(from, downLow) > run - 6f)
        {
            return false;
        }
        float yaw = Yaw(dir);
        mid = (deckA + deckB) / 2;
        level.Structures.Add(new Structure { Kind = "ramp", X = R(upLow.X), Z = R(upLow.Y), Yaw = R(yaw), Width = R(width), Length = R(ramp), Top = R(top) });
        level.Structures.Add(new Structure { Kind = "platform", X = R(mid.X), Z = R(mid.Y), Yaw = R(yaw), Width = R(width), Length = R(deckLength + 0.6f), Top = R(top) });
        level.Structures.Add(new Structure { Kind = "ramp", X = R(downLow.X), Z = R(downLow.Y), Yaw = R(Yaw(-dir)), Width = R(width), Length = R(down), Top = R(top - dropBy) });
        if (pool)
        {
            level.Water.Add(Pool(g, mid, dir, width + 1f, deckLength - 4f));
        }
        return true;
    }

    /// <summary>Stunt guidance for a piece: a lit gate where it begins and cones along both edges of the run-up.</summary>
    private static void Guide(GameplayEnvironments.Ground g, LevelData level, List<Vector2> route, Piece piece, float width)
    {
        var dir = Direction(route, piece.From + 1f);
        var side = new Vector2(-dir.Y, dir.X);
        var gate = At(route, piece.From + 2f);
        level.Structures.Add(new Structure { Kind = "gate", X = R(gate.X), Z = R(gate.Y), Yaw = R(Yaw(dir)), Width = R(width - 1f), Length = 5f, Top = R(g.Height(gate.X, gate.Y)) });
        for (float back = 4f; back <= 24f; back += 10f)
        {
            var at = At(route, MathF.Max(0, piece.From - back));
            foreach (int s in new[] { -1, 1 })
            {
                var cone = at + side * s * (width / 2 - 1.2f);
                level.Structures.Add(new Structure { Kind = "cone", X = R(cone.X), Z = R(cone.Y), Yaw = 0, Width = 0.5f, Length = 0.8f, Top = R(g.Height(cone.X, cone.Y)) });
            }
        }
    }

    private static WaterArea Pool(GameplayEnvironments.Ground g, Vector2 centre, Vector2 dir, float across, float along)
    {
        // Its surface lies just above the highest ground under it, so the whole pool holds water.
        var side = new Vector2(-dir.Y, dir.X);
        float high = float.MinValue;
        for (float u = -0.5f; u <= 0.5f; u += 0.0625f)
        {
            for (float v = -0.5f; v <= 0.5f; v += 0.25f)
            {
                var p = centre + side * (u * MathF.Min(across, 40f)) + dir * (v * along);
                high = MathF.Max(high, g.Height(p.X, p.Y));
            }
        }
        // Length runs along the route's heading: a pose's yaw turns -Z onto the heading, and the length is local Z.
        return new WaterArea { X = R(centre.X), Z = R(centre.Y), Width = R(across), Length = R(along), Y = R(high + 0.3f), Yaw = R(Yaw(dir)) };
    }

    private static float Max(GameplayEnvironments.Ground g, Vector2 a, Vector2 b)
    {
        float m = float.MinValue;
        for (int s = 0; s <= 10; s++)
        {
            var p = Vector2.Lerp(a, b, s / 10f);
            m = MathF.Max(m, g.Height(p.X, p.Y));
        }
        return m;
    }

    private static void AddCoins(LevelData level, List<Vector2> route, int count, Random rng, List<(float From, float To)> busy)
    {
        float length = Length(route);
        for (int c = 0, tries = 0; c < count && tries < 400; tries++)
        {
            float along = 40f + (length - 80f) * (float)rng.NextDouble();
            if (busy.Any(b => along > b.From - 8f && along < b.To + 8f))
            {
                continue;
            }
            var dir = Direction(route, along);
            var p = At(route, along) + new Vector2(-dir.Y, dir.X) * ((float)rng.NextDouble() * 4f - 2f);
            level.Coins.Add(P(p));
            c++;
        }
    }

    private static bool Dry(GameplayEnvironments.Ground g, Vector2 p) => g.Height(p.X, p.Y) > g.WaterLevel + 2.5f;

    /// <summary>The lakes of a ground: connected cells below the water level, each as a bounding box with a margin.</summary>
    private static List<WaterArea> Lakes(GameplayEnvironments.Ground g)
    {
        const float cell = 8f;
        int n = (int)(2 * g.HalfSize / cell);
        var wet = new bool[n, n];
        var seen = new bool[n, n];
        float X(int i) => -g.HalfSize + (i + 0.5f) * cell;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                wet[i, j] = !Dry(g, new Vector2(X(i), X(j))) && g.Height(X(i), X(j)) < g.WaterLevel;
            }
        }
        var lakes = new List<WaterArea>();
        var stack = new Stack<(int, int)>();
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                if (!wet[i, j] || seen[i, j])
                {
                    continue;
                }
                int minI = i, maxI = i, minJ = j, maxJ = j;
                stack.Push((i, j));
                seen[i, j] = true;
                while (stack.Count > 0)
                {
                    var (a, b) = stack.Pop();
                    minI = Math.Min(minI, a); maxI = Math.Max(maxI, a); minJ = Math.Min(minJ, b); maxJ = Math.Max(maxJ, b);
                    foreach (var (da, db) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                    {
                        int c = a + da, d = b + db;
                        if (c >= 0 && d >= 0 && c < n && d < n && wet[c, d] && !seen[c, d])
                        {
                            seen[c, d] = true;
                            stack.Push((c, d));
                        }
                    }
                }
                float x0 = X(minI) - cell, x1 = X(maxI) + cell, z0 = X(minJ) - cell, z1 = X(maxJ) + cell;
                lakes.Add(new WaterArea { X = R((x0 + x1) / 2), Z = R((z0 + z1) / 2), Width = R(x1 - x0), Length = R(z1 - z0), Y = g.WaterLevel });
            }
        }
        return lakes;
    }

    public static float Length(List<float[]> route)
    {
        float l = 0;
        for (int i = 0; i + 1 < route.Count; i++)
        {
            l += MathF.Sqrt(MathF.Pow(route[i + 1][0] - route[i][0], 2) + MathF.Pow(route[i + 1][1] - route[i][1], 2));
        }
        return l;
    }

    private static float Length(List<Vector2> route)
    {
        float l = 0;
        for (int i = 0; i + 1 < route.Count; i++)
        {
            l += Vector2.Distance(route[i], route[i + 1]);
        }
        return l;
    }

    private static Vector2 At(List<Vector2> route, float along)
    {
        for (int i = 0; i + 1 < route.Count; i++)
        {
            float seg = Vector2.Distance(route[i], route[i + 1]);
            if (along <= seg)
            {
                return Vector2.Lerp(route[i], route[i + 1], seg > 0 ? along / seg : 0);
            }
            along -= seg;
        }
        return route[^1];
    }

    private static Vector2 Direction(List<Vector2> route, float along)
    {
        for (int i = 0; i + 1 < route.Count; i++)
        {
            float seg = Vector2.Distance(route[i], route[i + 1]);
            if (along <= seg)
            {
                return Vector2.Normalize(route[i + 1] - route[i]);
            }
            along -= seg;
        }
        return Vector2.Normalize(route[^1] - route[^2]);
    }

    /// <summary>Heading in degrees for a ground direction (x, z): 0 faces -Z, as the vehicles' forward.</summary>
    private static float Yaw(Vector2 dir) => MathF.Atan2(-dir.X, -dir.Y) * 180f / MathF.PI;

    private static float R(float v) => MathF.Round(v * 10f) / 10f;

    private static float[] P(Vector2 p) => [R(p.X), R(p.Y)];
}
