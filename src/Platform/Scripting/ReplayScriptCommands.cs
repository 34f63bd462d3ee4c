/*
 * Compiles the script lines that record a run to a file and play one back. Each method checks its
 * words while the script is being read and returns a closure that touches scenes, tape and disk
 * only when the line's turn comes. The failures it expects become ScriptError, so the runner
 * reports them against the script line.
 */
using System.Globalization;
using OffroadStunts.Platform.Replays;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Platform.Scripting;

/// <summary>The script commands that record and replay runs: record start, record stop FILE, replay FILE.</summary>
internal static class ReplayScriptCommands
{
    public static Action<ScriptContext> CompileRecord(TypeCatalog types, IReadOnlyList<string> a)
    {
        switch (a[0])
        {
            case "start" when a.Count == 1:
                return ctx =>
                {
                    // Every run is on the tape from its scene's load: starting a recording starts the scene again.
                    int scene = SceneManager.ActiveSceneIndex;
                    SceneManager.LoadScene(scene);
                    // The frame sits between the load request and the check, so Recording is read
                    // after the engine has had a turn to act on the load.
                    ctx.Driver.Frame(1.0 / 60.0);
                    if (ReplayTape.Recording is null)
                    {
                        throw new ScriptError($"record start: scene {scene} has no vehicle to record");
                    }
                    ctx.Print($"record started in scene {scene.ToString(CultureInfo.InvariantCulture)}");
                };
            case "stop" when a.Count == 2:
                string file = a[1];
                return ctx =>
                {
                    // A null snapshot means there is no recording to stop, and it is refused
                    // before the file is touched.
                    var replay = ReplayTape.Snapshot(ReplayTape.OwnerPosition) ?? throw new ScriptError("record stop: nothing is being recorded");
                    try
                    {
                        replay.Save(file);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        throw new ScriptError($"record stop: cannot write {file}: {e.Message}");
                    }
                    // Reached only after Save has succeeded: a failed write throws above and
                    // leaves the recording running.
                    ReplayTape.StopRecording();
                    ctx.Print($"record {file}: {replay.Steps.Count.ToString(CultureInfo.InvariantCulture)} steps, "
                        + $"{replay.Frames.Count.ToString(CultureInfo.InvariantCulture)} frames, finish step "
                        + (replay.FinishStep < 0 ? "none" : replay.FinishStep.ToString(CultureInfo.InvariantCulture)));
                };
            default:
                throw new ScriptError("expected \"record start\" or \"record stop FILE\"");
        }
    }

    public static Action<ScriptContext> CompileReplay(TypeCatalog types, IReadOnlyList<string> a)
    {
        string file = a[0];
        return ctx =>
        {
            Replay replay;
            try
            {
                replay = Replay.Load(file, ReplayTape.GameVersion);
            }
            catch (ReplayFormatException e)
            {
                throw new ScriptError($"replay {file} refused: {e.Message}");
            }
            // Loading and playing can each throw ReplayFormatException, so both are guarded and
            // both report the file as refused.
            try
            {
                var outcome = ReplayPlayer.Play(ctx.Engine, replay, ctx.Driver.Frame, freshEngine: false);
                ctx.Print(outcome.Line);
            }
            catch (ReplayFormatException e)
            {
                throw new ScriptError($"replay {file} refused: {e.Message}");
            }
        };
    }
}
