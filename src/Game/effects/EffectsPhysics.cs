using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Effects;

/// <summary>
/// The few physics calls the scene effects make, in one place: bodies, accelerations, the mesh collider and the
/// pointer ray. The physics module is not in the engine yet, so for now there is no body and no hit.
/// </summary>
internal static class EffectsPhysics
{
    /// <summary>The rigid body on the object itself, if any.</summary>
    public static Component? BodyOf(GameObject go) => null;

    /// <summary>The rigid body a collider belongs to (on its object or a parent), if any.</summary>
    public static Component? AttachedBody(Collider collider) => null;

    /// <summary>Gives the body an acceleration for this physics step, whatever its mass.</summary>
    public static void AddAcceleration(Component body, Vector3 acceleration)
    {
    }

    /// <summary>The collider on the object that takes its shape from a mesh, if any.</summary>
    public static Component? MeshColliderOf(GameObject go) => null;

    /// <summary>Drops the collider's mesh and gives it back, so the collider is rebuilt from the mesh as it stands.</summary>
    public static void RebuildMeshCollider(Component meshCollider, Mesh mesh)
    {
    }

    /// <summary>Casts a ray from the main camera through the pointer, with no distance limit, against the default layers.</summary>
    public static bool RaycastFromPointer(out GameObject? hit, out Vector3 point, out Vector3 normal)
    {
        hit = null;
        point = default;
        normal = default;
        return false;
    }

    /// <summary>Makes the object a box-shaped trigger volume of <paramref name="size"/> (local units).</summary>
    public static void AddTriggerBox(GameObject go, Vector3 size)
    {
    }

    /// <summary>Gives the object a dynamic sphere body.</summary>
    public static void AddSphereBody(GameObject go, float radius, float mass)
    {
    }

    /// <summary>Gives the object a static collider shaped like its mesh.</summary>
    public static void AddMeshCollider(GameObject go, Mesh mesh)
    {
    }
}
