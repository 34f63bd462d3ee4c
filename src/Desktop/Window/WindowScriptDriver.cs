using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scripting;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Desktop.Window;

/// <summary>Runs a script in the window: frames from a fake clock, each one drawn, so screenshots show what the script did.</summary>
internal sealed class WindowScriptDriver(Engine engine, FakeClock clock, GameWindow window) : IScriptDriver
{
    public Engine Engine { get; } = engine;

    public FakeClock Clock { get; } = clock;

    public void Frame(double seconds)
    {
        Clock.Advance(seconds);
        Engine.RunFrame();
        window.Draw(Engine);
    }

    /// <summary>Draws the current state once more (no time passes) and writes that frame as a PNG.</summary>
    public bool Screenshot(string path)
    {
        window.RequestScreenshot(path);
        window.Draw(Engine);
        return true;
    }
}
