/*
 * Builds the playable content of a level list from its data, standing each piece on the
 * environment's terrain by asking it for the ground height at a point. Build is the way in: it
 * makes a root and a start point for every level, and hands the one level being played to
 * BuildLevel. That in turn lays out gates, coins, water, finish and structures through the private
 * builders here and the ones in GameplayPieces, while GameplayPhysics adds the colliders and
 * trigger tags. The materials and meshes are static and shared by every piece that uses them.
 * Headings throughout are in degrees, with 0 facing -Z.
 */
using System.Numerics;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// Turns a level list's data into scene objects under its environment: one inactive level object per level
/// (checkpoints, coins, water, finish, structures, for the level played) and one start point per level.
/// </summary>
internal static class GameplayLevels
{
    /// <summary>
    /// Levels, Starts and Times share one index, the level's place in the data, counted from 0,
    /// while the scene objects' names count from 1. The list that None returns has empty arrays, so
    /// check their length before indexing.
    /// </summary>
    public sealed record Built(GameObject[] Levels, Transform[] Starts, int[] Times, LevelFile Data)
    {
        /// <summary>A list left unbuilt: no level objects, start points or times, only its data (the minimap reads that).</summary>
        public static Built None(LevelFile data) => new([], [], [], data);
    }

    private static readonly Material CoinGold = new("Coin", new Color(1f, 0.8f, 0.15f)) { Emission = new Color(0.35f, 0.25f, 0f) };
    private static readonly Material GateFrame = new("CheckpointGate", new Color(0.95f, 0.45f, 0.08f)) { Emission = new Color(0.2f, 0.08f, 0f) };
    private static readonly Material GateBanner = new("CheckpointBanner", new Color(1f, 0.85f, 0.2f)) { Unlit = true };
    private static readonly Material FinishFrame = new("FinishFrame", new Color(0.85f, 0.85f, 0.88f));
    /// <summary>
    /// The checker has 8 by 2 squares, which suits the long, low banner of the finish gate.
    /// </summary>
    private static readonly Material FinishBanner = new("FinishBanner", Color.White, Checker("FinishChecker", 8, 2)) { Unlit = true };
    private static readonly Material WaterSurface = new("Water", new Color(0.16f, 0.38f, 0.58f, 0.85f)) { Emission = new Color(0.02f, 0.06f, 0.1f), Water = true };
    private static readonly Material PoolRim = new("PoolRim", new Color(0.62f, 0.6f, 0.56f));
    private static readonly Material RampSurface = new("Ramp", Color.White, Stripes("RampStripes", new Color(0.95f, 0.5f, 0.1f), new Color(0.95f, 0.95f, 0.92f)));
    private static readonly Material KickerSurface = new("Kicker", Color.White, Stripes("KickerStripes", new Color(0.85f, 0.12f, 0.1f), new Color(0.97f, 0.97f, 0.95f)));
    private static readonly Material DeckSurface = new("Deck", Color.White, Stripes("DeckStripes", new Color(0.45f, 0.45f, 0.48f), new Color(0.95f, 0.8f, 0.1f), edge: true));
    private static readonly Material Pillar = new("Pillar", new Color(0.55f, 0.55f, 0.58f));

    private static readonly Mesh CoinMesh = MeshFactory.Cylinder(0.6f, 0.16f, 20, name: "Coin");
    /// <summary>
    /// Sized for Gate, which centres it 2.5 above the ground: at 5.5 tall it reaches from 0.25
    /// below the ground to 5.25 above it, into the banner's lower edge at 4.75.
    /// </summary>
    private static readonly Mesh Post = MeshFactory.Cylinder(0.25f, 5.5f, 10, name: "Post");

    /// <summary>
    /// Distance between the centres of a gate's two posts, and the least width of a checkpoint's
    /// trigger.
    /// </summary>
    public const float GateWidth = 14f;

    /// <summary>Height of a vehicle's origin above the ground when it stands on its wheels.</summary>
    public const float RideHeight = 0.9f;

