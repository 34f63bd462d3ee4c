using System.Numerics;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Vehicles;

/// <summary>One wheel of a <see cref="Vehicle"/>: where it is mounted and what it touched at the last physics step.</summary>
public sealed class VehicleWheel
{
    internal VehicleWheel(string name, Vector3 mount, bool front, bool left)
    {
        Name = name;
        Mount = mount;
        IsFront = front;
        IsLeft = left;
    }

    public string Name { get; }

    /// <summary>Top of the suspension in the vehicle's local space.</summary>
    public Vector3 Mount { get; }

    public bool IsFront { get; }

    public bool IsLeft { get; }

    /// <summary>The visible wheel (a child object of the vehicle).</summary>
    public GameObject? Visual { get; internal set; }

    public bool Grounded { get; internal set; }

    /// <summary>Current spring length, metres from the mount to the wheel's centre.</summary>
    public float SpringLength { get; internal set; }

    /// <summary>0 = fully extended, 1 = on the bump stop.</summary>
    public float Compression { get; internal set; }

    /// <summary>How much the tyre slides, 0 (gripping) to 1 (sliding hard): the window's dust and tyre noise.</summary>
    public float Slip { get; internal set; }

    /// <summary>Load on the tyre, newtons.</summary>
    public float Load { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    public Vector3 ContactNormal { get; internal set; } = Vector3.UnitY;

    /// <summary>What the tyre stands on (null in the air).</summary>
    public Collider? Surface { get; internal set; }

    /// <summary>Steer angle, degrees (positive to the right).</summary>
    public float SteerDegrees { get; internal set; }

    /// <summary>Speed of the tyre's tread, m/s: the ground speed when rolling, more when spinning, 0 when locked.</summary>
    public float RollSpeed { get; internal set; }

    /// <summary>Rolling angle of the visible wheel, degrees.</summary>
    public float SpinDegrees { get; internal set; }

    internal float PreviousLength;
}
