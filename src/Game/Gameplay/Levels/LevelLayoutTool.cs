using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace OffroadStunts.Game.Gameplay.Levels;

/// <summary>
/// Lays out the forty-five levels from a fixed seed and writes the three level data files. Run once by hand
/// (`gameplay-layout DIR [timesFile]`); the files it writes are the game's data. Time limits come from a times
/// file of measured autopilot runs when one is given, else from an estimate.
/// </summary>
public static class LevelLayoutTool
{
    private const float Step = 20f;

    public static int Run(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: gameplay-layout DIR [timesFile]");
            return 2;
        }
        var measured = args.Length > 1 ? ReadTimes(args[1]) : new Dictionary<(int, int), float>();
        var files = new (string File, string List, int Index)[]
        {
            (LevelCatalog.OffroadFile, "Offroad_Level", 0),
            (LevelCatalog.ForestFile, "Stunt_ForestLevels", 1),
            (LevelCatalog.DesertFile, "Stunt_DesertLevels", 2),
        };
        var json = new JsonSerializerOptions { WriteIndented = false };
        foreach (var (file, list, index) in files)
        {
            var ground = GameplayEnvironments.ForList(index);
            var lakes = index == 0 ? Lakes(ground) : new List<WaterArea>();
            var data = new LevelFile { List = list, Levels = new List<LevelData>() };
            for (int k = 0; k < LevelCatalog.LevelsPerList; k++)
            {
                var rng = new Random(1000 * (index + 1) + k * 7919);
                var level = index == 0 ? Offroad(ground, k, rng, lakes) : Stunt(ground, index, k, rng);
                float length = Length(level.Route);
                float good = measured.TryGetValue((index, k), out var t) ? t : length / 13f + 4f;
                float margin = 1.55f - 0.025f * k;
                level.Time = (int)MathF.Ceiling(good * margin);
                data.Levels.Add(level);
                Console.WriteLine($"{list} {k}: route {length:0} m, {level.Checkpoints.Count} checkpoints, {level.Coins.Count} coins, {level.Water.Count} water, {level.Structures.Count} structures, time {level.Time} s (good run {good:0.0} s)");
            }
            var text = JsonSerializer.Serialize(data, json);
            text = PrettyLevels(text);
            File.WriteAllText(Path.Combine(args[0], file), text);
        }
        return 0;
    }

    /// <summary>One level per line, so a diff shows which level changed.</summary>
    private static string PrettyLevels(string text) =>
        text.Replace("\"levels\":[{", "\"levels\":[\n{", StringComparison.Ordinal)
            .Replace("},{\"time\"", "},\n{\"time\"", StringComparison.Ordinal)
            .Replace("]}]}", "]}\n]}\n", StringComparison.Ordinal);

    private static Dictionary<(int, int), float> ReadTimes(string file)
    {
        var times = new Dictionary<(int, int), float>();
        foreach (var line in File.ReadAllLines(file))
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 3 && int.TryParse(parts[0], out var list) && int.TryParse(parts[1], out var level)
                && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
            {
                times[(list, level)] = seconds;
            }
        }
        return times;
    }

    private static LevelData Offroad(GameplayEnvironments.Ground g, int k, Random rng, List<WaterArea> lakes)
    {
        float target = 380f + 105f * k;
        float maxTurn = 16f + 1.6f * k;
        var route = Walk(g, rng, target, maxTurn, straightRuns: false, out _);
        var level = Frame(route);
        int checkpoints = 3 + k / 2;
        float length = Length(route);
        for (int c = 0; c < checkpoints; c++)
        {
            var p = At(route, length * (c + 1) / (checkpoints + 1));
            level.Checkpoints.Add(P(p));
        }
        AddCoins(level, route, 4 + k, rng);
        level.Water.AddRange(lakes);
        return level;
    }

    private static LevelData Stunt(GameplayEnvironments.Ground g, int list, int k, Random rng)
    {
        bool desert = list == 2;
        float target = 400f + 85f * k;
        var route = Walk(g, rng, target, 30f + k, straightRuns: true, out var straights);
        var level = Frame(route);
        float deckWidth = 9.5f - 0.28f * k;
        int wanted = 1 + (k + 1) / 2;
        int placed = 0;
        var taken = new List<(Vector2 A, Vector2 B)>();
        foreach (var (from, to) in straights)
        {
            if (placed >= wanted)
            {
                break;
            }
            // Each straight carries one feature, varied along the level and harder further down the list.
            int kind = (placed + k) % 3;
            float run = Vector2.Distance(from, to);
            var dir = Vector2.Normalize(to - from);
            float yaw = Yaw(dir);
            if (kind == 0 || run < 95f)
            {
                // A kicker: a short ramp that throws the vehicle over flat ground.
                float rise = (desert ? 1.3f : 1.1f) + 0.06f * k;
                float len = 14f;
                var low = from + dir * (run * 0.3f);
                level.Structures.Add(new Structure { Kind = "ramp", X = R(low.X), Z = R(low.Y), Yaw = R(yaw), Width = R(deckWidth + 1f), Length = len, Top = R(g.Height(low.X, low.Y) + rise) });
                taken.Add((low, low + dir * 40f));
            }
            else
            {
                // A deck: up a ramp, along a raised platform, down a ramp; from level 2 on it bridges a pool.
                float rise = (desert ? 2.8f : 2.5f) + 0.07f * k;
                float tanUp = MathF.Tan(12f * MathF.PI / 180f);
                // The way down is gentler than the way up, so a vehicle leaving the deck lands on it.
                float tanDown = MathF.Tan(8f * MathF.PI / 180f);
                float ramp = rise / tanUp, down = rise / tanDown;
                float deck = 0, top = 0;
                Vector2 upLow = default, deckA = default, deckB = default, downLow = default;
                // The ramps' lengths follow the height they climb from the ground where they start: settle them.
                for (int pass = 0; pass < 4; pass++)
                {
                    if (pass > 0)
                    {
                        ramp = (top - g.Height(upLow.X, upLow.Y)) / tanUp;
                        down = (top - g.Height(downLow.X, downLow.Y)) / tanDown;
                    }
                    deck = MathF.Min(run - ramp - down - 20f, 22f + 1.5f * k);
                    upLow = from + dir * 10f;
                    deckA = upLow + dir * ramp;
                    deckB = deckA + dir * MathF.Max(deck, 0);
                    downLow = deckB + dir * down;
                    top = MathF.Max(Max(g, deckA, deckB), MathF.Max(g.Height(upLow.X, upLow.Y), g.Height(downLow.X, downLow.Y))) + rise;
                }
                if (deck < 12f)
                {
                    continue;
                }
                var mid = (deckA + deckB) / 2;
                level.Structures.Add(new Structure { Kind = "ramp", X = R(upLow.X), Z = R(upLow.Y), Yaw = R(yaw), Width = R(deckWidth), Length = R(ramp), Top = R(top) });
                level.Structures.Add(new Structure { Kind = "platform", X = R(mid.X), Z = R(mid.Y), Yaw = R(yaw), Width = R(deckWidth), Length = R(deck + 0.6f), Top = R(top) });
                level.Structures.Add(new Structure { Kind = "ramp", X = R(downLow.X), Z = R(downLow.Y), Yaw = R(Yaw(-dir)), Width = R(deckWidth), Length = R(down), Top = R(top) });
                if (k >= 2)
                {
                    float poolLength = deck - 4f;
                    level.Water.Add(Pool(g, mid, dir, deckWidth + 10f, poolLength));
                }
                taken.Add((upLow - dir * 5f, downLow + dir * 8f));
            }
            placed++;
        }
        // Pools beside the route: reachable by a careless line, closer to it further down the list.
        int pools = 1 + k / 3;
        float length = Length(route);
        for (int p = 0, tries = 0; p < pools && tries < 40; tries++)
        {
            float along = length * (0.15f + 0.7f * (float)rng.NextDouble());
            var at = At(route, along);
            var dir = Direction(route, along);
            var side = new Vector2(-dir.Y, dir.X) * (rng.Next(2) == 0 ? -1 : 1);
            float size = 10f + 0.6f * k;
            float offset = 14f - 0.35f * k + size / 2;
            var centre = at + side * offset;
            if (taken.Any(t => DistanceToSegment(centre, t.A, t.B) < size + 6f) || DistanceToRoute(route, centre) < size / 2 + 5f)
            {
                continue;
            }
            level.Water.Add(Pool(g, centre, dir, size, size * 1.3f));
            p++;
        }
        AddCoins(level, route, 4 + k, rng, avoid: taken);
        return level;
    }

    private static WaterArea Pool(GameplayEnvironments.Ground g, Vector2 centre, Vector2 dir, float across, float along)
    {
        // Its surface lies just above the highest ground under it, so the whole pool holds water.
        var side = new Vector2(-dir.Y, dir.X);
        float high = float.MinValue;
        for (float u = -0.5f; u <= 0.5f; u += 0.125f)
        {
            for (float v = -0.5f; v <= 0.5f; v += 0.125f)
            {
                var p = centre + side * (u * across) + dir * (v * along);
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

    private static void AddCoins(LevelData level, List<Vector2> route, int count, Random rng, List<(Vector2 A, Vector2 B)>? avoid = null)
    {
        float length = Length(route);
        for (int c = 0, tries = 0; c < count && tries < 200; tries++)
        {
            float along = 40f + (length - 80f) * (float)rng.NextDouble();
            var dir = Direction(route, along);
            var p = At(route, along) + new Vector2(-dir.Y, dir.X) * ((float)rng.NextDouble() * 4f - 2f);
            if (avoid is not null && avoid.Any(t => DistanceToSegment(p, t.A, t.B) < 6f))
            {
                continue;
            }
            level.Coins.Add(P(p));
            c++;
        }
    }

    private static LevelData Frame(List<Vector2> route)
    {
        var level = new LevelData();
        var first = Vector2.Normalize(route[1] - route[0]);
        var last = Vector2.Normalize(route[^1] - route[^2]);
        level.Start = new Pose { X = R(route[0].X), Z = R(route[0].Y), Yaw = R(Yaw(first)) };
        level.Finish = new Pose { X = R(route[^1].X), Z = R(route[^1].Y), Yaw = R(Yaw(last)) };
        level.Route = route.Select(P).ToList();
        return level;
    }

    /// <summary>
    /// A random drive across the ground: steps of 20 m, turning at most <paramref name="maxTurn"/> degrees a step,
    /// staying on dry ground that the vehicle can climb and away from its own earlier track.
    /// </summary>
    private static List<Vector2> Walk(GameplayEnvironments.Ground g, Random rng, float target, float maxTurn, bool straightRuns, out List<(Vector2, Vector2)> straights)
    {
        for (int attempt = 0; ; attempt++)
        {
            straights = new List<(Vector2, Vector2)>();
            float lim = g.PlayableHalfSize - 40f;
            var start = new Vector2(((float)rng.NextDouble() * 2 - 1) * lim * 0.6f, ((float)rng.NextDouble() * 2 - 1) * lim * 0.6f);
            if (!Dry(g, start))
            {
                continue;
            }
            float heading = (float)(rng.NextDouble() * Math.PI * 2);
            var route = new List<Vector2> { start };
            float walked = 0;
            int straightLeft = 0, turnLeft = 0;
            Vector2 straightFrom = start;
            float turnRate = 0;
            bool failed = false;
            while (walked < target)
            {
                if (straightRuns && straightLeft == 0 && turnLeft == 0)
                {
                    if (rng.Next(2) == 0)
                    {
                        straightLeft = 4 + rng.Next(4);
                        straightFrom = route[^1];
                    }
                    else
                    {
                        turnLeft = 1 + rng.Next(3);
                        turnRate = (rng.Next(2) == 0 ? -1 : 1) * (maxTurn * (0.6f + 0.4f * (float)rng.NextDouble()));
                    }
                }
                Vector2? next = null;
                float chosen = heading;
                for (int tries = 0; tries < 16 && next is null; tries++)
                {
                    float turn;
                    if (straightRuns && straightLeft > 0)
                    {
                        turn = tries == 0 ? 0 : float.NaN;
                    }
                    else if (straightRuns && turnLeft > 0)
                    {
                        turn = tries == 0 ? turnRate : ((float)rng.NextDouble() * 2 - 1) * maxTurn * 1.5f;
                    }
                    else
                    {
                        turn = ((float)rng.NextDouble() * 2 - 1) * maxTurn * (1 + tries * 0.15f);
                    }
                    if (float.IsNaN(turn))
                    {
                        // The straight cannot go on: end it here.
                        if (Vector2.Distance(straightFrom, route[^1]) >= 60f)
                        {
                            straights.Add((straightFrom, route[^1]));
                        }
                        straightLeft = 0;
                        turn = ((float)rng.NextDouble() * 2 - 1) * maxTurn;
                    }
                    float h = heading + turn * MathF.PI / 180f;
                    var p = route[^1] + new Vector2(MathF.Sin(h), MathF.Cos(h)) * Step;
                    if (Fits(g, route, p, lim, straightRuns))
                    {
                        next = p;
                        chosen = h;
                    }
                }
                if (next is null)
                {
                    failed = true;
                    break;
                }
                heading = chosen;
                route.Add(next.Value);
                walked += Step;
                if (straightLeft > 0 && --straightLeft == 0)
                {
                    straights.Add((straightFrom, route[^1]));
                }
                else if (turnLeft > 0)
                {
                    turnLeft--;
                }
            }
            if (!failed)
            {
                return route;
            }
            if (attempt > 2000)
            {
                throw new InvalidOperationException("no route fits");
            }
        }
    }

    private static bool Fits(GameplayEnvironments.Ground g, List<Vector2> route, Vector2 p, float lim, bool flat)
    {
        if (MathF.Abs(p.X) > lim || MathF.Abs(p.Y) > lim)
        {
            return false;
        }
        var last = route[^1];
        var mid = (last + p) / 2;
        if (!Dry(g, p) || !Dry(g, mid))
        {
            return false;
        }
        float grade = MathF.Abs(g.Height(p.X, p.Y) - g.Height(last.X, last.Y)) / Step;
        if (grade > (flat ? 0.12f : 0.2f))
        {
            return false;
        }
        // Keep clear of the earlier track, so the route never crosses itself.
        for (int i = 0; i + 1 < route.Count - 3; i++)
        {
            if (DistanceToSegment(p, route[i], route[i + 1]) < 45f)
            {
                return false;
            }
        }
        return true;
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
                wet[i, j] = g.Height(X(i), X(j)) < g.WaterLevel;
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

    private static float Length(List<float[]> route)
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
                return Vector2.Lerp(route[i], route[i + 1], along / seg);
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

    private static float DistanceToRoute(List<Vector2> route, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < route.Count; i++)
        {
            best = MathF.Min(best, DistanceToSegment(p, route[i], route[i + 1]));
        }
        return best;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
        return Vector2.Distance(p, a + t * ab);
    }

    /// <summary>Heading in degrees for a ground direction (x, z): 0 faces -Z, as the vehicles' forward.</summary>
    private static float Yaw(Vector2 dir) => MathF.Atan2(-dir.X, -dir.Y) * 180f / MathF.PI;

    private static float R(float v) => MathF.Round(v * 10f) / 10f;

    private static float[] P(Vector2 p) => [R(p.X), R(p.Y)];
}
