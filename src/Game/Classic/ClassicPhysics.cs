using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Classic;

/// <summary>The colliders of the classic level scene, in one place.</summary>
internal static class ClassicPhysics
{
    /// <summary>Ground cells per collider chunk side; each chunk is its own static mesh so the broad phase stays cheap.</summary>
    private const int ChunkCells = 25;

    /// <summary>Static ground under the landscape, in chunks of the same heights the picture is drawn from.</summary>
    public static void Ground(Transform parent, int cellsX, int cellsZ, Func<float, float, float> height)
    {
        float cellX = ClassicLandscape.Width / cellsX, cellZ = ClassicLandscape.Depth / cellsZ;
        for (int cz = 0; cz < cellsZ; cz += ChunkCells)
        {
            for (int cx = 0; cx < cellsX; cx += ChunkCells)
            {
                int nx = Math.Min(ChunkCells, cellsX - cx), nz = Math.Min(ChunkCells, cellsZ - cz);
                var centre = new Vector3((cx + nx / 2f) * cellX, 0, (cz + nz / 2f) * cellZ);
                var mesh = MeshFactory.Heightmap(nx, nz, cellX, cellZ, (x, z) => height(x + centre.X, z + centre.Z), $"ClassicGround {cx},{cz}");
                var chunk = new GameObject($"Ground {cx / ChunkCells},{cz / ChunkCells}", parent) { Tag = "Terrain" };
                chunk.Transform.Position = centre;
                chunk.AddComponent<MeshCollider>(c =>
                {
                    c.Mesh = mesh;
                    c.Friction = 0.55f;
                    c.Surface = SurfaceKind.Dirt;
                });
            }
        }
    }

    /// <summary>A trigger box on <paramref name="go"/> (size in its own frame), tagged for the logic that tests it.</summary>
    public static void Trigger(GameObject go, string tag, Vector3 size, Vector3? centre = null)
    {
        go.Tag = tag;
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = centre ?? Vector3.Zero;
            c.IsTrigger = true;
        });
    }
}
