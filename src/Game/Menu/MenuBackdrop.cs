using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Menu;

/// <summary>
/// The menu's moving backdrop: while a panel other than the garage is open, the showroom camera drifts slowly
/// round the workshop; when the garage opens it glides back to its place in front of the turntable.
/// </summary>
public sealed class MenuBackdrop : Behaviour
{
    /// <summary>How fast the view drifts round the workshop.</summary>
    public float OrbitSpeed { get; set; } = 0.07f;

    private GameObject? _garagePanel;
    private Vector3 _homePosition;
    private Quaternion _homeRotation;
    private float _time;

    public override void Start()
    {
        _homePosition = Transform.Position;
        _homeRotation = Transform.Rotation;
        _garagePanel = Engine.Current.World.FindAny("GaragePanel");
    }

    public override void Update()
    {
        float dt = Math.Min(Time.UnscaledDeltaTime, 0.1f);
        bool home = _garagePanel is { ActiveInHierarchy: true };
        Vector3 position;
        Quaternion rotation;
        if (home)
        {
            (position, rotation) = (_homePosition, _homeRotation);
        }
        else
        {
            _time += dt;
            // A slow swing across the front of the workshop with a gentle rise and fall, always looking at the turntable.
            float angle = 0.85f * MathF.Sin(_time * OrbitSpeed * 2.5f);
            position = new Vector3(MathF.Sin(angle) * 8.5f, 2.6f + 0.5f * MathF.Sin(_time * OrbitSpeed * 1.7f), MathF.Cos(angle) * 8.5f);
            rotation = EulerMath.LookRotation(Vector3.Normalize(new Vector3(0, 1.0f, 0) - position), Vector3.UnitY);
        }
        // Ease towards the target, so switching panels never jumps the view.
        float k = 1f - MathF.Exp(-dt * 2.5f);
        Transform.Position = Vector3.Lerp(Transform.Position, position, k);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, rotation, k);
    }
}
