/*
 * Builds the ground, props and skyline of one gameplay environment under a single root, chosen by
 * a list index that also picks the cached mesh, picture and clearance grid. Build takes the ground
 * from lazy values, which MakeGroundAhead may already have started on a worker, while another
 * worker turns the level data into a grid of distances. Scatter then draws random places, turns
 * away those too low or too near a route, and hands the rest to a method that assembles one prop
 * from shared meshes and materials. A single seeded random source runs through the scattering and
 * the skyline, so the order of calls decides the layout. The surface methods colour the ground
 * picture from the same height function that shapes the mesh and seats the props.
 */
using System.Numerics;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// The three environments of the gameplay scene: terrain, its painted surface and the scenery on it. Scenery
/// keeps clear of every level's route and structures, so no level is blocked by a tree.
/// </summary>
internal static class GameplayWorld
{
    // Terrain meshes and their surface pictures depend only on code, so one copy serves every load of the scene.
    private static readonly Lazy<Mesh>[] TerrainMeshes =
    [
        new(() => TerrainMesh(GameplayEnvironments.Offroad)),
        new(() => TerrainMesh(GameplayEnvironments.Forest)),
        new(() => TerrainMesh(GameplayEnvironments.Desert)),
    ];

    /// <summary>
    /// Lazy's default mode lets one thread run the maker while others wait for its value, so a
    /// build and the worker of MakeGroundAhead can ask for the same entry without making it twice.
    /// </summary>
    private static readonly Lazy<Texture2D>[] TerrainTextures =
    [
        new(() => PaintGround(GameplayEnvironments.Offroad, OffroadSurface)),
        new(() => PaintGround(GameplayEnvironments.Forest, ForestSurface)),
        new(() => PaintGround(GameplayEnvironments.Desert, DesertSurface)),
    ];

    /// <summary>
    /// Starts making environment <paramref name="list"/>'s ground (its mesh and its picture) on a worker, for a
    /// build that is about to need it: the build then waits only for what is left of it.
    /// </summary>
    internal static void MakeGroundAhead(int list)
    {
        // Nothing awaits this task. Should a maker throw, Lazy keeps the exception and throws it
        // again when Build reads the same entry, so the failure still surfaces there.
        _ = Task.Run(() =>
        {
            _ = TerrainTextures[list].Value;
            _ = TerrainMeshes[list].Value;
        });
    }

    // The level lists are parsed once a process, and what keeps clear of their routes depends only on them: one
    // for each environment, made again only for other lists (as tests load).
    private static readonly Clearance?[] Clearances = new Clearance?[3];

    /// <summary>
    /// One instance serves every load, so a change to its colours at run time would carry over into
    /// later runs.
    /// </summary>
    public static readonly Material MoutainSky = Sky("MoutainSky", new Color(0.3f, 0.5f, 0.8f), new Color(0.76f, 0.82f, 0.88f), new Color(0.7f, 0.76f, 0.82f));

    public static readonly Material DesertSky = Sky("DesertSky", new Color(0.22f, 0.48f, 0.9f), new Color(0.98f, 0.85f, 0.64f), new Color(0.95f, 0.85f, 0.7f));

    private static readonly Material Bark = new("Bark", new Color(0.36f, 0.25f, 0.16f));
    private static readonly Material Pine = new("PineNeedles", new Color(0.12f, 0.3f, 0.14f));
    private static readonly Material Leaves = new("Leaves", new Color(0.22f, 0.45f, 0.16f));
    private static readonly Material Rock = new("Rock", new Color(0.48f, 0.46f, 0.43f));
    private static readonly Material RedRock = new("RedRock", new Color(0.66f, 0.38f, 0.24f));
    private static readonly Material Cactus = new("Cactus", new Color(0.22f, 0.48f, 0.22f));
    /// <summary>
    /// Besides the caps in Peaks, its colour paints the high ground in OffroadSurface; change it
    /// and both change together.
    /// </summary>
    private static readonly Material Snow = new("Snow", new Color(0.93f, 0.95f, 0.98f));

