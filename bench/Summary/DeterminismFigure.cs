using System.Globalization;
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Labs;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Vehicles;

namespace OffroadStunts.Bench.Summary;

/// <summary>
/// The same inputs on the test track in two separate processes: the truck must end at the same position and
/// rotation to the last bit. Each process prints the raw bits of its final state.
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
        var p = truck.Transform.Position;
        var q = truck.Transform.Rotation;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"final {Bits(p.X)} {Bits(p.Y)} {Bits(p.Z)} {Bits(q.X)} {Bits(q.Y)} {Bits(q.Z)} {Bits(q.W)} at ({p.X:F3}, {p.Y:F3}, {p.Z:F3})"));
        return 0;
    }

    public static SummaryRow Figure(Action<string> note)
    {
        var a = Final(ChildProcess.RunDotnet(ChildProcess.BenchDll, ["summary", "determinism-child"]));
        var b = Final(ChildProcess.RunDotnet(ChildProcess.BenchDll, ["summary", "determinism-child"]));
        note("determinism, first process:  " + a);
        note("determinism, second process: " + b);
        bool same = a == b;
        return new SummaryRow("same inputs, test track, two processes", same ? "same bits" : "differ", "the first run", "-", "bit for bit", same);
    }

    private static string Final(ChildProcess.Outcome o)
    {
        var line = o.Output.Split('\n').FirstOrDefault(l => l.StartsWith("final ", StringComparison.Ordinal));
        return line?.Trim() ?? throw new InvalidOperationException($"determinism child printed no final state (exit {o.ExitCode})");
    }

    private static string Bits(float v) => BitConverter.SingleToInt32Bits(v).ToString("x8", CultureInfo.InvariantCulture);
}
