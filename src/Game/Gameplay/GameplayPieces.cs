using System.Numerics;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// The level kit beyond ramps and decks: the barriers that wall a level's way in, log piles and rock gardens,
/// and the stunt levels' guidance (arrow boards, cones, lit gates) with the finish beacon. Geometry only: each
/// piece has its own named material, so the world's look can be applied over it.
/// </summary>
internal static class GameplayPieces
{
    private static readonly Material BarrierRock = new("BarrierRock", new Color(0.5f, 0.48f, 0.45f));
    private static readonly Material BarrierLogs = new("BarrierLogs", new Color(0.42f, 0.29f, 0.17f));
    /// <summary>The desert's canyon rocks, one a level in turn: red sandstone, ochre, pale limestone, rose, umber.</summary>
    private static readonly Material[] CanyonRocks =
    [
        new("CanyonRock", new Color(0.7f, 0.4f, 0.25f)),
        new("CanyonOchre", new Color(0.8f, 0.58f, 0.3f)),
        new("CanyonLimestone", new Color(0.86f, 0.79f, 0.64f)),
        new("CanyonRose", new Color(0.78f, 0.47f, 0.46f)),
        new("CanyonUmber", new Color(0.46f, 0.31f, 0.22f)),
    ];

    /// <summary>Bands and cap stones of the desert's formations.</summary>
    private static readonly Material[] CanyonBands =
    [
        new("CanyonBandCream", new Color(0.92f, 0.86f, 0.72f)),
        new("CanyonBandRust", new Color(0.6f, 0.25f, 0.14f)),
        new("CanyonBandSlate", new Color(0.42f, 0.4f, 0.42f)),
        new("CanyonBandGold", new Color(0.9f, 0.7f, 0.3f)),
    ];
    private static readonly Material LogBark = new("LogPile", new Color(0.45f, 0.31f, 0.19f));
    private static readonly Material BankEarth = new("BankedTurn", new Color(0.55f, 0.42f, 0.28f));
    private static readonly Material GardenRock = new("RockGarden", new Color(0.55f, 0.53f, 0.5f));
    private static readonly Material ConeOrange = new("Cone", new Color(1f, 0.45f, 0.05f)) { Emission = new Color(0.25f, 0.08f, 0f) };
    private static readonly Material SignPost = new("SignPost", new Color(0.35f, 0.35f, 0.37f));
    private static readonly Material GateLight = new("LitGate", new Color(1f, 0.95f, 0.4f)) { Unlit = true, Emission = new Color(0.9f, 0.8f, 0.2f) };
    private static readonly Material BeaconLight = new("FinishBeacon", new Color(0.3f, 1f, 0.45f, 0.85f)) { Unlit = true, Emission = new Color(0.2f, 0.9f, 0.3f) };
    private static readonly Material Needles = new("BarrierPines", new Color(0.11f, 0.29f, 0.13f));
    private static readonly Material ArrowRight = new("ArrowBoardRight", Color.White, ArrowTexture("ArrowRight", right: true)) { Unlit = true };
    private static readonly Material ArrowLeft = new("ArrowBoardLeft", Color.White, ArrowTexture("ArrowLeft", right: false)) { Unlit = true };

    private static readonly Material PipeSurface = new("HalfPipe", Color.White, Planks("HalfPipeBoards", new Color(0.62f, 0.64f, 0.68f), new Color(0.3f, 0.55f, 0.95f)));
    private static readonly Material WallSurface = new("WallRide", Color.White, Planks("WallRideBoards", new Color(0.72f, 0.52f, 0.3f), new Color(0.95f, 0.85f, 0.15f)));

    private static readonly Mesh Cube = MeshFactory.Box(1f, 1f, 1f, "KitCube");
    private static readonly Mesh ConeMesh = MeshFactory.Cone(0.3f, 0.8f, 10, "KitCone");
    private static readonly Mesh LogMesh = MeshFactory.Cylinder(0.32f, 1f, 10, name: "KitLog");
    private static readonly Mesh PineMesh = MeshFactory.Cone(2.4f, 9f, 8, "KitPine");
    private static readonly Mesh StoneMesh = MeshFactory.Sphere(1f, 7, 5, "KitStone");
    private static readonly Mesh Spire = MeshFactory.Cylinder(1f, 1f, 7, 0.55f, "KitSpire");
    private static readonly Mesh Butte = MeshFactory.Cylinder(1f, 1f, 9, 0.85f, "KitButte");

