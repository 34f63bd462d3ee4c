/*
 * Selects how a GizmoCommand is read: lines use both points, spheres one centre and a radius.
 */
namespace OffroadStunts.Platform.Rendering;

public enum GizmoShape
{
    Line,
    WireSphere,
    Sphere,
}
