using System.Numerics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Physics;

/// <summary>
/// One contact between two solid bodies, as handed to the behaviours at each physics step. The engine reuses
/// these objects from step to step: copy what you need rather than keeping the reference.
/// </summary>
public sealed class Collision
{
    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the other side relative to this one at the time of the step.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public List<ContactPoint> Contacts { get; } = new();

    public int ContactCount => Contacts.Count;

    public ContactPoint GetContact(int index) => Contacts[index];
}
