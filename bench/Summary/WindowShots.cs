using OffroadStunts.Desktop.Window;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Bench.Summary;

/// <summary>
/// `bench -- window-shots DIR [FRAMES]`: the frame the windowed figures measure, as pictures to compare between
/// builds: for level 0 of each list, driven by the autopilot in rain on the fake clock for FRAMES frames (180 unless
/// given), the engine's whole frame (list N-engine.png) and the bare loop's snapshot of it (list N-bare.png).
/// The simulation is deterministic, so two builds that draw alike give the same pictures. Needs a display.
/// </summary>
public static class WindowShots
{
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("window-shots DIR [FRAMES]");
            return 2;
        }
        string dir = Path.GetFullPath(args[0]);
        int frames = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 180;
        Directory.CreateDirectory(dir);
        using var window = GameWindow.Open(vsync: false);
        for (int list = 0; list < 3; list++)
        {
            string dataDir = Path.Combine(Path.GetTempPath(), "offroad-shots-" + Guid.NewGuid().ToString("N"));
            Shoot(window, list, frames, dataDir, dir);
            try
            {
                Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        Console.WriteLine("pictures in " + dir);
        return 0;
    }

    private static void Shoot(GameWindow window, int list, int frames, string dataDir, string dir)
    {
        var clock = new FakeClock();
        using var engine = WindowFigures.MakeEngine(clock, dataDir, list);
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(HeadlessHost.FrameSeconds);
            engine.RunFrame();
            window.Draw(engine);
        }
        window.RequestScreenshot(Path.Combine(dir, $"list{list}-engine.png"));
        window.Draw(engine);
        using var bare = new WindowFigures.BareFrame(window.Scene, engine.Render);
        bare.Draw(Path.Combine(dir, $"list{list}-bare.png"));
    }
}
