using System.Numerics;
using OffroadStunts.Platform.Input;

namespace OffroadStunts.Game.Effects;

/// <summary>What both pointer drivers do each frame while the primary button is held: dent the tagged mesh under the pointer.</summary>
internal static class PointerDent
{
    public const string DeformableTag = "DeformableMesh";

    public static void Apply(float radius, float stepRadius, float strength, float stepStrength)
    {
        if (!Input.State.PointerDown)
        {
            return;
        }
        if (!EffectsPhysics.RaycastFromPointer(out var hit, out Vector3 point, out Vector3 normal) || hit is null)
        {
            return;
        }
        if (hit.CompareTag(DeformableTag))
        {
            hit.GetComponent<MeshDeformer>()?.Deform(point, radius, stepRadius, strength, stepStrength, normal);
        }
    }
}
