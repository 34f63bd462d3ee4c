using System.Numerics;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Effects;

#pragma warning disable CS8981 // the scene content names this behaviour in lower case

/// <summary>Travels a waypoint loop at constant speed, turning smoothly towards the waypoint it approaches.</summary>
public sealed class pathtofollow : Behaviour
{
    public pathHolderScript? followPath;
    public int CurrentWayPointID;

    /// <summary>World units per second.</summary>
    public float speed = 5f;
    public float reachDistance = 1f;

    /// <summary>Turning rate factor, per second.</summary>
    public float rotationSpeed = 5f;
    public string pathName = "";
    public Vector3 lastPosition;
    public Vector3 currentPosition;

    private bool _reported;

    public override void Start() => lastPosition = Transform.Position;

    public override void Update()
    {
        var waypoints = followPath?.path_objs;
        if (waypoints is null || waypoints.Count == 0)
        {
            if (!_reported)
            {
                _reported = true;
                Log.Error(followPath is null
                    ? $"pathtofollow on {Name}: no path to follow; staying put"
                    : $"pathtofollow on {Name}: path {followPath.Name} has no waypoints; staying put");
            }
            return;
        }
        if ((uint)CurrentWayPointID >= (uint)waypoints.Count)
        {
            // The list can shrink under a follower (the path rebuilt with fewer waypoints): start the loop again.
            CurrentWayPointID = 0;
        }

        var target = waypoints[CurrentWayPointID].Position;
        var parent = Transform.Parent;
        Vector3 p0;
        if (parent is not null && parent.OnlyShifted)
        {
            // Under a parent that is only shifted (the sky loops), the same path in the parent's space: one walk
            // up the parents for the waypoint, instead of four for this object's world placement read and written.
            target = parent.InverseTransformPoint(target);
            p0 = Transform.LocalPosition;
            var step = MoveTowards(p0, target, Time.DeltaTime * speed);
            Transform.LocalPosition = step;
            Transform.LocalRotation = Quaternion.Normalize(Turned(Quaternion.Normalize(Transform.LocalRotation), target - step));
        }
        else
        {
            p0 = Transform.Position;
            var moved = MoveTowards(p0, target, Time.DeltaTime * speed);
            Transform.Position = moved;
            Transform.Rotation = Turned(Transform.Rotation, target - moved);
        }

        if (Vector3.Distance(target, p0) <= reachDistance)
        {
            CurrentWayPointID++;
        }
        if (CurrentWayPointID >= waypoints.Count)
        {
            CurrentWayPointID = 0;
        }
    }

    // A step of the smooth turn towards facing along look (the identity once there is nothing left to look along).
    private Quaternion Turned(Quaternion rotation, Vector3 look)
    {
        var desired = look.LengthSquared() < 1e-10f ? Quaternion.Identity : EulerMath.LookRotation(look, Vector3.UnitY);
        return Quaternion.Slerp(rotation, desired, Math.Clamp(Time.DeltaTime * rotationSpeed, 0f, 1f));
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        float distance = delta.Length();
        if (distance <= maxStep || distance == 0f)
        {
            return to;
        }
        return from + delta / distance * maxStep;
    }
}
