namespace OffroadStunts.Platform.Scripting;

/// <summary>A script line that cannot be run: bad syntax, unknown names, wrong arguments.</summary>
public sealed class ScriptError : Exception
{
    public ScriptError()
    {
    }

    public ScriptError(string message)
        : base(message)
    {
    }

    public ScriptError(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