    private static readonly Mesh Trunk = MeshFactory.Cylinder(0.35f, 4f, 8, 0.25f, "Trunk");
    /// <summary>
    /// Peaks divides by this radius of 2.2 and height of 6 to stretch the cone to a wanted size, so
    /// new numbers here must be carried over there.
    /// </summary>
    private static readonly Mesh PineTop = MeshFactory.Cone(2.2f, 6f, 10, "PineTop");
    private static readonly Mesh PineTopSmall = MeshFactory.Cone(1.6f, 4f, 10, "PineTopSmall");
    private static readonly Mesh Crown = MeshFactory.Sphere(2.6f, 10, 7, "Crown");
    private static readonly Mesh Boulder = MeshFactory.Sphere(1f, 7, 5, "Boulder");
    /// <summary>
    /// With a height of 1, the Y scale given to a piece is its length outright: a scale of 3 makes
    /// a stem 3 high.
    /// </summary>
    private static readonly Mesh CactusStem = MeshFactory.Cylinder(0.35f, 1f, 8, name: "CactusStem");
    private static readonly Mesh Mesa = MeshFactory.Cylinder(1f, 1f, 9, 0.8f, "Mesa");

    /// <summary>Builds the environment root for <paramref name="list"/> (0 off-road, 1 forest, 2 desert), inactive.</summary>
    public static GameObject Build(int list, LevelFile levels)
    {
        var g = GameplayEnvironments.ForList(list);
        var root = new GameObject(g.Name);
        // Terrain, props and level routes are all worked out around the environment's own centre;
        // only the root carries the offset, so positions below must stay local.
        root.Transform.Position = g.Offset;

        // The clearance grid needs only the level data: worked out on a worker while the ground is made here.
        var clearing = Clearances[list] is { } known && ReferenceEquals(known.Levels, levels)
            ? Task.FromResult(known)
            : Task.Run(() => new Clearance(levels, g.HalfSize));

        var terrain = new GameObject("Terrain", root.Transform);
        var ground = new Material(g.Name + "_Ground", Color.White, TerrainTextures[list].Value) { BakeIntoTexture = true };
        terrain.AddComponent<MeshRenderer>(m => { m.Mesh = TerrainMeshes[list].Value; m.Material = ground; m.CastsShadow = false; });
        GameplayPhysics.Ground(terrain, g);

        // Scenery can't be placed without the grid, so the build blocks here until the worker is
        // done. GetResult rethrows the worker's own exception rather than an AggregateException.
        var clear = clearing.GetAwaiter().GetResult();
        // Kept for the next build of this list, which reuses it only when handed the very same
        // LevelFile object; an equal copy is worked out afresh.
        Clearances[list] = clear;
        // The fixed seed (500, 501 or 502) gives an environment the same scenery at each build
        // from the same levels. One draw added, removed or moved shifts everything placed after
        // it.
        var rng = new Random(500 + list);
        var scenery = new GameObject("Scenery", root.Transform);
        // Every prop's collision box on one static object: one body for the lot keeps the physics step cheap.
        var solids = new GameObject("SceneryColliders", root.Transform);
        // The default case is the desert, list 2: an index outside 0 to 2 has already failed on
        // the arrays above.
        switch (list)
        {
            case 0:
                // Pines keep 14 from the routes and stand at least 1.5 above the water level;
                // their scale runs from 0.8 to just under 1.4.
                Scatter(g, rng, clear, scenery, 170, 14f, (p, r) => PineTree(scenery, solids, g, p, 0.8f + 0.6f * (float)r.NextDouble()), minAbove: 1.5f);
                Scatter(g, rng, clear, scenery, 90, 10f, (p, r) => Rocks(scenery, solids, g, p, r, Rock), minAbove: 0.5f);
                Peaks(root, g, rng);
                break;
            case 1:
                // A minAbove of -100 turns away only ground more than 100 below the water level,
                // so here the gap of 9 to the routes does the sorting.
                Scatter(g, rng, clear, scenery, 420, 9f, (p, r) =>
                {
                    // One tree in three, on average, is a broadleaf. This draw comes before the
                    // one for the scale, and both come from the shared sequence.
                    if (r.Next(3) == 0)
                    {
                        BroadleafTree(scenery, solids, g, p, 0.8f + 0.5f * (float)r.NextDouble());
                    }
                    else
                    {
                        PineTree(scenery, solids, g, p, 0.9f + 0.6f * (float)r.NextDouble());
                    }
                }, minAbove: -100f);
                Scatter(g, rng, clear, scenery, 40, 10f, (p, r) => Rocks(scenery, solids, g, p, r, Rock), minAbove: -100f);
                break;
            default:
                Scatter(g, rng, clear, scenery, 110, 10f, (p, r) => CactusPlant(scenery, solids, g, p, r), minAbove: -100f);
                Scatter(g, rng, clear, scenery, 60, 12f, (p, r) => Rocks(scenery, solids, g, p, r, RedRock), minAbove: -100f);
                Mesas(root, g, rng);
                break;
        }
        return root;
    }

