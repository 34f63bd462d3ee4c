using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Timing;

namespace OffroadStunts.Platform.Scripting;

/// <summary>What a script runs against: an engine whose frames it can advance one by one.</summary>
public interface IScriptDriver
{
    Engine Engine { get; }

    FakeClock Clock { get; }

    /// <summary>Advances one frame of <paramref name="seconds"/> real seconds (drawn, in a window).</summary>
    void Frame(double seconds);

    /// <summary>Writes a PNG of the next drawn frame; false where there is no window.</summary>
    bool Screenshot(string path) => false;
}