    /// <summary>
    /// Every level's start point and time, and level <paramref name="only"/>'s objects; the other levels stand as
    /// empty, inactive objects of their names (a run plays one level, and the next loads the scene again).
    /// </summary>
    public static Built Build(int list, GameObject envRoot, LevelFile data, int only)
    {
        var g = GameplayEnvironments.ForList(list);
        // These prefixes plus the level's number form the object names. Any list other than 0 or 1
        // takes the desert names.
        var (levelName, startName) = list switch
        {
            0 => ("Offroad_Level_", "Offroad_PlayerStartingPoint_"),
            1 => ("StuntForest_Level_", "StuntForest_PlayerStartingPoint_"),
            _ => ("StuntDesert_Level_", "StuntDesert_PlayerStartingPoint_"),
        };
        int n = data.Levels!.Count;
        var levels = new GameObject[n];
        var starts = new Transform[n];
        var times = new int[n];
        for (int i = 0; i < n; i++)
        {
            var level = data.Levels[i];
            var root = new GameObject(levelName + (i + 1), envRoot.Transform);
            // An index outside the list matches no level, so every root then stays empty. Start
            // points and times are filled in for all levels regardless, so each level's data needs
            // a Start even when it is not played.
            if (i == only)
            {
                BuildLevel(g, root, level, list == 0, i);
            }
            // The played level is switched off too, after it is built; it shows and collides only
            // once a caller activates it.
            root.SetActive(false);
            levels[i] = root;

            var start = new GameObject(startName + (i + 1), envRoot.Transform);
            // The lift comes to 1.1, which is 0.2 more than the ride height, so a vehicle placed
            // here begins just clear of the ground and settles onto its wheels.
            start.Transform.LocalPosition = Ground(g, level.Start!.X, level.Start.Z, RideHeight + 0.2f);
            start.Transform.LocalRotation = Yaw(level.Start.Yaw);
            starts[i] = start.Transform;
            times[i] = level.Time;
        }
        return new Built(levels, starts, times, data);
    }

