namespace OffroadStunts.Platform.Scripting;

/// <summary>A script command: checked when the script is read, run when its turn comes.</summary>
/// <param name="Compile">Checks the words of one line and returns what running it does; throws <see cref="ScriptError"/>.</param>
public sealed record ScriptCommand(string Name, string Usage, int MinArgs, int MaxArgs, Func<TypeCatalog, IReadOnlyList<string>, Action<ScriptContext>> Compile);
