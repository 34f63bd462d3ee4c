using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Gameplay;

/// <summary>The colliders of the gameplay scene, in one place: solid ground and props, and tagged trigger volumes.</summary>
internal static class GameplayPhysics
{
    /// <summary>Cells per side of one ground piece: each triangle sits in the broad phase on its own, so few, large pieces cost least per step.</summary>
    private const int ChunkCells = 26;

    private static readonly Dictionary<string, Mesh[]> ChunkMeshes = new();

    /// <summary>Static ground for an environment, in square pieces under <paramref name="terrain"/>.</summary>
    public static void Ground(GameObject terrain, GameplayEnvironments.Ground g)
    {
        var chunks = GroundChunks(g);
        // Mountain tracks are dirt, the forest floor grass, the desert sand: the tyres read it.
        var surface = g == GameplayEnvironments.Offroad ? SurfaceKind.Dirt : g == GameplayEnvironments.Forest ? SurfaceKind.Grass : SurfaceKind.Sand;
        int perSide = (int)Math.Round(Math.Sqrt(chunks.Length));
        float size = ChunkCells * g.CellSize;
        for (int cz = 0; cz < perSide; cz++)
        {
            for (int cx = 0; cx < perSide; cx++)
            {
                var piece = new GameObject($"Ground {cx},{cz}", terrain.Transform) { Tag = "Terrain" };
                piece.Transform.LocalPosition = new Vector3(-g.HalfSize + size * (cx + 0.5f), 0, -g.HalfSize + size * (cz + 0.5f));
                var mesh = chunks[cz * perSide + cx];
                piece.AddComponent<MeshCollider>(c =>
                {
                    c.Mesh = mesh;
                    c.Surface = surface;
                });
            }
        }
    }

    private static Mesh[] GroundChunks(GameplayEnvironments.Ground g)
    {
        lock (ChunkMeshes)
        {
            if (ChunkMeshes.TryGetValue(g.Name, out var cached))
            {
                return cached;
            }
            int perSide = g.Cells / ChunkCells;
            float size = ChunkCells * g.CellSize;
            var meshes = new Mesh[perSide * perSide];
            for (int cz = 0; cz < perSide; cz++)
            {
                for (int cx = 0; cx < perSide; cx++)
                {
                    float ox = -g.HalfSize + size * (cx + 0.5f), oz = -g.HalfSize + size * (cz + 0.5f);
                    meshes[cz * perSide + cx] = MeshFactory.Heightmap(ChunkCells, ChunkCells, g.CellSize, g.CellSize, (x, z) => g.Height(x + ox, z + oz), $"{g.Name} ground {cx},{cz}");
                }
            }
            ChunkMeshes[g.Name] = meshes;
            return meshes;
        }
    }

    /// <summary>A static solid box on <paramref name="go"/>, centred at <paramref name="centre"/> in its frame.</summary>
    public static void Solid(GameObject go, Vector3 size, Vector3 centre, float friction = 0.9f) =>
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = centre;
            c.Friction = friction;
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
