using System.Globalization;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Game.Gameplay;

/// <summary>
/// What the results say about the run: the complete card shows the time driven, the coins this run earned
/// (pickups and the finish) and the new total; the fail card says why the run ended. It also ends a run whose
/// truck left the world (off the map's edge or fallen through the ground).
/// </summary>
internal sealed class RunReport : Behaviour
{
    public const string WaterNote = "Into the water! Keep your wheels on dry ground.";
    public const string TimeNote = "Out of time! Find a faster line to the finish.";
    public const string FellNote = "You fell off the track! Stay on the course.";

    /// <summary>How far below the ground the truck may be before it counts as fallen off.</summary>
    public const float FallDepth = 12f;

    public GameObject? CompletePanel, FailPanel;
    public Label? TimeText, CoinsText, TotalText, FailNote;

    private int _coinsAtStart = -1;
    private double _driven;
    private bool _completeShown, _failShown;

    /// <summary>Seconds driven in this run (scaled time until the outcome).</summary>
    public double Driven => _driven;

    public override void Update()
    {
        var run = GameplayUs.ins;
        if (run is null)
        {
            return;
        }
        if (_coinsAtStart < 0)
        {
            _coinsAtStart = PlayerPrefs.GetInt("TotalCoins");
        }
        if (!GameplayUs.StopCo)
        {
            _driven += Time.DeltaTime;
            CheckFall(run);
        }
        if (CompletePanel is { ActiveInHierarchy: true } && !_completeShown)
        {
            _completeShown = true;
            int total = PlayerPrefs.GetInt("TotalCoins");
            TimeText?.Text = "Time " + Clock(_driven);
            CoinsText?.Text = "+" + Math.Max(0, total - _coinsAtStart).ToString(CultureInfo.InvariantCulture) + " coins";
            TotalText?.Text = "Total " + total.ToString(CultureInfo.InvariantCulture);
        }
        if (FailPanel is { ActiveInHierarchy: true } && !_failShown)
        {
            _failShown = true;
            FailNote?.Text = Note(run.FailReason);
        }
    }

    public static string Note(string? reason) => reason switch
    {
        "water" => WaterNote,
        "fell" => FellNote,
        _ => TimeNote,
    };

    /// <summary>Minutes, seconds and tenths: "1:05.3".</summary>
    public static string Clock(double seconds)
    {
        int tenths = (int)Math.Round(Math.Max(0, seconds) * 10);
        return (tenths / 600).ToString(CultureInfo.InvariantCulture) + ":" + (tenths / 10 % 60).ToString("00", CultureInfo.InvariantCulture)
               + "." + (tenths % 10).ToString(CultureInfo.InvariantCulture);
    }

    private static void CheckFall(GameplayUs run)
    {
        int mode = PlayerPrefs.GetInt("mode"), env = PlayerPrefs.GetInt("env");
        int list = mode == 0 ? 0 : env == 1 ? 2 : 1;
        var ground = GameplayEnvironments.ForList(list);
        var p = run.Transform.Position - ground.Offset;
        bool outside = MathF.Abs(p.X) > ground.HalfSize || MathF.Abs(p.Z) > ground.HalfSize;
        if (outside || p.Y < ground.Height(p.X, p.Z) - FallDepth)
        {
            run.FellOff();
        }
    }
}
