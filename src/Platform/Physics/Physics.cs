using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Platform.Physics;

/// <summary>Queries against the running physics world.</summary>
public static class Physics
{
    public static Vector3 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>Objects on the two layers pass through each other (or collide again); rays still hit both.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsWorld.Current.IgnoreLayerCollision(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld.Current.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>The nearest solid collider along the ray within <paramref name="maxDistance"/> (trigger volumes are not surfaces and are skipped).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit) =>
        PhysicsWorld.Current.Raycast(origin, direction, maxDistance, out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit) =>
        PhysicsWorld.Current.Raycast(origin, direction, float.PositiveInfinity, out hit);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false) =>
        PhysicsWorld.Current.Raycast(ray.Origin, ray.Direction, maxDistance, out hit, includeTriggers);

    /// <summary>The ray from <paramref name="camera"/> through a pixel of a screen of <paramref name="screenSize"/> (origin top-left, y down).</summary>
    public static Ray ScreenPointToRay(Camera camera, Vector2 screenPoint, Vector2 screenSize)
    {
        var t = camera.Transform;
        float w = MathF.Max(1, screenSize.X), h = MathF.Max(1, screenSize.Y);
        float ndcX = screenPoint.X / w * 2f - 1f;
        float ndcY = 1f - screenPoint.Y / h * 2f;
        float tanHalf = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * MathF.PI / 360f);
        var local = new Vector3(ndcX * tanHalf * (w / h), ndcY * tanHalf, -1f);
        var dir = Vector3.Normalize(t.TransformDirection(local));
        return new Ray(t.Position + dir * camera.Near, dir);
    }

    /// <summary>The ray from the main camera through the pointer, using this frame's input.</summary>
    public static Ray PointerRay(Camera camera)
    {
        var input = Engine.Current.Input;
        return ScreenPointToRay(camera, input.PointerPosition, input.ScreenSize);
    }

    /// <summary>The camera that draws: the enabled one with the highest depth on an active object; null if none.</summary>
    public static Camera? MainCamera
    {
        get
        {
            // As a walk over the objects in creation order would find it: an object's first camera stands for
            // it, and of equal depths the earliest object's wins.
            Camera? best = null;
            var cameras = Engine.Current.World.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                var cam = cameras[i];
                if (!cam.Enabled || cam.IsDestroyed)
                {
                    continue;
                }
                var go = cam.GameObject;
                if (!go.ActiveInHierarchy || go.GetComponent<Camera>() != cam)
                {
                    continue;
                }
                if (best is null || cam.Depth > best.Depth || (cam.Depth == best.Depth && go.Id < best.GameObject.Id))
                {
                    best = cam;
                }
            }
            return best;
        }
    }
}
