using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Rendering;

public enum GizmoShape
{
    Line,
    WireSphere,
    Sphere,
}
