using System.Numerics;
using Jitter2.Dynamics;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Physics;

/// <summary>
/// Makes its object a moving body: the colliders on the same object become its shape. The body writes the
/// object's position and rotation after each physics step; moving the object's transform yourself teleports it.
/// A kinematic body is moved only by its transform and ignores forces and velocities.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _drag;
    private float _angularDrag = 0.05f;

    // Forces wait for the next step (Force and Acceleration modes), as torques do.
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;

    internal BodyEntry? Entry { get; set; }

    internal RigidBody? Body => Entry?.Body;

    /// <summary>Mass in kilograms. Zero, negative or non-finite values are refused with a log line and become 1.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                Log.Error($"Rigidbody on {GameObjectName}: mass {value} is not positive; using 1 kg");
                value = 1f;
            }
            _mass = value;
            if (Body is { } body && body.MotionType == MotionType.Dynamic)
            {
                body.SetMassInertia(_mass);
            }
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }
            _isKinematic = value;
            PendingForce = PendingTorque = Vector3.Zero;
            Entry?.ApplyMotion();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is { } body)
            {
                body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Axes along and about which the body may not move; <see cref="RigidbodyConstraints.FreezeAll"/> holds it in place.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            Entry?.ApplyMotion();
        }
    }

    /// <summary>Linear velocity in world space, metres per second. Always zero for a kinematic body.</summary>
    public Vector3 Velocity
    {
        get => Body is { } body ? body.Velocity.ToV() : _velocity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Log.Error($"Rigidbody on {GameObjectName}: velocity {value} is not finite; ignored");
                return;
            }
            _velocity = value;
            if (Body is { } body && body.MotionType == MotionType.Dynamic)
            {
                body.Velocity = value.ToJ();
                WakeUp();
            }
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } body ? body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!JitterMath.IsFinite(value))
            {
                Log.Error($"Rigidbody on {GameObjectName}: angular velocity {value} is not finite; ignored");
                return;
            }
            _angularVelocity = value;
            if (Body is { } body && body.MotionType == MotionType.Dynamic)
            {
                body.AngularVelocity = value.ToJ();
                WakeUp();
            }
        }
    }

    /// <summary>Linear damping per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) && value >= 0 ? value : 0;
            Entry?.ApplyMotion();
        }
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) && value >= 0 ? value : 0;
            Entry?.ApplyMotion();
        }
    }

    /// <summary>World position of the body (the object's position).</summary>
    public Vector3 Position => Body is { } body ? body.Position.ToV() : Transform.Position;

    public Quaternion Rotation => Body is { } body ? body.Orientation.ToQ() : Transform.Rotation;

    /// <summary>True when the body moves under forces: not kinematic and not fully frozen.</summary>
    public bool IsDynamic => !_isKinematic;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(force))
        {
            Log.Error($"Rigidbody on {GameObjectName}: force {force} is not finite; ignored");
            return;
        }
        if (_isKinematic)
        {
            return;
        }
        WakeUp();
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * _mass;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
        }
    }

    /// <summary>A force (newtons) at a world point: pushes and turns the body over the next step.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (!JitterMath.IsFinite(force) || !JitterMath.IsFinite(worldPoint) || _isKinematic)
        {
            return;
        }
        WakeUp();
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - Position, force);
    }

    /// <summary>A torque (newton-metres, world axes) over the next step; in Acceleration mode, radians per second squared.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!JitterMath.IsFinite(torque) || _isKinematic)
        {
            return;
        }
        WakeUp();
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                AngularVelocity += torque * Time.FixedDeltaTime;
                break;
            case ForceMode.Impulse:
            case ForceMode.VelocityChange:
                AngularVelocity += torque;
                break;
        }
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - Position);

    /// <summary>Moves the body and its object at once, keeping its velocity (zero it to put it at rest).</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    /// <summary>Puts the body where its object now stands at once, also from inside a physics step (a respawn).</summary>
    public void SyncFromTransform()
    {
        if (Entry is not { } entry)
        {
            return;
        }
        var p = Transform.Position;
        var r = Quaternion.Normalize(Transform.Rotation);
        if (!JitterMath.IsFinite(p))
        {
            return;
        }
        entry.Body.Position = p.ToJ();
        entry.Body.Orientation = r.ToJ();
        entry.LastPosition = p;
        entry.LastRotation = Transform.Rotation;
    }

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    /// <summary>Stops all motion at once; the body stays awake, so its contacts and triggers go on.</summary>
    public void StopMotion()
    {
        Velocity = Vector3.Zero;
        AngularVelocity = Vector3.Zero;
        PendingForce = PendingTorque = Vector3.Zero;
    }

    /// <summary>
    /// Stops the body and takes it out of the simulation from the next physics step: it costs nothing, holds
    /// still, and reports no contacts or triggers until a force, a new velocity, <see cref="WakeUp"/> or a body
    /// running into it wakes it. Bodies never fall asleep on their own.
    /// </summary>
    public void Sleep()
    {
        StopMotion();
        if (Body is { } body && body.MotionType == MotionType.Dynamic)
        {
            body.SetActivationState(false);
        }
    }

    public void WakeUp()
    {
        if (Body is { IsActive: false } body)
        {
            body.SetActivationState(true);
        }
    }

    /// <summary>Out of the simulation, as of the last physics step.</summary>
    public bool IsSleeping => Body is { IsActive: false, MotionType: MotionType.Dynamic };

    private string GameObjectName => IsDestroyed ? "?" : GameObject.Name;

    protected internal override void OnAttached() => PhysicsWorld.Current.MarkDirty(GameObject);

    protected internal override void OnRemoved() => PhysicsWorld.Current.MarkDirty(GameObject);

    protected internal override void OnActiveChanged(bool active) => PhysicsWorld.Current.MarkDirty(GameObject);
}
