using System.Globalization;
using System.Numerics;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Game.Gameplay.Levels;

/// <summary>Who drives a proof run: the route autopilot, a pilot that drives straight at the finish, or nobody.</summary>
public enum ProofPilot
{
    Route,
    Straight,
    Idle,
}

/// <summary>How a proof run ended: "complete", "water" or "timeout" (or "none" when it did not end in time).</summary>
public sealed record ProofResult(int List, int Level, ProofPilot Pilot, string Outcome, float Seconds, int Limit, int Checkpoints, int TotalCheckpoints, float Progress, float Length)
{
    /// <summary>One line that <see cref="TryParse"/> reads back (the child processes of the tests print it).</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"proof {List} {Level} {Pilot} {Outcome} {Seconds:0.00} {Limit} {Checkpoints} {TotalCheckpoints} {Progress:0} {Length:0}");

    public static ProofResult? TryParse(string line)
    {
        var p = line.Trim().Split(' ');
        if (p.Length != 11 || p[0] != "proof" || !Enum.TryParse<ProofPilot>(p[3], out var pilot))
        {
            return null;
        }
        int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
        float F(int i) => float.Parse(p[i], CultureInfo.InvariantCulture);
        return new ProofResult(I(1), I(2), pilot, p[4], F(5), I(6), I(7), I(8), F(9), F(10));
    }
}

/// <summary>
/// Drives one level run with a pilot through the vehicle's own controls under the real physics, and watches how
/// the run ends. Used by the layout tool (in process, a fresh engine a run) and, through
/// <see cref="LevelProofRunner"/>, by scripts of the game's own executable.
/// </summary>
public sealed class LevelProof
{
    private readonly GameplayUs _run;
    private readonly RouteAutopilot? _pilot;
    private readonly double _start;
    private double _stoppedAt = -1;

    public int List { get; }

    public int Level { get; }

    public ProofPilot Pilot { get; }

    public int Limit { get; }

    private LevelProof(GameplayUs run, int list, int level, ProofPilot pilot)
    {
        _run = run;
        List = list;
        Level = level;
        Pilot = pilot;
        Limit = (list == 0 ? run.SetLevelTime : list == 1 ? run.StuntForest_Time : run.StuntDesert_Time)[level];
        _start = Time.SinceStart;
        _pilot = pilot switch
        {
            ProofPilot.Route => RouteAutopilot.OnRunningLevel(list, level),
            ProofPilot.Straight => Straight(run, list, level),
            _ => null,
        };
    }

    /// <summary>Stores the choices of a run of that level (as the menu would) for the next load of scene 2.</summary>
    public static void Choose(int list, int level)
    {
        PlayerPrefs.SetInt("mode", list == 0 ? 0 : 1);
        PlayerPrefs.SetInt("env", list == 2 ? 1 : 0);
        PlayerPrefs.SetInt("Level", level);
        PlayerPrefs.SetInt("weather", 1);
        PlayerPrefs.SetFloat("Sound", 1f);
        PlayerPrefs.SetInt("Car", 0);
    }

    /// <summary>
    /// Frames a new run sets itself up for before the pilot takes over. Every proof starts alike (the layout tool,
    /// the in-game runner, the drive bench): a routine this sensitive finishes seconds apart for two frames' difference.
    /// </summary>
    public const int SetUpFrames = 2;

    /// <summary>Starts that level in a fresh headless game, as the menu would, and hands it to the pilot once set up.</summary>
    public static LevelProof Start(HeadlessHost host, int list, int level, ProofPilot pilot)
    {
        Choose(list, level);
        host.Start(SceneIndex.Gameplay);
        host.Frames(SetUpFrames);
        return Begin(list, level, pilot);
    }

    /// <summary>Takes over the level run that has just started.</summary>
    public static LevelProof Begin(int list, int level, ProofPilot pilot) =>
        new(GameplayUs.ins ?? throw new InvalidOperationException("no level run"), list, level, pilot);

