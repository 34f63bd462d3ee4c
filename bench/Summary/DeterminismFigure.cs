using System.Globalization;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Gameplay.Levels;
using OffroadStunts.Game.Labs;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Bench.Summary;

/// <summary>
/// The same inputs on the test track in two separate processes: the truck must end at the same position and
/// rotation to the last bit. Each process prints the raw bits of its final state. The track's truck seldom touches
/// more than one thing at once, so each process also drives two stunt levels with the route autopilot, where
/// tumbleweeds start wedged against barriers and the truck lands among props.
/// </summary>
public static class DeterminismFigure
{
    // Held controls and for how many frames: off the line, a left and a right bend, a hard stop, away again.
    private static readonly (DriveControl Held, int Frames)[] Inputs =
    [
        (DriveControl.Throttle, 180),
        (DriveControl.Throttle | DriveControl.Left, 90),
        (DriveControl.Throttle | DriveControl.Right, 120),
        (DriveControl.Brake, 60),
        (DriveControl.Throttle | DriveControl.Left, 150),
        (DriveControl.None, 60),
    ];

    public static int Child()
    {
        var scenes = GameScenes.Create();
        var track = scenes.Find(TestTrackScene.Name) ?? throw new InvalidOperationException("no test track");
        using var host = new HeadlessHost(scenes);
        host.Start(track.BuildIndex);
        host.Frames(30);
        var truck = host.Engine.World.FindObjectOfType<Vehicle>() ?? throw new InvalidOperationException("no truck on the test track");
        foreach (var (held, frames) in Inputs)
        {
            VehicleInput.ReleaseAll();
            if (held != DriveControl.None)
            {
                VehicleInput.Hold(held);
            }
            host.Frames(frames);
        }
        VehicleInput.ReleaseAll();
        Console.WriteLine("final " + State(truck));
        foreach (var (list, level) in StuntLevels)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {list} {level} ") + DriveLevel(list, level));
        }
        return 0;
    }

    // A desert and a forest level whose runs used to end apart from one process to the next.
    private static readonly (int List, int Level)[] StuntLevels = [(2, 4), (1, 10)];

    private static string DriveLevel(int list, int level)
    {
        using var host = new HeadlessHost(GameScenes.Create());
        var proof = LevelProof.Start(host, list, level, ProofPilot.Route);
        var truck = host.Engine.World.FindObjectOfType<Vehicle>() ?? throw new InvalidOperationException($"no truck in level {list} {level}");
        int frames = 0;
        ProofResult? result;
        while ((result = proof.Poll()) is null)
        {
            host.Frame();
            frames++;
        }
        return string.Create(CultureInfo.InvariantCulture, $"{result.Outcome} after {frames} frames, ") + State(truck);
    }

    private static string State(Vehicle truck)
    {
        var p = truck.Transform.Position;
        var q = truck.Transform.Rotation;
        return string.Create(CultureInfo.InvariantCulture,
            $"{Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)} at ({p.X:F3}, {p.Y:F3}, {p.Z:F3})");
    }

    public static SummaryRow Figure(Action<string> note)
    {
        var a = Final(ChildProcess.RunDotnet(ChildProcess.BenchDll, ["summary", "determinism-child"]));
        var b = Final(ChildProcess.RunDotnet(ChildProcess.BenchDll, ["summary", "determinism-child"]));
        for (int i = 0; i < a.Length; i++)
        {
            note("determinism, first process:  " + a[i]);
            note("determinism, second process: " + b[i]);
        }
        bool same = a.SequenceEqual(b, StringComparer.Ordinal);
        return new SummaryRow("same inputs, test track and stunt levels 2 4 and 1 10, two processes", same ? "same bits" : "differ", "the first run", "-", "bit for bit", same);
    }

    private static string[] Final(ChildProcess.Outcome o)
    {
        var lines = o.Output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("final ", StringComparison.Ordinal) || l.StartsWith("level ", StringComparison.Ordinal)).ToArray();
        return lines.Length == 1 + StuntLevels.Length && lines[0].StartsWith("final ", StringComparison.Ordinal)
            ? lines
            : throw new InvalidOperationException($"determinism child printed {lines.Length} final states, not {1 + StuntLevels.Length} (exit {o.ExitCode})");
    }

    private static string Bits(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);
}