    /// <summary>
    /// Fills one level's root. Checkpoints exist only for the off-road list, and pool rims only for
    /// the others; everything else is shared.
    /// </summary>
    private static void BuildLevel(GameplayEnvironments.Ground g, GameObject root, LevelData level, bool offroad, int index)
    {
        if (offroad)
        {
            // An off-road level must have at least one checkpoint, or this index throws. CP is a
            // bare marker 2.5 above the ground at the first one, with no picture or collider.
            var first = level.Checkpoints[0];
            var cp = new GameObject("CP", root.Transform);
            cp.Transform.LocalPosition = Ground(g, first[0], first[1], 2.5f);

            var checkpoints = new GameObject("Checkpoint", root.Transform);
            for (int k = 0; k < level.Checkpoints.Count; k++)
            {
                var p = level.Checkpoints[k];
                // Checkpoint data holds only x and z, so the gate takes its heading from the route
                // and stands across it.
                var gate = Gate(checkpoints, "Checkpoint_" + (k + 1), g, p[0], p[1], RouteYaw(level.Route, p[0], p[1]), GateFrame, GateBanner);
                // The volume spans the whole way between the barriers: there is no passing beside it.
                GameplayPhysics.Trigger(gate, "checkpoint", new Vector3(MathF.Max(GateWidth, level.Width), 6f, 4f), new Vector3(0, 3f - RideHeight, 0));
                // Only the first is out at the start; each later one appears when it becomes the next.
                gate.SetActive(k == 0);
            }
        }

        var coins = new GameObject("Coins", root.Transform);
        for (int k = 0; k < level.Coins.Count; k++)
        {
            var c = level.Coins[k];
            var coin = new GameObject("Coin_" + (k + 1), coins.Transform);
            coin.Transform.LocalPosition = Ground(g, c[0], c[1], 1.3f);
            // Only the picture turns: the coin with its trigger stays still, so the physics world never has to
            // move a body (and its broad-phase entry) for it.
            var spin = new GameObject("Spin", coin.Transform);
            var face = new GameObject("Face", spin.Transform);
            // The cylinder's axis points up, so a quarter turn about X stands the disc on its
            // edge. The tilt sits on a child of Spin, which leaves Spin's own rotation free for
            // the turning.
            face.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            face.AddComponent<MeshRenderer>(m => { m.Mesh = CoinMesh; m.Material = CoinGold; });
            spin.AddComponent<Gameplay.CoinSpin>();
            // The cube is centred on the coin, 1.3 above the ground, so it reaches from 0.1 to 2.5
            // and a vehicle need not touch the disc itself.
            GameplayPhysics.Trigger(coin, "coin", new Vector3(2.4f, 2.4f, 2.4f), Vector3.Zero);
        }

        var water = new GameObject("Water", root.Transform);
        for (int k = 0; k < level.Water.Count; k++)
        {
            var w = level.Water[k];
            Pool(water, g, "Water_" + (k + 1), w, rim: !offroad);
        }

        var f = level.Finish!;
        var finish = Gate(root, "Finish", g, f.X, f.Z, f.Yaw, FinishFrame, FinishBanner);
        // The volume is at least 16 wide and grows with the way: a level 20 wide gets 20. Its
        // centre is 2.1 above the gate's origin, which itself sits 0.9 up, so it reaches from the
        // ground to 6 above it.
        GameplayPhysics.Trigger(finish, "finish", new Vector3(MathF.Max(GateWidth + 2f, level.Width), 6f, 4f), new Vector3(0, 3f - RideHeight, 0));
        GameplayPieces.Beacon(finish);
        // Adds nothing for a level whose width is zero or less, or whose route has fewer than two
        // points.
        GameplayPieces.Barriers(root, g, level, index);

        if (level.Structures.Count > 0)
        {
            var structures = new GameObject("Structures", root.Transform);
            for (int k = 0; k < level.Structures.Count; k++)
            {
                var s = level.Structures[k];
                // A kind not listed here builds nothing and raises no error. Numbers in the names
                // come from the place in the whole list, so a ramp that is third among mixed
                // structures is Ramp_3.
                switch (s.Kind)
                {
                    case "ramp":
                        Ramp(structures, g, "Ramp_" + (k + 1), s, RampSurface);
                        break;
                    case "kicker":
                        Ramp(structures, g, "Kicker_" + (k + 1), s, KickerSurface);
                        break;
                    case "pipe":
                    case "wall":
                        GameplayPieces.Shell(structures, g, s, level.Route);
                        break;
                    case "platform":
                        Platform(structures, g, "Platform_" + (k + 1), s);
                        break;
                    case "log":
                        GameplayPieces.Log(structures, g, s);
                        break;
                    case "rock":
                        GameplayPieces.Rock(structures, g, s);
                        break;
                    case "bank":
                        // The bank is given the kind of ground around it, in place of the rock
                        // that GameplayPhysics.Solid sets by default.
                        GameplayPieces.Bank(structures, g, s, g == GameplayEnvironments.Desert ? SurfaceKind.Sand : SurfaceKind.Dirt);
                        break;
                    case "sign":
                        GameplayPieces.Sign(structures, g, s);
                        break;
                    case "cone":
                        GameplayPieces.Cone(structures, g, s);
                        break;
                    case "gate":
                        GameplayPieces.Gate(structures, g, s);
                        break;
                }
            }
        }
    }

