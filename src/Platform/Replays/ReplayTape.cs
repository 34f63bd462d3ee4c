using System.Globalization;
using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Prefs;

namespace OffroadStunts.Platform.Replays;

/// <summary>
/// The tape every run goes onto. The first vehicle to start after a scene load owns it: each of its frames and
/// physics steps is written down as it drives (recording), or, when a replay was put in before the load, each
/// step's input is taken from the replay instead of the player (playing). Main thread only.
/// </summary>
public static class ReplayTape
{
    // Room for ten minutes of steps and frames without growing during a run.
    private const int Reserve = 60 * 60 * 10;

    private static object? _owner;
    private static Replay? _recording;
    private static Replay? _armedPlayback;
    private static Replay? _playback;
    private static int _step;
    private static int _frame;
    private static int _playedFinish = -1;
    private static readonly List<int> PlayedSplits = new();

    static ReplayTape() => RunState.OnReset(Clear);

    /// <summary>The game's version, written into every replay and required of every replay played.</summary>
    public static string GameVersion { get; set; } = "unversioned";

    /// <summary>Stored preferences that decide what a run is (level, vehicle...), with their kinds: 'i', 'f' or 's'.</summary>
    public static IReadOnlyList<(string Key, char Kind)> RunPrefs { get; set; } = [];

    /// <summary>What the next recording is called, for people and the records; set by whoever knows.</summary>
    public static string Label { get; set; } = string.Empty;

    /// <summary>The run being written down, or null.</summary>
    public static Replay? Recording => _recording;

    /// <summary>The run being played back, or null.</summary>
    public static Replay? Playback => _playback;

    public static bool IsPlaying => _playback is not null;

    /// <summary>Physics steps of the tape's vehicle since its run started.</summary>
    public static int Step => _step;

    /// <summary>Frames since the run started.</summary>
    public static int Frame => _frame;

    /// <summary>True once every recorded frame has been played.</summary>
    public static bool PlaybackDone => _playback is not null && _frame >= _playback.Frames.Count;

    /// <summary>The step the played run finished in (as the game saw it this time), or -1.</summary>
    public static int PlayedFinishStep => _playedFinish;

    public static IReadOnlyList<int> PlayedSplitSteps => PlayedSplits;

    /// <summary>Where the tape's vehicle stands now.</summary>
    public static Vector3 OwnerPosition => _owner is Scenes.Component { IsDestroyed: false } c ? c.Transform.Position : Vector3.Zero;

    /// <summary>The next vehicle to start after a scene load drives this replay instead of the player.</summary>
    public static void ArmPlayback(Replay replay) => _armedPlayback = replay;

    /// <summary>Stops playing or recording; the player drives again.</summary>
    public static void Clear()
    {
        _owner = null;
        _recording = null;
        _playback = null;
        _armedPlayback = null;
        _step = 0;
        _frame = 0;
        _playedFinish = -1;
        PlayedSplits.Clear();
        Label = string.Empty;
    }

    /// <summary>A vehicle started. The first one since the owner went (a scene load) takes the tape.</summary>
    public static void VehicleStarted(object vehicle, Func<object, bool> isGone)
    {
        if (_owner is not null && !isGone(_owner))
        {
            return;
        }
        _owner = vehicle;
        _step = 0;
        _frame = 0;
        _playedFinish = -1;
        PlayedSplits.Clear();
        var engine = Engine.Current;
        if (_armedPlayback is not null)
        {
            _playback = _armedPlayback;
            _armedPlayback = null;
            _recording = null;
            Log.Info($"replay: playing {_playback.Label} ({_playback.Steps.Count.ToString(CultureInfo.InvariantCulture)} steps)");
            return;
        }
        _playback = null;
        var replay = new Replay
        {
            GameVersion = GameVersion,
            Label = Label,
            Seed = engine.Seed,
            SceneIndex = Scenes.SceneManager.ActiveSceneIndex,
            StartScaledTime = engine.TimeState.ScaledTime,
            StartRealTime = engine.TimeState.RealTime,
        };
        replay.Frames.Capacity = Reserve;
        replay.Steps.Capacity = Reserve;
        replay.Poses.Capacity = Reserve / Replay.PoseEvery + 1;
        foreach (var (key, kind) in RunPrefs)
        {
            if (!PlayerPrefs.HasKey(key))
            {
                continue;
            }
            string value = kind switch
            {
                'i' => PlayerPrefs.GetInt(key).ToString(CultureInfo.InvariantCulture),
                'f' => PlayerPrefs.GetFloat(key).ToString("R", CultureInfo.InvariantCulture),
                _ => PlayerPrefs.GetString(key),
            };
            replay.Prefs.Add(new ReplayPref(key, kind, value));
        }
        _recording = replay;
    }