    /// <summary>How far behind the start the way is walled in.</summary>
    private const float BackRoom = 16f;

    /// <summary>Height of a barrier above the ground it stands on.</summary>
    private static float BarrierHeight(string? kind) => kind switch
    {
        "forest" => 2.4f,
        "canyon" => 6f,
        _ => 3.4f,
    };

    /// <summary>Both sides of the way walled from start to finish, and a wall across each end, so the route is the only way.</summary>
    public static void Barriers(GameObject root, GameplayEnvironments.Ground g, LevelData level, int index = 0)
    {
        if (level.Width <= 0 || level.Route.Count < 2)
        {
            return;
        }
        var barriers = new GameObject("Barriers", root.Transform);
        float t = LevelLayoutTool.BarrierThickness;
        // Each canyon has its own rock, so no two desert levels look alike from the start.
        var material = level.Barrier switch { "forest" => BarrierLogs, "canyon" => CanyonRocks[index % CanyonRocks.Length], _ => BarrierRock };
        var lines = WallLines(level);
        for (int piece = 0; piece < lines.Count; piece++)
        {
            Wall(barriers, g, lines[piece].A, lines[piece].B, t, level.Barrier, material, piece);
        }
        if (level.Barrier == "forest")
        {
            Forest(root, g, WalledRoute(level), level.Width);
        }
        else if (level.Barrier == "canyon")
        {
            CanyonStart(root, g, level, index);
        }
    }

    /// <summary>The route with the stretch behind the start that the walls reach back over.</summary>
    private static List<Vector2> WalledRoute(LevelData level)
    {
        var route = level.Route.Select(p => new Vector2(p[0], p[1])).ToList();
        // The walls reach back past the start far enough that the chase camera stays inside them.
        var away = Vector2.Normalize(route[0] - route[1]);
        route.Insert(0, route[0] + away * BackRoom);
        return route;
    }

    /// <summary>
    /// The centre lines of a level's barrier pieces, in the order they are built: both sides of the way, then
    /// the walls across its two ends. Empty for a level without barriers. Dressing keeps clear of them.
    /// </summary>
    public static List<(Vector2 A, Vector2 B)> WallLines(LevelData level)
    {
        var lines = new List<(Vector2, Vector2)>();
        if (level.Width <= 0 || level.Route.Count < 2)
        {
            return lines;
        }
        var route = WalledRoute(level);
        float t = LevelLayoutTool.BarrierThickness;
        float offset = level.Width / 2 + t / 2;
        foreach (int side in new[] { -1, 1 })
        {
            var line = new List<Vector2>(route.Count);
            for (int i = 0; i < route.Count; i++)
            {
                var a = route[Math.Max(0, i - 1)];
                var b = route[Math.Min(route.Count - 1, i + 1)];
                var d = Vector2.Normalize(b - a);
                line.Add(route[i] + new Vector2(-d.Y, d.X) * (side * offset));
            }
            for (int i = 0; i + 1 < line.Count; i += 3)
            {
                int j = Math.Min(i + 3, line.Count - 1);
                lines.Add((line[i], line[j]));
            }
        }
        var first = Vector2.Normalize(route[1] - route[0]);
        var last = Vector2.Normalize(route[^1] - route[^2]);
        var across0 = new Vector2(-first.Y, first.X) * (level.Width / 2 + t);
        var across1 = new Vector2(-last.Y, last.X) * (level.Width / 2 + t);
        var back = route[0] - first * 1f;
        var end = route[^1] + last * 3f;
        lines.Add((back - across0, back + across0));
        lines.Add((end - across1, end + across1));
        return lines;
    }

