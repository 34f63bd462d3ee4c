/*
 * Plays classic levels unattended and logs how each one ended. Begin queues the levels and Next
 * loads one; Update then waits for that scene's target counter, gives the truck a ClassicPilot
 * unless the chosen pilot is Idle, and polls for an ending before calling Next again. Pilot and
 * runner share the "CubeNum" preference, an index into the target chain that runs on from level to
 * level: one steers by it, the other scores by it.
 */
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Timing;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Game.Classic;

/// <summary>
/// The classic levels' own pilot: steers through the vehicle's controls at the target now shown, easing off where
/// it has to turn hard. Its "straight" form aims at the level's last target from the start instead.
/// </summary>
public sealed class ClassicPilot : Behaviour
{
    public Vehicle? Truck;
    public GameObject?[] Targets = [];
    public int Last;
    public bool Straight;
    private float _stuck;
    private float _reverse;

    public override void Update()
    {
        // Read afresh on each update, so the pilot turns to the next target as soon as the stored
        // index moves on.
        int next = Straight ? Last : PlayerPrefs.GetInt("CubeNum");
        if (Truck is null || next < 0 || next >= Targets.Length || Targets[next] is not { } goal)
        {
            return;
        }
        float dt = Time.DeltaTime;
        var local = Truck.Transform.InverseTransformDirection(goal.Transform.Position - Truck.Transform.Position);
        // The nose is local -Z, so 0 is dead ahead and a positive angle lies towards local +X.
        // Steering is twice this, reaching full lock at 0.5 radians.
        float angle = MathF.Atan2(local.X, -local.Z);
        if (_reverse > 0)
        {
            _reverse -= dt;
            Truck.Drive(new DrivingInput { Brake = 1f, Steer = -Math.Clamp(angle * 2f, -1f, 1f) });
            return;
        }
        // Past 0.6 radians, about 34 degrees, the slower cap applies. Just above a cap the truck
        // coasts: with 7, throttle ends at 7 and braking starts above 10.
        float cap = MathF.Abs(angle) > 0.6f ? 7f : 14f;
        var input = new DrivingInput
        {
            Steer = Math.Clamp(angle * 2f, -1f, 1f),
            Throttle = Truck.Speed < cap ? 1f : 0f,
            Brake = Truck.Speed > cap + 3f ? 0.5f : 0f,
        };
        if (Truck.TiltDegrees > 70f && Truck.Speed < 2f)
        {
            input.Reset = true;
        }
        Truck.Drive(input);
        // Pushing on without getting anywhere: back off a little, then try again.
        _stuck = input.Throttle > 0 && Truck.Speed < 1f ? _stuck + dt : 0;
        // Only unbroken time counts: one update without throttle, or at speed 1 or more, zeroes
        // the clock.
        if (_stuck > 2.5f)
        {
            _stuck = 0;
            _reverse = 1.5f;
        }
    }
}

/// <summary>
/// Runs classic levels one after another with a pilot, for scripts of the game started with --classic:
/// `call ClassicProofRunner.Begin Route 0 14` prints one "proof 3 N ..." line a level (list 3 is the classic
/// flow) and quits the game after the last.
/// </summary>
public sealed class ClassicProofRunner : Behaviour
{
    public const int ClassicList = 3;

    private readonly Queue<(int Level, ProofPilot Pilot)> _queue = new();
    private (int Level, ProofPilot Pilot) _current;
    private c? _seen;
    private c? _counter;
    private timer? _timer;
    private double _start;
    private int _settle;

    public static void Begin(string pilot, int first, int last)
    {
        var go = new GameObject("ClassicProofRunner");
        // The runner must outlive each scene load, or the queue would go with the old scene.
        GameObject.DontDestroyOnLoad(go);
        var runner = go.AddComponent<ClassicProofRunner>();
        var kind = Enum.Parse<ProofPilot>(pilot, ignoreCase: true);
        // Both ends are included; if first is above last, the queue stays empty and Next quits at
        // once.
        for (int level = first; level <= last; level++)
        {
            runner._queue.Enqueue((level, kind));
        }
        runner.Next();
    }

    private void Next()
    {
        _counter = null;
        if (_queue.Count == 0)
        {
            Platform.App.Application.Quit();
            return;
        }
        _current = _queue.Dequeue();
        // Remembers the outgoing scene's counter, so Update can't take it for the new level's.
        _seen = Platform.Hosting.Engine.Current.World.FindObjectOfType<c>();
        _settle = 0;
        PlayerPrefs.SetInt("level_number", _current.Level);
        PlayerPrefs.SetInt("ModleNum", 0);
        SceneManager.LoadScene(2);
    }

    public override void Update()
    {
        var world = Platform.Hosting.Engine.Current.World;
        if (_counter is null)
        {
            var counter = world.FindObjectOfType<c>();
            // The settle count rises only once a new counter exists, so timing starts on the
            // second update that finds one.
            if (counter is not null && counter != _seen && ++_settle >= 2)
            {
                _counter = counter;
                _timer = world.FindObjectOfType<timer>();
                _start = Time.SinceStart;
                var truck = world.FindObjectOfType<Vehicle>();
                if (truck is not null && _current.Pilot != ProofPilot.Idle)
                {
                    truck.ReadsPlayerInput = false;
                    truck.GameObject.AddComponent<ClassicPilot>(p =>
                    {
                        p.Truck = truck;
                        p.Targets = counter.cube;
                        p.Straight = _current.Pilot == ProofPilot.Straight;
                        // Level 2 starts at chain index 7 with 5 targets, so its last is 11.
                        p.Last = ClassicLevels.FirstTarget(_current.Level) + ClassicLevels.TargetCount(_current.Level) - 1;
                    });
                }
            }
            return;
        }
        double now = Time.SinceStart - _start;
        int limit = ClassicLevels.TimeLimit(_current.Level);
        bool complete = !_counter.p;
        bool timedOut = _timer is { TimedOut: true };
        bool fell = world.FindAny("FallText") is { ActiveSelf: true };
        // The 15 spare seconds bound a run that shows no ending: level 0, limit 40, is given up at
        // 55.
        if (!complete && !timedOut && !fell && now < limit + 15)
        {
            return;
        }
        string outcome = complete ? "complete" : timedOut ? "timeout" : fell ? "fall" : "none";
        int count = ClassicLevels.TargetCount(_current.Level);
        // On level 2, a CubeNum of 10 gives 10 - 7 = 3 targets reached of 5.
        int reached = PlayerPrefs.GetInt("CubeNum") - ClassicLevels.FirstTarget(_current.Level);
        Log.Info(new ProofResult(ClassicList, _current.Level, _current.Pilot, outcome, (float)now, limit, Math.Clamp(reached, 0, count), count, 0, 0).Line);
        Next();
    }
}
