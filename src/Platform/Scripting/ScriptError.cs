namespace OffroadStunts.Platform.Scripting;

/// <summary>A script line that cannot be run: bad syntax, unknown names, wrong arguments.</summary>
public sealed class ScriptError(string message) : Exception(message);
