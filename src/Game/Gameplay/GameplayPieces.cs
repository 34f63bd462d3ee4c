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
    private static readonly Material CanyonRock = new("CanyonRock", new Color(0.7f, 0.4f, 0.25f));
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

    private static readonly Mesh Cube = MeshFactory.Box(1f, 1f, 1f, "KitCube");
    private static readonly Mesh ConeMesh = MeshFactory.Cone(0.3f, 0.8f, 10, "KitCone");
    private static readonly Mesh LogMesh = MeshFactory.Cylinder(0.32f, 1f, 10, name: "KitLog");
    private static readonly Mesh PineMesh = MeshFactory.Cone(2.4f, 9f, 8, "KitPine");
    private static readonly Mesh StoneMesh = MeshFactory.Sphere(1f, 7, 5, "KitStone");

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
    public static void Barriers(GameObject root, GameplayEnvironments.Ground g, LevelData level)
    {
        if (level.Width <= 0 || level.Route.Count < 2)
        {
            return;
        }
        var barriers = new GameObject("Barriers", root.Transform);
        var route = level.Route.Select(p => new Vector2(p[0], p[1])).ToList();
        // The walls reach back past the start far enough that the chase camera stays inside them.
        var away = Vector2.Normalize(route[0] - route[1]);
        route.Insert(0, route[0] + away * BackRoom);
        float t = LevelLayoutTool.BarrierThickness;
        float offset = level.Width / 2 + t / 2;
        var material = level.Barrier switch { "forest" => BarrierLogs, "canyon" => CanyonRock, _ => BarrierRock };
        int piece = 0;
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
                Wall(barriers, g, line[i], line[j], t, level.Barrier, material, piece++);
            }
        }
        var first = Vector2.Normalize(route[1] - route[0]);
        var last = Vector2.Normalize(route[^1] - route[^2]);
        var across0 = new Vector2(-first.Y, first.X) * (level.Width / 2 + t);
        var across1 = new Vector2(-last.Y, last.X) * (level.Width / 2 + t);
        var back = route[0] - first * 1f;
        var end = route[^1] + last * 3f;
        Wall(barriers, g, back - across0, back + across0, t, level.Barrier, material, piece++);
        Wall(barriers, g, end - across1, end + across1, t, level.Barrier, material, piece++);
        if (level.Barrier == "forest")
        {
            Forest(root, g, route, level.Width);
        }
    }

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
