using System.Numerics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Scenes;

/// <summary>The colliders and vehicles of the classic level scene, in one place.</summary>
internal static class ClassicPhysics
{
    /// <summary>Static ground from the landscape's mesh.</summary>
    public static void Ground(GameObject landscape, Mesh mesh)
    {
    }

    /// <summary>A trigger box on <paramref name="go"/> (size in its own frame), tagged for the logic that tests it.</summary>
    public static void Trigger(GameObject go, string tag, Vector3 size)
    {
        go.Tag = tag;
    }

    /// <summary>Makes a vehicle model drivable: body, wheels and the driving controls.</summary>
    public static void Vehicle(GameObject model, float wheelRadius, float mass)
    {
    }

    /// <summary>The camera that follows the vehicle model in use.</summary>
    public static void ChaseCamera(GameObject camera, GameObject?[] models)
    {
    }
}