    /// <summary>The root of an environment the run does not play: named and placed as a built one, with nothing in it.</summary>
    public static GameObject Empty(int list)
    {
        var g = GameplayEnvironments.ForList(list);
        var root = new GameObject(g.Name);
        root.Transform.Position = g.Offset;
        return root;
    }

    /// <summary>What scenery must keep away from: every route and every structure of the environment's levels.</summary>
    private sealed class Clearance
    {
        private const float Cell = 4f;
        /// <summary>
        /// Cells farther than this from a segment may keep float.MaxValue and count as free.
        /// Distance takes 2.84 off what is stored, so a gap given to Scatter must stay under about
        /// 17; the largest in use is 14.
        /// </summary>
        private const float Reach = 20f;
        private readonly float[,] _distance;
        private readonly float _half;
        private readonly int _n;

        /// <summary>Distances to the nearest segment on a grid of 4 m cells, out to 20 m: one lookup per question.</summary>
        public Clearance(LevelFile levels, float half)
        {
            Levels = levels;
            _half = half;
            // Rounded up so that a span that is no multiple of 4 is still covered: a half size of
            // 250 gives 125 cells a side, 251 gives 126.
            _n = (int)MathF.Ceiling(2 * half / Cell);
            _distance = new float[_n, _n];
            // The list is complete before the rows start and is only read by them, and a row
            // writes only its own cells, so no lock is needed.
            var segments = Segments(levels);
            // A row of cells meets the segments in the same order whoever works it out, so the rows are worked
            // out side by side: the ground of a level's first load waits on this grid.
            Parallel.For(0, _n, i => Row(i, segments));
        }

        /// <summary>
        /// Fills the cells of one X index with the distance from their centres to the nearest
        /// segment. Only cells inside a segment's bounding box, widened by Reach, are measured
        /// against it, which spares most of the grid.
        /// </summary>
        private void Row(int i, List<(Vector2, Vector2)> segments)
        {
            for (int j = 0; j < _n; j++)
            {
                _distance[i, j] = float.MaxValue;
            }
            foreach (var (a, b) in segments)
            {
                int i0 = Index(MathF.Min(a.X, b.X) - Reach), i1 = Index(MathF.Max(a.X, b.X) + Reach);
                if (i < i0 || i > i1)
                {
                    continue;
                }
                int j0 = Index(MathF.Min(a.Y, b.Y) - Reach), j1 = Index(MathF.Max(a.Y, b.Y) + Reach);
                var ab = b - a;
                for (int j = j0; j <= j1; j++)
                {
                    var p = new Vector2(-_half + (i + 0.5f) * Cell, -_half + (j + 0.5f) * Cell);
                    // How far along the segment the nearest point lies, held to its ends: from
                    // (0,0) to (10,0), the point (13,4) gives 1.3, cut to 1, and so a distance of
                    // 5. A segment of no length takes 0, which avoids dividing by zero.
                    float t = ab.LengthSquared() > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1) : 0;
                    _distance[i, j] = MathF.Min(_distance[i, j], Vector2.Distance(p, a + t * ab));
                }
            }
        }

        /// <summary>
        /// Kept so that Build can tell whether a stored grid belongs to the levels it was given.
        /// </summary>
        public LevelFile Levels { get; }

        /// <summary>
        /// Clamped to the grid, so a segment near or past the edge still yields valid indices: with
        /// a half size of 100, -130 gives cell 0.
        /// </summary>
        private int Index(float v) => Math.Clamp((int)((v + _half) / Cell), 0, _n - 1);