    /// <summary>A gate across the route: two posts and a banner; its trigger volume spans the opening.</summary>
    private static GameObject Gate(GameObject parent, string name, GameplayEnvironments.Ground g, float x, float z, float yaw, Material frame, Material banner)
    {
        // The gate's origin sits at a vehicle's ride height, so a vehicle put on it stands on its wheels.
        var gate = new GameObject(name, parent.Transform);
        gate.Transform.LocalPosition = Ground(g, x, z, RideHeight);
        gate.Transform.LocalRotation = Yaw(yaw);
        for (int side = -1; side <= 1; side += 2)
        {
            var post = new GameObject("Post", gate.Transform);
            // Heights in a gate are meant from the ground, so the ride height already in its
            // origin is taken off again.
            post.Transform.LocalPosition = new Vector3(side * GateWidth / 2, 2.5f - RideHeight, 0);
            post.AddComponent<MeshRenderer>(m => { m.Mesh = Post; m.Material = frame; });
        }
        var top = new GameObject("Banner", gate.Transform);
        top.Transform.LocalPosition = new Vector3(0, 5.3f - RideHeight, 0);
        top.AddComponent<MeshRenderer>(m => { m.Mesh = MeshFactory.Box(GateWidth + 0.6f, 1.1f, 0.3f); m.Material = banner; });
        return gate;
    }

    /// <summary>Water: a flat surface over its area and, in the stunt parks, a stone rim down to the ground.</summary>
    private static void Pool(GameObject parent, GameplayEnvironments.Ground g, string name, WaterArea w, bool rim)
    {
        var pool = new GameObject(name, parent.Transform);
        pool.Transform.LocalPosition = new Vector3(w.X, w.Y, w.Z);
        pool.Transform.LocalRotation = Yaw(w.Yaw);
        // Looks for the lowest ground under the pool on a grid of five by five points, turned with
        // the pool. Starting from the water level keeps the depth below from shrinking where the
        // ground lies higher. The steps of 0.25 are exact in floating point, so the far edges at
        // 0.5 are sampled too.
        float low = w.Y;
        for (float u = -0.5f; u <= 0.5f; u += 0.25f)
        {
            for (float v = -0.5f; v <= 0.5f; v += 0.25f)
            {
                var at = new Vector3(w.X, 0, w.Z) + Vector3.Transform(new Vector3(u * w.Width, 0, v * w.Length), Yaw(w.Yaw));
                low = MathF.Min(low, g.Height(at.X, at.Z));
            }
        }
        // The water is a solid box whose top is at the water level and whose bottom goes 0.6 below
        // the lowest sampled ground, so no gap shows beneath it. With water at 2 and lowest ground
        // at 0.5, the depth is 2.1.
        float depth = MathF.Max(0.4f, w.Y - low + 0.6f);
        var surface = new GameObject("Surface", pool.Transform);
        surface.Transform.LocalPosition = new Vector3(0, -depth / 2, 0);
        surface.AddComponent<MeshRenderer>(m => { m.Mesh = MeshFactory.Box(w.Width, depth, w.Length); m.Material = WaterSurface; m.CastsShadow = false; });
        if (rim)
        {
            // The rim stands 0.25 above the water and ends level with the bottom of the water box.
            // The two sides along the length are 1.2 longer than the water, which fills the
            // corners.
            float h = depth + 0.25f;
            (Vector3 Pos, Vector3 Size)[] sides =
            [
                (new Vector3(-w.Width / 2 - 0.3f, 0, 0), new Vector3(0.6f, h, w.Length + 1.2f)),
                (new Vector3(w.Width / 2 + 0.3f, 0, 0), new Vector3(0.6f, h, w.Length + 1.2f)),
                (new Vector3(0, 0, -w.Length / 2 - 0.3f), new Vector3(w.Width, h, 0.6f)),
                (new Vector3(0, 0, w.Length / 2 + 0.3f), new Vector3(w.Width, h, 0.6f)),
            ];
            foreach (var (pos, size) in sides)
            {
                var side = new GameObject("Rim", pool.Transform);
                side.Transform.LocalPosition = pos + new Vector3(0, 0.25f - h / 2, 0);
                side.AddComponent<MeshRenderer>(m => { m.Mesh = MeshFactory.Box(size); m.Material = PoolRim; });
            }
        }
        // The volume's top lies just above the surface: a wheel on the bank stays dry, a vehicle driving in does not.
        GameplayPhysics.Trigger(pool, "Water", new Vector3(w.Width, 6f, w.Length), new Vector3(0, 0.3f - 3f, 0));
    }