    /// <summary>
    /// What stands over a desert level's first stretch, seen from the start: a rock arch over the way, hoodoo
    /// spires on the rims, or banded buttes flanking it, in the level's own rock. Scenery only (no collision),
    /// and only where it stands clear of every stretch of the way.
    /// </summary>
    private static void CanyonStart(GameObject root, GameplayEnvironments.Ground g, LevelData level, int index)
    {
        var route = level.Route.Select(p => new Vector2(p[0], p[1])).ToList();
        var formations = new GameObject("CanyonStart", root.Transform);
        var rock = CanyonRocks[index % CanyonRocks.Length];
        var band = CanyonBands[(index + 2) % CanyonBands.Length];
        float keep = level.Width / 2 + LevelLayoutTool.BarrierThickness + 1f;
        Vector2 Along(float metres, out Vector2 right)
        {
            var at = RouteAt(route, metres);
            var d = Vector2.Normalize(RouteAt(route, metres + 2f) - RouteAt(route, metres - 2f));
            right = new Vector2(-d.Y, d.X);
            return at;
        }
        bool Clear(Vector2 p, float radius) => Nearest(route, p) >= keep + radius;
        float Ground(Vector2 p) => g.Height(p.X, p.Y);
        switch (index % 3)
        {
            case 0:
            {
                // An arch over the way some way ahead: two legs beyond the walls and a span high over both.
                float ahead = 34f + 4f * (index % 4);
                var at = Along(ahead, out var right);
                var l = at - right * (keep + 2f);
                var r = at + right * (keep + 2f);
                if (!Clear(l, 2f) || !Clear(r, 2f))
                {
                    break;
                }
                float top = MathF.Max(Ground(l), Ground(r)) + 12f + index % 3;
                foreach (var leg in new[] { l, r })
                {
                    Look(formations, Cube, rock, new Vector3(leg.X, (Ground(leg) - 1f + top) / 2, leg.Y), new Vector3(4f, top - Ground(leg) + 1f, 4.5f), GameplayLevels.Yaw(Yaw(right)));
                }
                var mid = (l + r) / 2;
                float span = Vector2.Distance(l, r) + 4f;
                Look(formations, Cube, rock, new Vector3(mid.X, top + 1.2f, mid.Y), new Vector3(span, 2.6f, 4.5f), GameplayLevels.Yaw(Yaw(right) + 90f));
                Look(formations, Cube, band, new Vector3(mid.X, top + 2.9f, mid.Y), new Vector3(span - 1f, 0.8f, 4f), GameplayLevels.Yaw(Yaw(right) + 90f));
                break;
            }
            case 1:
            {
                // Hoodoos: slender spires with cap stones along both rims of the first stretch.
                for (int i = 0; i < 6; i++)
                {
                    var at = Along(14f + 11f * i, out var right);
                    var p = at + right * ((i % 2 == 0 ? 1 : -1) * (keep + 2.5f + (i % 3)));
                    if (!Clear(p, 2f))
                    {
                        continue;
                    }
                    float h = 11f + 2.5f * ((i + index) % 4);
                    float ground = Ground(p);
                    Look(formations, Spire, rock, new Vector3(p.X, ground + h / 2 - 0.5f, p.Y), new Vector3(1.6f, h, 1.6f));
                    Look(formations, StoneMesh, band, new Vector3(p.X, ground + h + 0.2f, p.Y), new Vector3(1.9f, 1.1f, 1.9f));
                }
                break;
            }
            default:
            {
                // Banded buttes on either side of the start, and a balanced rock on one rim.
                for (int i = 0; i < 2; i++)
                {
                    var at = Along(22f + 18f * i, out var right);
                    float sideSign = (i + index) % 2 == 0 ? 1f : -1f;
                    var p = at + right * (sideSign * (keep + 9f));
                    if (!Clear(p, 8f))
                    {
                        continue;
                    }
                    float ground = Ground(p), r = 7f + 1.5f * (index % 3);
                    Look(formations, Butte, rock, new Vector3(p.X, ground + 4f, p.Y), new Vector3(r, 10f, r));
                    Look(formations, Butte, band, new Vector3(p.X, ground + 10f, p.Y), new Vector3(r * 0.82f, 2f, r * 0.82f));
                    Look(formations, Butte, rock, new Vector3(p.X, ground + 13f, p.Y), new Vector3(r * 0.75f, 4f, r * 0.75f));
                }
                var b = Along(30f, out var side);
                var perch = b - side * (keep + 2f);
                if (Clear(perch, 2f))
                {
                    Look(formations, Spire, band, new Vector3(perch.X, Ground(perch) + 4.5f, perch.Y), new Vector3(1.2f, 10f, 1.2f));
                    Look(formations, StoneMesh, rock, new Vector3(perch.X, Ground(perch) + 10.5f, perch.Y), new Vector3(3.2f, 2.2f, 2.6f));
                }
                break;
            }
        }
    }

