using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Rendering;

/// <summary>
/// Debug drawing for the developer view. Behaviours call these from <see cref="Behaviour.OnDrawGizmos"/>; the
/// shapes are recorded into one list that is rebuilt each frame the view is on, and the window draws that list.
/// </summary>
public static class Gizmos
{
    private static readonly List<GizmoCommand> Recorded = new();
    private static readonly Action<Behaviour> DrawHook = static b => b.OnDrawGizmos();

    static Gizmos() => RunState.OnReset(Reset);

    /// <summary>Colour of the shapes drawn after it is set; white at the start of each collection.</summary>
    public static Color Color { get; set; } = Color.White;

    /// <summary>The shapes of the last collection, in the order they were asked for.</summary>
    public static IReadOnlyList<GizmoCommand> Commands => Recorded;

    public static void DrawLine(Vector3 from, Vector3 to) =>
        Recorded.Add(new GizmoCommand(GizmoShape.Line, from, to, 0f, Color));

    public static void DrawWireSphere(Vector3 center, float radius) =>
        Recorded.Add(new GizmoCommand(GizmoShape.WireSphere, center, center, radius, Color));

    public static void DrawSphere(Vector3 center, float radius) =>
        Recorded.Add(new GizmoCommand(GizmoShape.Sphere, center, center, radius, Color));

    public static void Clear()
    {
        Recorded.Clear();
        Color = Color.White;
    }

    /// <summary>Clears the list and runs every active behaviour's debug drawing into it. Allocation-free once the list has grown.</summary>
    public static IReadOnlyList<GizmoCommand> Collect(World world)
    {
        Clear();
        world.Broadcast(DrawHook, nameof(Behaviour.OnDrawGizmos));
        return Recorded;
    }

    private static void Reset() => Clear();
}
