using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;

namespace OffroadStunts.Platform.Scripting;

/// <summary>The state of one script run: its driver, its output and what it expected.</summary>
public sealed class ScriptContext
{
    internal ScriptContext(IScriptDriver driver, TextWriter output, TypeCatalog types)
    {
        Driver = driver;
        Output = output;
        Types = types;
        LogCursor = Log.Count;
    }

    public IScriptDriver Driver { get; }

    public Engine Engine => Driver.Engine;

    public TextWriter Output { get; }

    public TypeCatalog Types { get; }

    /// <summary>The script line being run, for messages.</summary>
    public int Line { get; internal set; }

    /// <summary>Index of the first log line an expect-log may match.</summary>
    public int LogCursor { get; set; }

    public List<string> Failures { get; } = new();

    /// <summary>Prints a result line ("> ...").</summary>
    public void Print(string text)
    {
        Output.WriteLine("> " + text);
        Output.Flush();
    }

    /// <summary>Advances real time in frames of 1/60 s (the last one shorter if need be).</summary>
    public void Advance(double seconds)
    {
        const double frame = 1.0 / 60.0;
        while (seconds > 1e-9)
        {
            double step = Math.Min(frame, seconds);
            Driver.Frame(step);
            seconds -= step;
            if (Engine.QuitRequested)
            {
                return;
            }
        }
    }
}
