namespace OffroadStunts.Platform.Scripting;

/// <summary>The game failed while a script line ran it (an operation threw): not the script's mistake, so it exits 3.</summary>
public sealed class ScriptFault : Exception
{
    public ScriptFault()
    {
    }

    public ScriptFault(string message)
        : base(message)
    {
    }

    public ScriptFault(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