    /// <summary>A ramp: a slab from the ground at its low end up to its top, along its heading, on a support at the high end.</summary>
    private static void Ramp(GameObject parent, GameplayEnvironments.Ground g, string name, Structure s, Material surface)
    {
        const float Thickness = 0.6f;
        var rot = Yaw(s.Yaw);
        var forward = Vector3.Transform(-Vector3.UnitZ, rot);
        // The low edge is sunk 0.08 into the ground so that wheels meet no step there.
        var low = new Vector3(s.X, g.Height(s.X, s.Z) - 0.08f, s.Z);
        float rise = s.Top - low.Y;
        float pitch = MathF.Atan2(rise, s.Length);
        // Length is the run along the ground, so the slab itself is the hypotenuse: a rise of 3
        // over a length of 4 gives a slab of 5, pitched about 37 degrees.
        float slab = MathF.Sqrt(rise * rise + s.Length * s.Length);
        var high = low + forward * s.Length + Vector3.UnitY * rise;
        // The right-hand rotation applies first: the slab is pitched about its own X axis and then
        // turned to its heading. Swapping the two would tilt it about the world's X axis instead.
        var tilt = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        var up = Vector3.Transform(Vector3.UnitY, tilt);
        var ramp = new GameObject(name, parent.Transform);
        // The line from low to high is the driving surface, so the box's centre is moved half a
        // thickness down along the slab's own normal.
        ramp.Transform.LocalPosition = (low + high) / 2 - up * (Thickness / 2);
        ramp.Transform.LocalRotation = tilt;
        ramp.AddComponent<MeshRenderer>(m => { m.Mesh = MeshFactory.Box(s.Width, Thickness, slab); m.Material = surface; });
        GameplayPhysics.Solid(ramp, new Vector3(s.Width, Thickness, slab), Vector3.Zero);

        float groundAtHigh = g.Height(high.X, high.Z);
        // The support runs from 0.3 below the ground to one slab thickness below the top. With the
        // top at 3 over ground at 0 it is 2.7 tall, from -0.3 to 2.4. At 0.3 or less there is no
        // gap to fill and none is built.
        float supportHeight = high.Y - Thickness - groundAtHigh + 0.3f;
        if (supportHeight > 0.3f)
        {
            var support = new GameObject(name + "_Support", parent.Transform);
            // Pulled back by half its 0.8 depth so that its outer face ends flush with the ramp's
            // high end. It hangs from the ramp's parent, not the ramp, and so stays upright.
            support.Transform.LocalPosition = new Vector3(high.X, groundAtHigh - 0.3f + supportHeight / 2, high.Z) - forward * 0.4f;
            support.Transform.LocalRotation = rot;
            support.AddComponent<MeshRenderer>(m => { m.Mesh = MeshFactory.Box(s.Width, supportHeight, 0.8f); m.Material = Pillar; });
            GameplayPhysics.Solid(support, new Vector3(s.Width, supportHeight, 0.8f), Vector3.Zero);
        }
    }

