using System.Globalization;
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Replays;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Game.Records;

/// <summary>
/// On the drivable vehicle (or, in the classic flow, beside the target counter): times the level run in physics steps, notes the checkpoint splits, and at the finish
/// enters the run into the records (its replay kept when it is the new best) and fills the records card. A replay
/// being watched is timed the same way but enters nothing.
/// </summary>
public sealed class RunRecorder : Behaviour
{
    public const double StepSeconds = 1.0 / 60.0;

    public RecordsPanel.Parts? Panel;

    private GameplayUs? _run;
    private LevelRef? _level;
    // Sized for every checkpoint a level has, so a split never grows it mid-run.
    private readonly List<double> _splits = new(64);
    private double _penalty;
    private bool _finishPending;

    /// <summary>The level this run counts for, or null.</summary>
    public LevelRef? Level => _level;

    /// <summary>Seconds of the run so far, from its physics steps, respawn costs included.</summary>
    public double Elapsed => ReplayTape.Step * StepSeconds + _penalty;

    public IReadOnlyList<double> Splits => _splits;

    /// <summary>The last finished run's result, or null.</summary>
    public RunResult? Result { get; private set; }

    /// <summary>Seconds added to the run's time (a respawn).</summary>
    public void AddPenalty(double seconds) => _penalty += seconds;

    public override void Start()
    {
        _run = GetComponent<GameplayUs>();
        if (_run is not null)
        {
            _level = LevelRef.FromGameplayPrefs();
            _run.Passed += OnPassed;
        }
        else if (GetComponent<Classic.c>() is { } counter)
        {
            _level = LevelRef.FromClassicPrefs();
            counter.TargetReached += OnTarget;
        }
        if (ReplayTape.Recording is { } tape && _level is { } level)
        {
            tape.Label = level.Label;
        }
    }

    public override void OnDestroy()
    {
        if (_run is not null)
        {
            _run.Passed -= OnPassed;
        }
        if (GetComponent<Classic.c>() is { } counter)
        {
            counter.TargetReached -= OnTarget;
        }
    }

    private void OnPassed(GameObject passed, string what)
    {
        if (what == "checkpoint")
        {
            Split();
        }
        else if (what == "finish" && !GameplayUs.StopCo)
        {
            Finish();
        }
    }

    private void OnTarget(int reached, int of)
    {
        if (reached < of)
        {
            Split();
        }
        else if (reached == of)
        {
            Finish();
        }
    }

    /// <summary>A checkpoint passed in the step now running.</summary>
    public void Split()
    {
        if (_finishPending || Result is not null)
        {
            return;
        }
        _splits.Add(ElapsedIncludingThisStep());
        ReplayTape.MarkSplit();
    }

    /// <summary>The run finished in the step now running; it is entered at the end of the frame.</summary>
    public void Finish()
    {
        if (_finishPending || Result is not null)
        {
            return;
        }
        _splits.Add(ElapsedIncludingThisStep());
        ReplayTape.MarkFinish();
        _finishPending = true;
    }

    private double ElapsedIncludingThisStep() => ReplayTape.Step * StepSeconds + _penalty;

    public override void Update()
    {
        if (!_finishPending)
        {
            return;
        }
        _finishPending = false;
        double seconds = _splits[^1];
        var splits = _splits.ToArray();
        if (ReplayTape.IsPlaying)
        {
            Log.Info($"replay: finished at step {ReplayTape.PlayedFinishStep.ToString(CultureInfo.InvariantCulture)} in {RecordsPanel.FormatTime(seconds)} s");
            return;
        }
        if (_level is not { } level)
        {
            return;
        }
        var replay = ReplayTape.Snapshot(ReplayTape.OwnerPosition);
        var result = RecordBook.Current.Submit(level, seconds, splits, replay);
        Result = result;
        Log.Info($"records: {level.Label} finished in {RecordsPanel.FormatTime(seconds)} s, {RecordsPanel.WordOf(result.Medal)}"
            + (result.PreviousBest is { } best ? $" (best before {RecordsPanel.FormatTime(best)} s, {RecordsPanel.FormatDifference(result.Difference)})" : " (first finish)")
            + (result.IsNewBest ? "; new best" : ""));
        if (Panel is not null)
        {
            RecordsPanel.Show(Panel, result, splits);
        }
    }
}
