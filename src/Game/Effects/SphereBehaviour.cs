using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Effects;

/// <summary>Presses tagged meshes down wherever its own body touches them, at every physics step of the contact.</summary>
public sealed class SphereBehaviour : Behaviour
{
    internal const float Radius = 0.5f;
    internal const float StepRadius = 0.05f;
    internal const float Strength = -0.5f;
    internal const float StepStrength = -0.05f;

    private readonly List<Vector3> _points = new();

    public override void OnCollisionStay(Collision collision)
    {
        var touched = collision.Collider.GameObject;
        if (!touched.CompareTag(PointerDent.DeformableTag))
        {
            return;
        }
        var deformer = touched.GetComponent<MeshDeformer>();
        if (deformer is null)
        {
            return;
        }
        _points.Clear();
        foreach (var contact in collision.Contacts)
        {
            _points.Add(contact.Point);
        }
        foreach (var p in _points)
        {
            Press(deformer, p);
        }
    }

    /// <summary>One press at a contact point, as this driver makes it.</summary>
    internal static void Press(MeshDeformer deformer, Vector3 point) =>
        deformer.Deform(point, Radius, StepRadius, Strength, StepStrength, Vector3.UnitY);
}