    /// <summary>Once a frame, from the owner: the frame's length goes on the tape (or the next one is due).</summary>
    public static void OnFrame(object vehicle)
    {
        if (!ReferenceEquals(vehicle, _owner))
        {
            return;
        }
        if (_recording is not null && HasRoom(_recording.Frames.Count))
        {
            var time = Engine.Current.TimeState;
            _recording.Frames.Add(new FrameTime(time.RealDelta, time.FrameTimeScale));
        }
        _frame++;
    }

    /// <summary>
    /// At the start of each of the owner's physics steps: records <paramref name="input"/> and returns it, or
    /// returns the recorded input of this step instead. Past the end of a replay the vehicle gets no input.
    /// </summary>
    public static StepInput OnStep(object vehicle, StepInput input, Vector3 position, Quaternion rotation)
    {
        if (!ReferenceEquals(vehicle, _owner))
        {
            return input;
        }
        int step = _step++;
        if (_playback is not null)
        {
            return step < _playback.Steps.Count ? _playback.Steps[step] : default;
        }
        if (_recording is not null && HasRoom(_recording.Steps.Count))
        {
            _recording.Steps.Add(input);
            if (step % Replay.PoseEvery == 0)
            {
                _recording.Poses.Add(new PoseSample(position, rotation));
            }
        }
        return input;
    }

    /// <summary>The run finished in the step now running (or the last one).</summary>
    public static void MarkFinish()
    {
        int step = Math.Max(0, _step - 1);
        if (_playback is not null)
        {
            _playedFinish = step;
        }
        else if (_recording is not null && _recording.FinishStep < 0)
        {
            _recording.FinishStep = step;
        }
    }

    /// <summary>A checkpoint of the run was passed in the step now running.</summary>
    public static void MarkSplit()
    {
        int step = Math.Max(0, _step - 1);
        if (_playback is not null)
        {
            PlayedSplits.Add(step);
        }
        else
        {
            _recording?.Splits.Add(step);
        }
    }

    /// <summary>The recording so far, closed with where the vehicle stands now; recording goes on.</summary>
    public static Replay? Snapshot(Vector3 finalPosition)
    {
        if (_recording is null)
        {
            return null;
        }
        var copy = new Replay
        {
            GameVersion = _recording.GameVersion,
            Label = _recording.Label,
            Seed = _recording.Seed,
            SceneIndex = _recording.SceneIndex,
            StartScaledTime = _recording.StartScaledTime,
            StartRealTime = _recording.StartRealTime,
            FinishStep = _recording.FinishStep,
            FinalPosition = finalPosition,
        };
        copy.Prefs.AddRange(_recording.Prefs);
        copy.Frames.AddRange(_recording.Frames);
        copy.Steps.AddRange(_recording.Steps);
        copy.Poses.AddRange(_recording.Poses);
        copy.Splits.AddRange(_recording.Splits);
        return copy;
    }

    /// <summary>Stops writing the run down; the vehicle's steps are still counted.</summary>
    public static void StopRecording() => _recording = null;

    // A tape holds what it reserved and no more: no level runs that long (only a run left paused for many
    // minutes does), and a tape that grew would copy megabytes mid-run. A run past it is no longer recorded.
    private static bool HasRoom(int count)
    {
        if (count < Reserve)
        {
            return true;
        }
        Log.Info($"replay: {_recording!.Label} ran past {Reserve / 3600} minutes of frames and steps; it is no longer recorded");
        _recording = null;
        return false;
    }

    /// <summary>Called by whoever runs the frames of a playback, before each frame: that frame's recorded length.</summary>
    public static bool NextPlaybackFrame(out FrameTime frame)
    {
        if (_playback is null || _frame >= _playback.Frames.Count)
        {
            frame = default;
            return false;
        }
        frame = _playback.Frames[_frame];
        Engine.Current.TimeState.ForceNextFrame(frame.RealSeconds, frame.TimeScale);
        return true;
    }
}
