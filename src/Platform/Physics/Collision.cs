using System.Numerics;

namespace OffroadStunts.Platform.Physics;

/// <summary>One contact between two solid bodies, as handed to the behaviours at each physics step.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;

    public List<ContactPoint> Contacts { get; } = new();
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
