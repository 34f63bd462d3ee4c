using System.Numerics;

namespace OffroadStunts.Platform.Rendering;

/// <summary>One debug shape asked for by a behaviour's debug drawing; <see cref="B"/> is a line's end.</summary>
public readonly record struct GizmoCommand(GizmoShape Shape, Vector3 A, Vector3 B, float Radius, Color Color);
