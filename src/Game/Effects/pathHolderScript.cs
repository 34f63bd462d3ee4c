using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Effects;

/// <summary>
/// A closed loop of waypoints: the holder's active descendants in hierarchy order. Its debug drawing (the developer
/// view) rebuilds <see cref="path_objs"/> from the hierarchy and draws the path in <see cref="rayColor"/>.
/// </summary>
public sealed class pathHolderScript : Behaviour
{
    public const float WaypointSphereRadius = 0.3f;

    public Color rayColor = Color.White;
    public List<Transform> path_objs = new();
    public Transform[]? theArray;

    private readonly List<Transform> _scratch = new();

    public override void Start()
    {
        if (path_objs.Count == 0)
        {
            Log.Error($"pathHolderScript on {Name}: no waypoints in the path; its followers stay put");
        }
    }

    public override void OnDrawGizmos()
    {
        Gizmos.Color = rayColor;
        RebuildWaypoints();
        for (int i = 1; i < path_objs.Count; i++)
        {
            var position = path_objs[i].Position;
            Gizmos.DrawLine(path_objs[i - 1].Position, position);
            Gizmos.DrawWireSphere(position, WaypointSphereRadius);
        }
    }

    /// <summary>
    /// Fills <see cref="path_objs"/> from the hierarchy: the active descendants, depth first, parent before children,
    /// siblings in order. Scene content calls this once its waypoints exist, as a scene editor would have saved it.
    /// </summary>
    public void RebuildWaypoints()
    {
        _scratch.Clear();
        Collect(Transform);
        if (theArray is null || theArray.Length != _scratch.Count)
        {
            theArray = new Transform[_scratch.Count];
        }
        _scratch.CopyTo(theArray);
        path_objs.Clear();
        foreach (var t in theArray)
        {
            if (t != Transform)
            {
                path_objs.Add(t);
            }
        }
    }

    private void Collect(Transform t)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return;
        }
        _scratch.Add(t);
        for (int i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i));
        }
    }
}
