using System.Globalization;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Prefs;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Replays;

/// <summary>Plays a replay on an engine: its stored choices and seed, its scene, then its frames one by one.</summary>
public static class ReplayPlayer
{
    /// <summary>Stores the replay's preferences, as the menu had them when the run started.</summary>
    public static void ApplyPrefs(Replay replay)
    {
        foreach (var p in replay.Prefs)
        {
            switch (p.Kind)
            {
                case 'i' when int.TryParse(p.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                    PlayerPrefs.SetInt(p.Key, i);
                    break;
                case 'f' when float.TryParse(p.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                    PlayerPrefs.SetFloat(p.Key, f);
                    break;
                case 's':
                    PlayerPrefs.SetString(p.Key, p.Value);
                    break;
            }
        }
    }

    /// <summary>
    /// Plays <paramref name="replay"/> to its last frame. With <paramref name="freshEngine"/> the engine has not
    /// started yet and starts in the replay's scene; otherwise the scene is loaded as a level button would.
    /// <paramref name="frame"/> runs one frame of the given real length (drawn, in a window).
    /// </summary>
    public static ReplayOutcome Play(Engine engine, Replay replay, Action<double> frame, bool freshEngine)
    {
        ApplyPrefs(replay);
        engine.Seed = replay.Seed;
        ReplayTape.ArmPlayback(replay);
        // The clock reads as it did when the run was recorded, so every wait falls due on the same frame.
        engine.TimeState.RestoreTotalsAtNextLoad(replay.StartScaledTime, replay.StartRealTime);
        if (freshEngine)
        {
            engine.Start(replay.SceneIndex);
        }
        else
        {
            SceneManager.LoadScene(replay.SceneIndex);
            frame(1.0 / 60.0);
        }
        if (ReplayTape.Playback != replay)
        {
            ReplayTape.Clear();
            throw new ReplayFormatException($"scene {replay.SceneIndex} has no vehicle to drive the replay");
        }
        int frames = 0;
        while (!engine.QuitRequested && ReplayTape.NextPlaybackFrame(out var time))
        {
            frame(time.RealSeconds);
            frames++;
        }
        var outcome = new ReplayOutcome(replay.Label, replay.FinishStep, ReplayTape.PlayedFinishStep, replay.FinalPosition, ReplayTape.OwnerPosition, frames);
        ReplayTape.Clear();
        return outcome;
    }
}
