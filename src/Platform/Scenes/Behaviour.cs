using System.Collections;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Routines;

namespace OffroadStunts.Platform.Scenes;

/// <summary>
/// Game logic attached to a scene object. The engine calls the hooks below at fixed moments, only while the
/// object is active in the hierarchy and the behaviour is enabled, in the order the behaviours were created.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledHookRan { get; set; }

    internal bool InStartQueue { get; set; }

    /// <summary>In the engine's list of live behaviours that have an <see cref="Update"/> of their own.</summary>
    internal bool InUpdateList { get; set; }

    /// <summary>Position in the engine's update order.</summary>
    internal long Order { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            LayoutChanged();
            GameObject.World.OnBehaviourEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>When created (for an object that starts inactive: when it first becomes active).</summary>
    public virtual void Awake()
    {
    }

    /// <summary>Whenever the object becomes active (and the behaviour is enabled).</summary>
    public virtual void OnEnable()
    {
    }

    public virtual void OnDisable()
    {
    }

    /// <summary>Once, before the behaviour's first frame; for a freshly loaded scene, when the scene starts.</summary>
    public virtual void Start()
    {
    }

    /// <summary>Every frame.</summary>
    public virtual void Update()
    {
    }

    /// <summary>When a collider first overlaps this object's trigger volume (or this object enters another's).</summary>
    public virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>At every physics step while a collider overlaps the trigger volume.</summary>
    public virtual void OnTriggerStay(Collider other)
    {
    }

    /// <summary>At every physics step while this object's body touches another.</summary>
    public virtual void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>When the application goes to the background (true) or comes back (false).</summary>
    public virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>When the window loses (false) or gets back (true) the focus, without going to the background.</summary>
    public virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>Editor-only debug drawing; the game never calls it, the developer view and tests may.</summary>
    public virtual void OnDrawGizmos()
    {
    }

    public virtual void OnDestroy()
    {
    }

    /// <summary>Starts a routine: its first step runs now, up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => GameObject.World.Routines.Start(this, routine, null);

    /// <summary>Starts one of this behaviour's routine methods by name, optionally with one argument.</summary>
    public RoutineHandle StartRoutine(string methodName, object? argument = null) =>
        GameObject.World.Routines.StartByName(this, methodName, argument);

    /// <summary>Stops every running routine of that name on this behaviour.</summary>
    public void StopRoutine(string methodName) => GameObject.World.Routines.StopByName(this, methodName);

    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    public void StopAllRoutines() => GameObject.World.Routines.StopAll(this);

    /// <summary>Calls one of this behaviour's own parameterless operations by name after <paramref name="delay"/> scaled seconds.</summary>
    public ScheduledCall Invoke(string methodName, float delay) => GameObject.World.Routines.Schedule(this, methodName, delay);

    public void CancelInvoke(string methodName) => GameObject.World.Routines.CancelScheduled(this, methodName);

    public void CancelInvoke() => GameObject.World.Routines.CancelScheduled(this, null);

    public bool IsInvoking(string methodName) => GameObject.World.Routines.IsScheduled(this, methodName);
}
