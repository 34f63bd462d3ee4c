using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Scripting;

/// <summary>Runs a script's frames on an engine with a fake clock and no window.</summary>
public sealed class HeadlessScriptDriver(Engine engine, FakeClock clock) : IScriptDriver
{
    public Engine Engine { get; } = engine;

    public FakeClock Clock { get; } = clock;

    public void Frame(double seconds)
    {
        Clock.Advance(seconds);
        Engine.RunFrame();
    }
}
