using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Gameplay;

/// <summary>The colliders of the gameplay scene, in one place: solid ground and props, and tagged trigger volumes.</summary>
internal static class GameplayPhysics
{
    /// <summary>
    /// Cells per side of one ground piece. Each piece is one entry in the broad phase; its triangles are those the
    /// level times were laid out on (pieces of this size, each in its own frame at its centre).
    /// </summary>
    private const int ChunkCells = 26;

    private static readonly Dictionary<string, HeightField[]> ChunkFields = new();

    /// <summary>Static ground for an environment, in square pieces under <paramref name="terrain"/>.</summary>
    public static void Ground(GameObject terrain, GameplayEnvironments.Ground g)
    {
        var chunks = GroundChunks(g);
        // The desert is sand, the forest grass; the off-road hills are driven as dirt trails.
        var surface = ReferenceEquals(g, GameplayEnvironments.Desert) ? SurfaceKind.Sand
            : ReferenceEquals(g, GameplayEnvironments.Offroad) ? SurfaceKind.Dirt : SurfaceKind.Grass;
        int perSide = (int)Math.Round(Math.Sqrt(chunks.Length));
        float size = ChunkCells * g.CellSize;
        for (int cz = 0; cz < perSide; cz++)
        {
            for (int cx = 0; cx < perSide; cx++)
            {
                var piece = new GameObject($"Ground {cx},{cz}", terrain.Transform) { Tag = "Terrain" };
                piece.Transform.LocalPosition = new Vector3(-g.HalfSize + size * (cx + 0.5f), 0, -g.HalfSize + size * (cz + 0.5f));
                var field = chunks[cz * perSide + cx];
                piece.AddComponent<HeightFieldCollider>(c =>
                {
                    c.Field = field;
                    c.Surface = surface;
                });
            }
        }
    }

    private static HeightField[] GroundChunks(GameplayEnvironments.Ground g)
    {
        lock (ChunkFields)
        {
            if (ChunkFields.TryGetValue(g.Name, out var cached))
            {
                return cached;
            }
            int perSide = g.Cells / ChunkCells;
            float size = ChunkCells * g.CellSize;
            // Grid points from the piece's corner, centred on it, as the heightmap meshes lay theirs.
            var corner = new Vector2(-ChunkCells * g.CellSize / 2, -ChunkCells * g.CellSize / 2);
            var fields = new HeightField[perSide * perSide];
            for (int cz = 0; cz < perSide; cz++)
            {
                for (int cx = 0; cx < perSide; cx++)
                {
                    float ox = -g.HalfSize + size * (cx + 0.5f), oz = -g.HalfSize + size * (cz + 0.5f);
                    fields[cz * perSide + cx] = HeightField.Sample(ChunkCells, ChunkCells, g.CellSize, corner, (x, z) => g.Height(x + ox, z + oz));
                }
            }
            ChunkFields[g.Name] = fields;
            return fields;
        }
    }

    /// <summary>A static solid box on <paramref name="go"/>, centred at <paramref name="centre"/> in its frame: ramps, decks, rocks and trunks, firm to a tyre.</summary>
    public static void Solid(GameObject go, Vector3 size, Vector3 centre, float friction = 0.9f, SurfaceKind surface = SurfaceKind.Rock) =>
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = centre;
            c.Friction = friction;
            c.Surface = surface;
        });

    /// <summary>A trigger box that reports the vehicle entering it, tagged for the level run.</summary>
    public static void Trigger(GameObject go, string tag, Vector3 size, Vector3 centre)
    {
        go.Tag = tag;
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = centre;
            c.IsTrigger = true;
        });
    }
}