    private static float Yaw(Vector2 dir) => MathF.Atan2(-dir.X, -dir.Y) * 180f / MathF.PI;

    private static void Wall(GameObject parent, GameplayEnvironments.Ground g, Vector2 a, Vector2 b, float thickness, string? kind, Material material, int index)
    {
        var d = b - a;
        float length = d.Length() + thickness * 0.8f;
        if (length < 0.5f)
        {
            return;
        }
        float low = float.MaxValue, high = float.MinValue;
        for (int s = 0; s <= 4; s++)
        {
            var p = Vector2.Lerp(a, b, s / 4f);
            float h = g.Height(p.X, p.Y);
            low = MathF.Min(low, h);
            high = MathF.Max(high, h);
        }
        // Canyon walls vary in height, segment by segment, so the rim reads as rock and not as a fence.
        float above = BarrierHeight(kind) + (kind == "canyon" ? 2.5f * Hash(index) : kind == "rock" ? 0.8f * Hash(index) : 0f);
        float bottom = low - 1.2f, top = high + above;
        var mid = (a + b) / 2;
        var wall = new GameObject("Barrier", parent.Transform);
        wall.Transform.LocalPosition = new Vector3(mid.X, (bottom + top) / 2, mid.Y);
        wall.Transform.LocalRotation = GameplayLevels.Yaw(MathF.Atan2(-d.X, -d.Y) * 180f / MathF.PI);
        var size = new Vector3(thickness, top - bottom, length);
        Look(wall, Cube, material, Vector3.Zero, size);
        GameplayPhysics.Solid(wall, size, Vector3.Zero);
        wall.GetComponent<BoxCollider>()!.Surface = kind == "forest" ? SurfaceKind.Dirt : SurfaceKind.Rock;
    }

    /// <summary>Dense pines behind the log walls, where they stand clear of every stretch of the way.</summary>
    private static void Forest(GameObject root, GameplayEnvironments.Ground g, List<Vector2> route, float width)
    {
        var trees = new GameObject("BarrierForest", root.Transform);
        float keep = width / 2 + LevelLayoutTool.BarrierThickness + 1.5f;
        for (int i = 0; i + 1 < route.Count; i += 2)
        {
            var d = Vector2.Normalize(route[i + 1] - route[i]);
            var n = new Vector2(-d.Y, d.X);
            foreach (int side in new[] { -1, 1 })
            {
                var p = route[i] + n * (side * (keep + 1.5f + (i % 3)));
                if (Nearest(route, p) < keep)
                {
                    continue;
                }
                float s = 0.8f + 0.15f * (i % 4);
                Look(trees, PineMesh, Needles, new Vector3(p.X, g.Height(p.X, p.Y) + 4.5f * s - 0.3f, p.Y), new Vector3(s));
            }
        }
    }

