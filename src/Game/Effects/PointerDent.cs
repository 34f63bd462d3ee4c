using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Physics;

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
        var camera = Physics.MainCamera;
        if (camera is null || !Physics.Raycast(Physics.PointerRay(camera), out var hit))
        {
            return;
        }
        var touched = hit.GameObject;
        if (touched.CompareTag(DeformableTag))
        {
            touched.GetComponent<MeshDeformer>()?.Deform(hit.Point, radius, stepRadius, strength, stepStrength, hit.Normal);
        }
    }
}
