using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace OffroadStunts.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The library's deep-penetration search keeps its working buffers per thread and allocates them on the first
    /// deep contact, which otherwise lands mid-drive (a truck dropping into a water trigger). One search between two
    /// overlapping boxes, run on the thread that steps the world, has them in place before the first step.
    /// </summary>
    private static void WarmNarrowPhase()
    {
        var a = new BoxShape(1f);
        var b = new BoxShape(1f);
        NarrowPhase.MprEpa(a, b, JQuaternion.Identity, JQuaternion.Identity, JVector.Zero, new JVector(0.25f, 0f, 0f),
            out _, out _, out _, out _, epaThreshold: 0f);
    }
}