    private static float Nearest(List<Vector2> route, Vector2 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < route.Count; i++)
        {
            best = MathF.Min(best, Vector2.DistanceSquared(route[i], p));
        }
        return MathF.Sqrt(best);
    }

    /// <summary>A log lying across the way: a low hump the wheels climb.</summary>
    public static void Log(GameObject parent, GameplayEnvironments.Ground g, Structure s)
    {
        var log = new GameObject("Log", parent.Transform);
        float ground = g.Height(s.X, s.Z);
        float r = MathF.Max(0.1f, s.Top - ground);
        log.Transform.LocalPosition = new Vector3(s.X, ground + r / 2, s.Z);
        log.Transform.LocalRotation = GameplayLevels.Yaw(s.Yaw);
        var across = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Look(log, LogMesh, LogBark, Vector3.Zero, new Vector3(r / 0.32f * 0.5f, s.Width, r / 0.32f * 0.5f), across);
        // Round, so a wheel rolls up and over it rather than striking a step.
        var body = new GameObject("LogBody", log.Transform);
        body.Transform.LocalRotation = across;
        body.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = r / 2;
            c.Height = s.Width;
            c.Friction = 0.9f;
            c.Surface = SurfaceKind.Dirt;
        });
    }

    /// <summary>A low slab of a rock garden.</summary>
    public static void Rock(GameObject parent, GameplayEnvironments.Ground g, Structure s)
    {
        var rock = new GameObject("GardenRock", parent.Transform);
        float ground = g.Height(s.X, s.Z);
        float h = MathF.Max(0.1f, s.Top - ground);
        rock.Transform.LocalPosition = new Vector3(s.X, ground + h / 2 - 0.05f, s.Z);
        rock.Transform.LocalRotation = GameplayLevels.Yaw(s.Yaw);
        Look(rock, StoneMesh, GardenRock, new Vector3(0, 0.05f, 0), new Vector3(s.Width / 2, h, s.Length / 2));
        // A low dome: the top of a big ball buried in the ground, so the wheels ride over it.
        float radius = MathF.Max(0.5f, (s.Width + s.Length) / 4);
        rock.AddComponent<SphereCollider>(c =>
        {
            c.Radius = radius;
            c.Center = new Vector3(0, h / 2 - radius, 0);
            c.Friction = 0.9f;
            c.Surface = SurfaceKind.Rock;
        });
    }

    /// <summary>A tilted slab of a banked turn: its low edge on the ground, its high edge against the barrier.</summary>
    public static void Bank(GameObject parent, GameplayEnvironments.Ground g, Structure s, SurfaceKind surface)
    {
        const float Thickness = 0.5f;
        float across = MathF.Abs(s.Width);
        float ground = g.Height(s.X, s.Z);
        float rise = MathF.Max(0.1f, s.Top - ground);
        float roll = MathF.Atan2(rise, across) * (s.Width > 0 ? 1f : -1f);
        var bank = new GameObject("Bank", parent.Transform);
        var rotation = GameplayLevels.Yaw(s.Yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        bank.Transform.LocalPosition = new Vector3(s.X, ground - 0.05f + rise / 2, s.Z) - up * (Thickness / 2);
        bank.Transform.LocalRotation = rotation;
        var size = new Vector3(MathF.Sqrt(across * across + rise * rise), Thickness, s.Length);
        Look(bank, Cube, BankEarth, Vector3.Zero, size);
        GameplayPhysics.Solid(bank, size, Vector3.Zero);
        bank.GetComponent<BoxCollider>()!.Surface = surface;
    }

    /// <summary>
    /// A half-pipe or a wall ride: one smooth surface laid along the route from the structure's route point, as a
    /// mesh that is both its picture and its collider. The walls grow in from flat at both ends, so the way in
    /// and out has no step; a curb on the top edge keeps a vehicle that rides all the way up inside the way.
    /// </summary>
    public static void Shell(GameObject parent, GameplayEnvironments.Ground g, Structure s, List<float[]> route)
    {
        bool pipe = s.Kind == "pipe";
        var line = route.Select(p => new Vector2(p[0], p[1])).ToList();
        float start = LevelCatalog.Project(route, s.X, s.Z).Along;
        var across = ShellAcross(pipe, MathF.Abs(s.Width), s.Top);
        int high = s.Width > 0 ? 1 : -1;
        int rows = Math.Max(2, (int)MathF.Ceiling(s.Length / 2f) + 1);
        int cols = across.Count;
        var v = new Vector3[rows * cols];
        var uv = new Vector2[v.Length];
        float fade = pipe ? 8f : 10f;
        // The piece stands where it begins, facing along the route; its vertices are laid out in that frame.
        var origin = new Vector3(s.X, g.Height(s.X, s.Z), s.Z);
        var facing = GameplayLevels.Yaw(s.Yaw);
        var back = Quaternion.Inverse(facing);
        for (int r = 0; r < rows; r++)
        {
            float t = s.Length * r / (rows - 1);
            var at = RouteAt(line, start + t);
            var d = RouteAt(line, start + t + 2f) - RouteAt(line, start + t - 2f);
            d = d.LengthSquared() > 1e-6f ? Vector2.Normalize(d) : Vector2.UnitY;
            var right = new Vector2(-d.Y, d.X);
            float grow = Smooth(t / fade) * Smooth((s.Length - t) / fade);
            // A little above the true ground, clear of the coarser terrain mesh; down to it at the very ends.
            float lift = 0.15f * Smooth(MathF.Min(t, s.Length - t) / 1.5f);
            for (int c = 0; c < cols; c++)
            {
                var (u, h, edge) = across[c];
                // A wall ride's profile is laid out towards its high side.
                var xz = at + right * (pipe ? u : u * high);
                v[r * cols + c] = Vector3.Transform(new Vector3(xz.X, g.Height(xz.X, xz.Y) + h * grow + lift * edge, xz.Y) - origin, back);
                uv[r * cols + c] = new Vector2(u / 4f, t / 4f);
            }
        }
        var idx = new List<int>((rows - 1) * (cols - 1) * 6);
        // Counter-clockwise from above: the lateral columns run to the right of the heading (mirrored for a left wall).
        bool flip = !pipe && high < 0;
        for (int r = 0; r + 1 < rows; r++)
        {
            for (int c = 0; c + 1 < cols; c++)
            {
                int a = r * cols + c, b = a + 1, cc = a + cols, dd = cc + 1;
                if (flip)
                {
                    idx.AddRange([a, cc, b, b, cc, dd]);
                }
                else
                {
                    idx.AddRange([a, b, cc, b, dd, cc]);
                }
            }
        }
        var mesh = new Mesh(pipe ? "HalfPipe" : "WallRide", v, new Vector3[v.Length], uv, idx.ToArray());
        mesh.RecalculateNormals();
        var shell = new GameObject(pipe ? "HalfPipe" : "WallRide", parent.Transform);
        shell.Transform.LocalPosition = origin;
        shell.Transform.LocalRotation = facing;
        shell.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = pipe ? PipeSurface : WallSurface; });
        // Boards and concrete: the firm grip of a built deck.
        shell.AddComponent<MeshCollider>(c =>
        {
            c.Mesh = mesh;
            c.Friction = 0.9f;
            c.Surface = SurfaceKind.Rock;
        });
    }

    /// <summary>Radius of a wall ride's curve, and how far inside the route its foot lies: the line rides it at about 25 degrees.</summary>
    private const float WallRadius = 9f, WallFoot = 3.8f, CurbHeight = 1f;

    /// <summary>
    /// The shell's cross-section: offsets across the way (right of the heading; for a wall, towards its high side),
    /// heights above the ground, and how much of the base lift each point takes (0 where it meets the ground).
    /// </summary>
    private static List<(float U, float H, float Lift)> ShellAcross(bool pipe, float width, float top)
    {
        float half = width / 2;
        var points = new List<(float, float, float)>();
        if (pipe)
        {
            // Quarter circles up to 60 degrees, meeting the barriers at the top.
            float radius = 2 * top, reach = radius * MathF.Sin(MathF.PI / 3);
            float floor = half - reach;
            var side = new List<(float, float, float)>();
            for (int i = 0; i <= 6; i++)
            {
                float dd = reach * i / 6f;
                side.Add((floor + dd, radius - MathF.Sqrt(MathF.Max(0, radius * radius - dd * dd)), 1f));
            }
            side.Add((half - 0.05f, top + CurbHeight, 1f));
            side.Add((half + 0.3f, top + CurbHeight, 1f));
            for (int i = side.Count - 1; i >= 0; i--)
            {
                points.Add((-side[i].Item1, side[i].Item2, side[i].Item3));
            }
            for (float u = -floor + 2.5f; u < floor - 1f; u += 2.5f)
            {
                points.Add((u, 0f, 1f));
            }
            points.AddRange(side);
            return points;
        }
        // The wall: flat to its foot inside the line, a quarter circle up to its height, a shelf to the barrier and a curb.
        float foot = -WallFoot;
        float toTop = MathF.Sqrt(MathF.Max(0, WallRadius * WallRadius - (WallRadius - top) * (WallRadius - top)));
        float topAt = MathF.Min(half - 0.6f, foot + toTop);
        points.Add((foot - 1.5f, 0f, 0f));
        for (int i = 0; i <= 8; i++)
        {
            float dd = (topAt - foot) * i / 8f;
            points.Add((foot + dd, MathF.Min(top, WallRadius - MathF.Sqrt(MathF.Max(0, WallRadius * WallRadius - dd * dd))), 1f));
        }
        float shelf = points[^1].Item2;
        points.Add((half - 0.05f, shelf + CurbHeight, 1f));
        points.Add((half + 0.3f, shelf + CurbHeight, 1f));
        return points;
    }

    private static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3 - 2 * x);
    }

    private static Vector2 RouteAt(List<Vector2> route, float along)
    {
        if (along <= 0)
        {
            return route[0] + Vector2.Normalize(route[1] - route[0]) * along;
        }
        for (int i = 0; i + 1 < route.Count; i++)
        {
            float seg = Vector2.Distance(route[i], route[i + 1]);
            if (along <= seg)
            {
                return Vector2.Lerp(route[i], route[i + 1], seg > 0 ? along / seg : 0);
            }
            along -= seg;
        }
        return route[^1] + Vector2.Normalize(route[^1] - route[^2]) * along;
    }

    /// <summary>Boards: a base colour with darker seams every few texels and a bright edge line.</summary>
    private static Texture2D Planks(string name, Color board, Color edge)
    {
        var tex = new Texture2D(name, 32, 32);
        var seam = new Color(board.R * 0.7f, board.G * 0.7f, board.B * 0.7f);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                tex.SetPixel(x, y, x < 2 ? edge : y % 8 == 0 ? seam : board);
            }
        }
        tex.MarkChanged();
        return tex;
    }

    /// <summary>An arrow board on a post, facing the driver who comes up to the turn.</summary>
    public static void Sign(GameObject parent, GameplayEnvironments.Ground g, Structure s)
    {
        var sign = new GameObject("ArrowBoard", parent.Transform);
        float ground = g.Height(s.X, s.Z);
        sign.Transform.LocalPosition = new Vector3(s.X, ground, s.Z);
        sign.Transform.LocalRotation = GameplayLevels.Yaw(s.Yaw);
        float top = s.Top - ground;
        Look(sign, Cube, SignPost, new Vector3(0, (top - s.Length) / 2, 0.2f), new Vector3(0.2f, top - s.Length, 0.2f));
        Look(sign, Cube, s.Width > 0 ? ArrowRight : ArrowLeft, new Vector3(0, top - s.Length / 2, 0), new Vector3(MathF.Abs(s.Width), s.Length, 0.12f));
    }

    public static void Cone(GameObject parent, GameplayEnvironments.Ground g, Structure s) =>
        Look(parent, ConeMesh, ConeOrange, new Vector3(s.X, g.Height(s.X, s.Z) + s.Length / 2, s.Z), new Vector3(s.Width / 0.6f, s.Length / 0.8f, s.Width / 0.6f));

    /// <summary>A lit arch over the way where a piece begins.</summary>
    public static void Gate(GameObject parent, GameplayEnvironments.Ground g, Structure s)
    {
        var gate = new GameObject("LitGate", parent.Transform);
        gate.Transform.LocalPosition = new Vector3(s.X, g.Height(s.X, s.Z), s.Z);
        gate.Transform.LocalRotation = GameplayLevels.Yaw(s.Yaw);
        for (int side = -1; side <= 1; side += 2)
        {
            Look(gate, Cube, GateLight, new Vector3(side * s.Width / 2, s.Length / 2, 0), new Vector3(0.35f, s.Length, 0.35f));
        }
        Look(gate, Cube, GateLight, new Vector3(0, s.Length, 0), new Vector3(s.Width + 0.35f, 0.35f, 0.35f));
    }

    /// <summary>A tall column of light over the finish, seen from anywhere on the level.</summary>
    public static void Beacon(GameObject finish)
    {
        var beacon = new GameObject("FinishBeacon", finish.Transform);
        beacon.AddComponent<MeshRenderer>(m => { m.Mesh = Cube; m.Material = BeaconLight; m.CastsShadow = false; });
        beacon.Transform.LocalPosition = new Vector3(0, 40f, 0);
        beacon.Transform.LocalScale = new Vector3(1.2f, 70f, 1.2f);
    }

    private static void Look(GameObject parent, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var go = new GameObject(mesh.Name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = material; });
    }

    private static float Hash(int i)
    {
        uint h = (uint)(i * 374761393 + 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>A yellow board with a black chevron pointing one way.</summary>
    private static Texture2D ArrowTexture(string name, bool right)
    {
        var tex = new Texture2D(name, 64, 32);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Chevrons: bands whose x shifts with the distance from the middle row.
                int u = right ? x : 63 - x;
                int band = (u + Math.Abs(y - 16)) % 22;
                bool dark = band < 8 && y > 3 && y < 28;
                tex.SetPixel(x, y, dark ? new Color(0.08f, 0.08f, 0.08f) : new Color(1f, 0.82f, 0.1f));
            }
        }
        tex.MarkChanged();
        return tex;
    }
}