        /// <summary>
        /// Flattens the levels to lines seen from above; the Y of these vectors is the world's Z. A
        /// route of n points gives n - 1 centre lines, and one with fewer than two points gives
        /// none.
        /// </summary>
        private static List<(Vector2, Vector2)> Segments(LevelFile levels)
        {
            var list = new List<(Vector2, Vector2)>();
            foreach (var level in levels.Levels!)
            {
                // A walled way keeps its barriers clear too: segments along both of them.
                float side = level.Width > 0 ? level.Width / 2 + LevelLayoutTool.BarrierThickness : 0;
                for (int i = 0; i + 1 < level.Route.Count; i++)
                {
                    var a = new Vector2(level.Route[i][0], level.Route[i][1]);
                    var b = new Vector2(level.Route[i + 1][0], level.Route[i + 1][1]);
                    list.Add((a, b));
                    // Points closer than a millimetre have no usable direction, and normalizing a
                    // zero vector would put NaN into the grid; the centre line alone stands for
                    // them.
                    if (side > 0 && (b - a).LengthSquared() > 1e-6f)
                    {
                        var d = Vector2.Normalize(b - a);
                        // The direction turned a quarter: a way running along X, (1,0), gets the
                        // offset (0, side), and the two barrier lines lie on either side of it.
                        var n = new Vector2(-d.Y, d.X) * side;
                        list.Add((a + n, b + n));
                        list.Add((a - n, b - n));
                    }
                }
                foreach (var w in level.Water)
                {
                    // Keep the pools' banks clear too.
                    var c = new Vector2(w.X, w.Z);
                    // Yaw is in degrees. At 0 the pool's length lies along Z and its width along
                    // X; at 90 the length lies along X. The pool enters the list as its two centre
                    // lines, crossing in the middle.
                    float yaw = w.Yaw * MathF.PI / 180f;
                    var along = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)) * (w.Length / 2);
                    var across = new Vector2(MathF.Cos(yaw), -MathF.Sin(yaw)) * (w.Width / 2);
                    list.Add((c - along, c + along));
                    list.Add((c - across, c + across));
                }
            }
            return list;
        }

        /// <summary>Distance to the nearest route, barrier or pool, less half a cell's diagonal so it never overstates.</summary>
        public float Distance(Vector2 p)
        {
            int i = (int)((p.X + _half) / Cell), j = (int)((p.Y + _half) / Cell);
            // Outside the grid there is nothing to keep clear of. Scatter stays 30 inside the
            // edge, so its own questions fall within.
            if (i < 0 || j < 0 || i >= _n || j >= _n)
            {
                return float.MaxValue;
            }
            // On a route the result can be negative. A stored 16 comes back as 13.16, which is
            // under a pine's gap of 14, so that place is refused.
            return _distance[i, j] - Cell * 0.71f;
        }
    }

    /// <summary>
    /// Places up to count props by trial: draw a point, test its height and clearance, and call
    /// place if both hold. Props are not tested against one another, so two may stand close
    /// together or overlap.
    /// </summary>
    private static void Scatter(GameplayEnvironments.Ground g, Random rng, Clearance clear, GameObject parent, int count, float gap, Action<Vector2, Random> place, float minAbove)
    {
        float lim = g.HalfSize - 30f;
        // The limit of 20 tries for each prop wanted ends the loop where little ground qualifies:
        // 170 pines get at most 3400 tries, and fewer may then stand.
        for (int placed = 0, tries = 0; placed < count && tries < count * 20; tries++)
        {
            var p = new Vector2(((float)rng.NextDouble() * 2 - 1) * lim, ((float)rng.NextDouble() * 2 - 1) * lim);
            if (g.Height(p.X, p.Y) < g.WaterLevel + minAbove || clear.Distance(p) < gap)
            {
                continue;
            }
            // The prop draws its size and turn from the same source, so what it uses also moves
            // the next place tried.
            place(p, rng);
            placed++;
        }
    }

    /// <summary>
    /// Turns a point seen from above into a local position on the ground; a negative lift sinks the
    /// prop's foot a little, so that a slope leaves no gap under it.
    /// </summary>
    private static Vector3 OnGround(GameplayEnvironments.Ground g, Vector2 p, float lift = 0) => new(p.X, g.Height(p.X, p.Y) + lift, p.Y);

    /// <summary>
    /// The pieces are set out for a scale of 1 and grow with the tree object. The trunk, 4 high and
    /// centred at 2, reaches up into the lower cone.
    /// </summary>
    private static void PineTree(GameObject parent, GameObject solids, GameplayEnvironments.Ground g, Vector2 p, float scale)
    {
        var tree = new GameObject("Pine", parent.Transform);
        tree.Transform.LocalPosition = OnGround(g, p, -0.2f);
        tree.Transform.LocalScale = new Vector3(scale);
        Piece(tree, Trunk, Bark, new Vector3(0, 2f, 0));
        Piece(tree, PineTop, Pine, new Vector3(0, 5f, 0));
        Piece(tree, PineTopSmall, Pine, new Vector3(0, 8f, 0));
        // The box belongs to another object, outside the tree's scale, so size and height are
        // scaled by hand. It follows the trunk, not the wider cones. The tree's local position
        // serves here because both parents sit unmoved under the root.
        GameplayPhysics.Solid(solids, new Vector3(0.8f, 8f, 0.8f) * scale, tree.Transform.LocalPosition + new Vector3(0, 4f * scale, 0));
    }

    private static void BroadleafTree(GameObject parent, GameObject solids, GameplayEnvironments.Ground g, Vector2 p, float scale)
    {
        var tree = new GameObject("Broadleaf", parent.Transform);
        tree.Transform.LocalPosition = OnGround(g, p, -0.2f);
        tree.Transform.LocalScale = new Vector3(scale);
        Piece(tree, Trunk, Bark, new Vector3(0, 2f, 0));
        Piece(tree, Crown, Leaves, new Vector3(0, 5.6f, 0));
        GameplayPhysics.Solid(solids, new Vector3(0.8f, 8f, 0.8f) * scale, tree.Transform.LocalPosition + new Vector3(0, 4f * scale, 0));
    }

    private static void Rocks(GameObject parent, GameObject solids, GameplayEnvironments.Ground g, Vector2 p, Random rng, Material material)
    {
        var rock = new GameObject("Rock", parent.Transform);
        // Sizes run from 0.8 to just under 3. The height is squashed to 0.8 of this while the
        // centre is lifted by only 0.2 of it, so the lower part of the boulder lies in the ground.
        float s = 0.8f + 2.2f * (float)rng.NextDouble();
        rock.Transform.LocalPosition = OnGround(g, p, s * 0.2f);
        rock.Transform.LocalScale = new Vector3(s * 1.3f, s * 0.8f, s);
        rock.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 6.28f);
        rock.AddComponent<MeshRenderer>(m => { m.Mesh = Boulder; m.Material = material; });
        // A box that holds the boulder whichever way it is turned.
        GameplayPhysics.Solid(solids, new Vector3(1.9f * s, 1.3f * s, 1.9f * s), rock.Transform.LocalPosition);
    }

    private static void CactusPlant(GameObject parent, GameObject solids, GameplayEnvironments.Ground g, Vector2 p, Random rng)
    {
        var plant = new GameObject("Cactus", parent.Transform);
        plant.Transform.LocalPosition = OnGround(g, p, -0.1f);
        float h = 2.2f + 2f * (float)rng.NextDouble();
        Piece(plant, CactusStem, Cactus, new Vector3(0, h / 2, 0), new Vector3(1, h, 1));
        float side = rng.Next(2) == 0 ? -1 : 1;
        // The arm's stub, turned a quarter about Z to lie flat: 0.6 long around 0.6, it runs from
        // 0.3 to 0.9 out from the middle and meets the upright part at 0.95.
        Piece(plant, CactusStem, Cactus, new Vector3(side * 0.6f, h * 0.55f, 0), new Vector3(0.7f, 0.6f, 0.7f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * MathF.PI / 2));
        // The upright part spans 0.525 to 0.875 of the plant's height, so its foot sits just below
        // the stub at 0.55 whatever the height drawn.
        Piece(plant, CactusStem, Cactus, new Vector3(side * 0.95f, h * 0.7f, 0), new Vector3(0.65f, h * 0.35f, 0.65f));
        // Only the stem is solid, with a box twice its radius of 0.35 wide; the arm has no
        // collision.
        GameplayPhysics.Solid(solids, new Vector3(0.7f, h, 0.7f), plant.Transform.LocalPosition + new Vector3(0, h / 2, 0));
    }

    /// <summary>Snow-capped peaks beyond the rim, for the skyline.</summary>
    private static void Peaks(GameObject root, GameplayEnvironments.Ground g, Random rng)
    {
        var peaks = new GameObject("Peaks", root.Transform);
        for (int i = 0; i < 28; i++)
        {
            // The 28 peaks stand about 0.224 radians apart and are pushed on by less than 0.1, so
            // they keep their order round the circle without looking evenly spaced.
            float a = i / 28f * MathF.Tau + (float)rng.NextDouble() * 0.1f;
            float d = g.HalfSize + 60f + 80f * (float)rng.NextDouble();
            float h = 90f + 90f * (float)rng.NextDouble();
            float r = 110f + 60f * (float)rng.NextDouble();
            var p = new Vector3(MathF.Cos(a) * d, 20f, MathF.Sin(a) * d);
            // Dividing by the cone's own 2.2 and 6 makes r the radius and h the height of the
            // peak, and the lift of h / 2 sets its foot at p.
            Piece(peaks, PineTop, Rock, p + new Vector3(0, h / 2, 0), new Vector3(r / 2.2f, h / 6f, r / 2.2f));
            // The cap is a cone about 0.29 r wide and 0.3 h high, centred at 0.86 h. Its rim is at
            // 0.71 h, where the rock is 0.29 r wide, so the snow lies just outside the rock and
            // ends at 1.01 h.
            Piece(peaks, PineTop, Snow, p + new Vector3(0, h * 0.86f, 0), new Vector3(r / 7.5f, h / 20f, r / 7.5f));
        }
    }

    /// <summary>Flat-topped red mesas beyond the dunes.</summary>
    private static void Mesas(GameObject root, GameplayEnvironments.Ground g, Random rng)
    {
        var mesas = new GameObject("Mesas", root.Transform);
        for (int i = 0; i < 18; i++)
        {
            float a = i / 18f * MathF.Tau + (float)rng.NextDouble() * 0.2f;
            float d = g.HalfSize + 40f + 120f * (float)rng.NextDouble();
            float h = 35f + 45f * (float)rng.NextDouble();
            float r = 40f + 50f * (float)rng.NextDouble();
            // The foot is at 30 whatever the height, so the flat tops end between 65 and 110.
            Piece(mesas, Mesa, RedRock, new Vector3(MathF.Cos(a) * d, 30f + h / 2, MathF.Sin(a) * d), new Vector3(r, h, r));
        }
    }

    /// <summary>
    /// Adds one drawn mesh under a parent, in the parent's coordinates and named after the mesh. It
    /// makes no collision; callers that want the prop solid add a box themselves.
    /// </summary>
    private static void Piece(GameObject parent, Mesh mesh, Material material, Vector3 position, Vector3? scale = null, Quaternion? rotation = null)
    {
        var go = new GameObject(mesh.Name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale ?? Vector3.One;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = material; });
    }

    private static Mesh TerrainMesh(GameplayEnvironments.Ground g) =>
        MeshFactory.Heightmap(g.Cells, g.Cells, g.CellSize, g.CellSize, g.Height, g.Name + "_Terrain");

    /// <summary>
    /// Painters run on several threads at once, so they must work from their arguments and
    /// unchanging data alone. Slope is 0 on level ground and grows with steepness; noise lies from
    /// 0 to 1.
    /// </summary>
    private delegate Color Surface(GameplayEnvironments.Ground g, float x, float z, float height, float slope, float noise);

    /// <summary>Paints the terrain's picture: one texel per two metres, coloured by height, slope and a little noise.</summary>
    private static Texture2D PaintGround(GameplayEnvironments.Ground g, Surface surface)
    {
        const int Size = 512;
        var tex = new Texture2D(g.Name + "_Surface", Size, Size);
        float span = 2 * g.HalfSize;
        // Every texel depends on its place alone, so the rows are painted side by side.
        Parallel.For(0, Size, j =>
        {
            for (int i = 0; i < Size; i++)
            {
                // Half a texel is added so that the ground is sampled at the texel's centre, not
                // its corner.
                float x = -g.HalfSize + (i + 0.5f) / Size * span;
                float z = -g.HalfSize + (j + 0.5f) / Size * span;
                float h = g.Height(x, z);
                var n = GameplayEnvironments.Normal(g, x, z);
                float slope = 1 - n.Y;
                float noise = Noise(i, j);
                // Texture rows run with the mesh's V, which grows with z.
                tex.SetPixel(i, j, surface(g, x, z, h, slope, noise));
            }
        });
        // Parallel.For returns only when all rows are done, so the change is marked once, on the
        // finished picture.
        tex.MarkChanged();
        return tex;
    }

    /// <summary>
    /// Layers go on in order, later ones covering earlier: grass, dirt patches, shore, rock, snow.
    /// Moving a step changes what wins where two meet, such as snow on a steep summit.
    /// </summary>
    private static Color OffroadSurface(GameplayEnvironments.Ground g, float x, float z, float h, float slope, float noise)
    {
        var grass = Color.Lerp(new Color(0.27f, 0.42f, 0.17f), new Color(0.36f, 0.47f, 0.2f), noise);
        var dirt = new Color(0.45f, 0.36f, 0.24f);
        var rock = Color.Lerp(new Color(0.42f, 0.4f, 0.37f), new Color(0.52f, 0.5f, 0.46f), noise);
        // Dirt shows only where the wave product passes 0.55, and its share stops at 0.6, reached
        // at 0.79, so some grass always shows through.
        var c = Color.Lerp(grass, dirt, Math.Clamp((MathF.Sin(x / 13f) * MathF.Cos(z / 17f) - 0.55f) * 2.5f, 0, 0.6f));
        if (h < g.WaterLevel + 1.4f)
        {
            // The shore colour is full at the water level and gone 1.4 above it; at 0.7 above, the
            // two mix half and half.
            c = Color.Lerp(new Color(0.5f, 0.44f, 0.32f), c, Math.Clamp((h - g.WaterLevel) / 1.4f, 0, 1));
        }
        // Rock begins at a slope of 0.06, ground tilted about 20 degrees, and covers fully from
        // about 0.17, near 34 degrees.
        c = Color.Lerp(c, rock, Math.Clamp((slope - 0.06f) * 9f, 0, 1));
        if (h > 30f)
        {
            // Snow fades in from a height of 30 and is full at 36.
            c = Color.Lerp(c, Snow.Color, Math.Clamp((h - 30f) / 6f, 0, 1));
        }
        return c;
    }

    private static Color ForestSurface(GameplayEnvironments.Ground g, float x, float z, float h, float slope, float noise)
    {
        var grass = Color.Lerp(new Color(0.2f, 0.38f, 0.15f), new Color(0.28f, 0.45f, 0.18f), noise);
        var moss = new Color(0.33f, 0.4f, 0.18f);
        var c = Color.Lerp(grass, moss, Math.Clamp(MathF.Sin(x / 23f + z / 31f) * 0.5f + 0.3f * noise, 0, 0.6f));
        // Bare earth begins at a slope of 0.1, about 26 degrees, and is full at about 0.27, near
        // 43 degrees.
        return Color.Lerp(c, new Color(0.4f, 0.33f, 0.22f), Math.Clamp((slope - 0.1f) * 6f, 0, 1));
    }

    private static Color DesertSurface(GameplayEnvironments.Ground g, float x, float z, float h, float slope, float noise)
    {
        var light = new Color(0.9f, 0.76f, 0.52f);
        var dark = new Color(0.78f, 0.6f, 0.38f);
        float ripple = 0.5f + 0.5f * MathF.Sin(x / 2.3f + z / 5.1f);
        // On level ground ripple and noise together reach at most 0.55, so only a slope brings out
        // the full dark tone.
        var c = Color.Lerp(light, dark, Math.Clamp(0.25f * ripple + 0.3f * noise + slope * 4f, 0, 1));
        // The tint of the high dunes starts at a height of 8 and stops growing at 16.4, where its
        // share reaches the cap of 0.7.
        return Color.Lerp(c, new Color(0.72f, 0.5f, 0.32f), Math.Clamp((h - 8f) / 12f, 0, 0.7f));
    }

    /// <summary>
    /// Hashes a texel's place to a value from 0 to 1, the same at every painting and on any thread.
    /// The products overflow int from i = 6 on and rely on C#'s default unchecked wrapping; a
    /// checked build would throw here.
    /// </summary>
    private static float Noise(int i, int j)
    {
        uint h = (uint)(i * 374761393 + j * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    /// <summary>
    /// The zenith is the material's main colour, while horizon and fog travel as named properties,
    /// so whatever reads them must use the same SkyLook names.
    /// </summary>
    private static Material Sky(string name, Color zenith, Color horizon, Color fog)
    {
        var sky = new Material(name, zenith) { Unlit = true };
        sky.SetColor(Gameplay.SkyLook.HorizonProperty, horizon);
        sky.SetColor(Gameplay.SkyLook.FogProperty, fog);
        return sky;
    }
}
