using System.Numerics;

namespace OffroadStunts.Platform.Physics;

/// <summary>A contact point in world space; <see cref="Normal"/> points from the other side towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