    /// <summary>A raised deck on four pillars, its top at the structure's height.</summary>
    private static void Platform(GameObject parent, GameplayEnvironments.Ground g, string name, Structure s)
    {
        const float Thickness = 0.6f;
        var rot = Yaw(s.Yaw);
        var deck = new GameObject(name, parent.Transform);
        deck.Transform.LocalPosition = new Vector3(s.X, s.Top - Thickness / 2, s.Z);
        deck.Transform.LocalRotation = rot;
        deck.AddComponent<MeshRenderer>(m => { m.Mesh = MeshFactory.Box(s.Width, Thickness, s.Length); m.Material = DeckSurface; });
        GameplayPhysics.Solid(deck, new Vector3(s.Width, Thickness, s.Length), Vector3.Zero);
        for (int cx = -1; cx <= 1; cx += 2)
        {
            for (int cz = -1; cz <= 1; cz += 2)
            {
                var local = new Vector3(cx * (s.Width / 2 - 0.5f), 0, cz * (s.Length / 2 - 0.6f));
                var world = new Vector3(s.X, 0, s.Z) + Vector3.Transform(local, rot);
                // Each pillar goes 1 below the ground at its own foot, so it stays rooted on a
                // slope. With the deck's top at 4 over ground at 0, h is 4.4 and the pillar
                // reaches from -1 to the deck's underside at 3.4.
                float ground = g.Height(world.X, world.Z) - 1f;
                float h = s.Top - Thickness - ground;
                // Happens where the terrain rises at least 0.8 above the deck's underside, leaving
                // nothing of the pillar to see.
                if (h <= 0.2f)
                {
                    continue;
                }
                var pillar = new GameObject("Pillar", deck.Transform);
                pillar.Transform.LocalPosition = local + new Vector3(0, -Thickness / 2 - h / 2, 0);
                pillar.AddComponent<MeshRenderer>(m => { m.Mesh = MeshFactory.Box(0.7f, h, 0.7f); m.Material = Pillar; });
            }
        }
    }

    private static Vector3 Ground(GameplayEnvironments.Ground g, float x, float z, float lift) => new(x, g.Height(x, z) + lift, z);

    /// <summary>
    /// Turns about the vertical axis: 0 faces -Z and 90 faces -X. RouteYaw returns angles in this
    /// same convention.
    /// </summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>The heading of the route where it passes nearest to (x, z).</summary>
    private static float RouteYaw(List<float[]> route, float x, float z)
    {
        int best = 0;
        float bestD = float.MaxValue;
        // Compares squared distances to the midpoints of the route's segments; on a tie the
        // earlier segment wins. The route needs at least two points, since the last step reads the
        // chosen segment's both ends.
        for (int i = 0; i + 1 < route.Count; i++)
        {
            float mx = (route[i][0] + route[i + 1][0]) / 2 - x, mz = (route[i][1] + route[i + 1][1]) / 2 - z;
            float d = mx * mx + mz * mz;
            if (d < bestD)
            {
                bestD = d;
                best = i;
            }
        }
        float dx = route[best + 1][0] - route[best][0], dz = route[best + 1][1] - route[best][1];
        // Both signs are negated because heading 0 looks along -Z. A segment running towards +X,
        // with dx 10 and dz 0, gives -90.
        return MathF.Atan2(-dx, -dz) * 180f / MathF.PI;
    }

    private static Texture2D Checker(string name, int across, int down)
    {
        var tex = new Texture2D(name, across * 8, down * 8);
        for (int y = 0; y < tex.Height; y++)
        {
            for (int x = 0; x < tex.Width; x++)
            {
                // Squares are 8 texels wide, white where column and row number add up to an even
                // number: texel (10, 3) lies in column 1, row 0, and is dark.
                tex.SetPixel(x, y, ((x / 8) + (y / 8)) % 2 == 0 ? Color.White : new Color(0.08f, 0.08f, 0.08f));
            }
        }
        tex.MarkChanged();
        return tex;
    }

    private static Texture2D Stripes(string name, Color a, Color b, bool edge = false)
    {
        var tex = new Texture2D(name, 32, 32);
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                // With edge set, b marks two texels down each side and a fills the rest. Otherwise
                // the bands are diagonal and 4 texels wide; they repeat every 8 texels, which
                // divides 32, so the pattern meets itself when tiled.
                bool stripe = edge ? x < 2 || x >= 30 : ((x + y) / 4) % 2 == 0;
                tex.SetPixel(x, y, stripe ? b : a);
            }
        }
        tex.MarkChanged();
        return tex;
    }
}