    /// <summary>Aims at the finish from where the vehicle stands, with the route pilot's own speed and recovery.</summary>
    private static RouteAutopilot Straight(GameplayUs run, int list, int level)
    {
        var offset = GameplayEnvironments.ForList(list).Offset;
        var data = LevelCatalog.LoadAll();
        var file = list switch { 0 => data.Offroad, 1 => data.Forest, _ => data.Desert } ?? throw new InvalidOperationException("the level data does not load");
        var finish = file.Levels![level].Finish!;
        var p = run.Transform.Position;
        var line = new[] { new Vector2(p.X, p.Z), new Vector2(finish.X + offset.X, finish.Z + offset.Z) };
        return run.GameObject.AddComponent<RouteAutopilot>(a => a.Follow(line, 24f));
    }

    /// <summary>Call once a frame; the result once the run has ended and its panel is up, else null.</summary>
    public ProofResult? Poll()
    {
        double now = Time.SinceStart - _start;
        if (GameplayUs.StopCo && _stoppedAt < 0)
        {
            _stoppedAt = now;
        }
        bool complete = _run.LevelCompletePanel is { ActiveSelf: true };
        bool failed = _run.LevelFailPanel is { ActiveSelf: true };
        if (!complete && !failed && now < Limit + 15)
        {
            return null;
        }
        // A failure before the limit has run out can only be water.
        string outcome = complete ? "complete" : failed ? (_stoppedAt >= Limit - 0.5 ? "timeout" : "water") : "none";
        var (passed, total) = Checks(_run.CheckText?.Text);
        return new ProofResult(List, Level, Pilot, outcome, (float)(_stoppedAt >= 0 ? _stoppedAt : now), Limit, passed, total, _pilot?.Progress ?? 0, _pilot?.Length ?? 0);
    }

    private static (int, int) Checks(string? text)
    {
        var parts = (text ?? "").Split(" / ");
        return parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var a) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var b) ? (a, b) : (0, 0);
    }

    /// <summary>One run on a fresh headless engine, with the level files from <paramref name="source"/> when given.</summary>
    public static ProofResult Drive(int list, int level, ProofPilot pilot, Func<string, string?>? source = null)
    {
        using var host = new HeadlessHost(GameScenes.Create());
        if (source is not null)
        {
            LevelCatalog.Source = source;
        }
        var proof = Start(host, list, level, pilot);
        while (true)
        {
            host.Frame();
            if (proof.Poll() is { } result)
            {
                return result;
            }
        }
    }
}

/// <summary>
/// Runs proof drives one after another inside the game's own process, for scripts:
/// `call LevelProofRunner.Begin Route 0 0 14` drives levels 0 to 14 of list 0, prints one "proof ..." line a
/// level, then quits the game.
/// </summary>
public sealed class LevelProofRunner : Behaviour
{
    private readonly Queue<(int List, int Level, ProofPilot Pilot)> _queue = new();
    private (int List, int Level, ProofPilot Pilot) _current;
    private LevelProof? _proof;
    private GameplayUs? _seen;
    private int _settle;

    public static void Begin(string pilot, int list, int first, int last)
    {
        var go = new GameObject("LevelProofRunner");
        GameObject.DontDestroyOnLoad(go);
        var runner = go.AddComponent<LevelProofRunner>();
        var kind = Enum.Parse<ProofPilot>(pilot, ignoreCase: true);
        for (int level = first; level <= last; level++)
        {
            runner._queue.Enqueue((list, level, kind));
        }
        runner.Next();
    }

    private void Next()
    {
        _proof = null;
        if (_queue.Count == 0)
        {
            Platform.App.Application.Quit();
            return;
        }
        _current = _queue.Dequeue();
        _seen = GameplayUs.ins;
        _settle = 0;
        LevelProof.Choose(_current.List, _current.Level);
        SceneManager.LoadScene(SceneIndex.Gameplay);
    }

    public override void Update()
    {
        if (_proof is null)
        {
            // Wait for the new run to have set itself up.
            if (GameplayUs.ins is not null && GameplayUs.ins != _seen && ++_settle >= LevelProof.SetUpFrames)
            {
                _proof = LevelProof.Begin(_current.List, _current.Level, _current.Pilot);
            }
            return;
        }
        if (_proof.Poll() is { } result)
        {
            Log.Info(result.Line);
            Next();
        }
    }
}
