using System.Globalization;
using System.Numerics;
using OffroadStunts.Game.Vehicles;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Replays;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Records;

/// <summary>
/// On the drivable vehicle: in a level with a kept best run, a see-through copy of the truck drives that run
/// alongside, step for step with this run's clock. It is only drawn: no body, no collider, nothing it can touch.
/// Hidden while the stored "GhostOff" is 1 (settings and the pause panel).
/// </summary>
public sealed class GhostRun : Behaviour
{
    public const string HiddenKey = "GhostOff";

    /// <summary>Height of the model's origin (the ground under the wheels) below the vehicle's own origin.</summary>
    public float Ground;

    private static readonly Material GhostPaint = new("Ghost", new Color(0.55f, 0.85f, 1f, 0.38f)) { Unlit = true };

    private Replay? _best;
    private GameObject? _ghost;

    /// <summary>The ghost's object while there is one (a best run to drive).</summary>
    public GameObject? Ghost => _ghost;

    public static bool Shown
    {
        get => PlayerPrefs.GetInt(HiddenKey) != 1;
        set => PlayerPrefs.SetInt(HiddenKey, value ? 0 : 1);
    }

    public override void Start()
    {
        if (ReplayTape.IsPlaying || GetComponent<RunRecorder>()?.Level is not { } level)
        {
            return;
        }
        _best = RecordBook.Current.BestReplay(level);
        if (_best is null || _best.Poses.Count == 0)
        {
            return;
        }
        int car = 0;
        foreach (var p in _best.Prefs)
        {
            if (p.Key == "Car" && int.TryParse(p.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) && c is >= 0 and < VehicleModels.Count)
            {
                car = c;
            }
        }
        _ghost = new GameObject("Ghost");
        var model = VehicleModels.Build(car, _ghost.Transform, "GhostModel");
        model.Root.Transform.LocalPosition = new Vector3(0, Ground, 0);
        foreach (var renderer in model.Root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            renderer.Material = GhostPaint;
            renderer.CastsShadow = false;
        }
        Log.Info($"ghost: best run of {level.Label} drives alongside");
        Place();
    }

    public override void Update() => Place();

    private void Place()
    {
        if (_ghost is null || _best is null || _ghost.IsDestroyed)
        {
            return;
        }
        bool show = Shown;
        if (_ghost.ActiveSelf != show)
        {
            _ghost.SetActive(show);
        }
        var pose = _best.PoseAt(ReplayTape.Step);
        _ghost.Transform.Position = pose.Position;
        _ghost.Transform.Rotation = pose.Rotation;
    }

    public override void OnDestroy()
    {
        if (_ghost is not null && !_ghost.IsDestroyed)
        {
            GameObject.Destroy(_ghost);
        }
    }
}
