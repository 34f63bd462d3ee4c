/*
 * Turns script text into compiled steps and runs them in order against one driver. Run hands each
 * line to Compile, which cuts the comment, splits the words, finds the command in
 * ScriptCommands.All and lets it check its arguments. The steps then share one ScriptContext:
 * failures gathered there let the script continue, while an exception ends it and decides the exit
 * code.
 */
using System.Reflection;

namespace OffroadStunts.Platform.Scripting;

/// <summary>
/// Runs a plain-text script: one command a line, '#' starts a comment. The whole script is checked before
/// the first line runs. Exit 0 on success, 1 when an expectation failed, 2 on a script error (a line it cannot
/// run, a number it cannot honour), 3 when the game itself fails with an unhandled fault.
/// </summary>
public sealed class ScriptRunner
{
    public const int Success = 0;
    public const int ExpectationFailed = 1;
    public const int ScriptFailed = 2;
    public const int Faulted = 3;

    private readonly TypeCatalog _types;

    public ScriptRunner(IEnumerable<Assembly> assemblies) => _types = new TypeCatalog(assemblies);

    public int Run(string text, IScriptDriver driver, TextWriter output, TextWriter errors)
    {
        var steps = new List<(int Line, Action<ScriptContext> Run)>();
        // Windows line ends are reduced first, so that no carriage return clings to the last word
        // of a line. Blank and comment lines stay in the array, which keeps the reported line
        // numbers true to the text.
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            try
            {
                var step = Compile(lines[i]);
                if (step is not null)
                {
                    steps.Add((lineNumber, step));
                }
            }
            catch (ScriptError e)
            {
                errors.WriteLine($"script:{lineNumber}: {e.Message}");
                return ScriptFailed;
            }
#pragma warning disable CA1031 // any other fault is reported with its line and its own exit code, not as a crash
            catch (Exception e)
            {
                return Fault(errors, lineNumber, e);
            }
        }

        // Created after the whole script has been checked. Its log cursor starts at the log's
        // current end, so expect-log sees only lines logged from the first step on.
        var ctx = new ScriptContext(driver, output, _types);
        foreach (var (line, run) in steps)
        {
            ctx.Line = line;
            try
            {
                run(ctx);
            }
            catch (ScriptError e)
            {
                // Results already printed are flushed first, so they come out before the error
                // that ended the script.
                output.Flush();
                errors.WriteLine($"script:{line}: {e.Message}");
                return ScriptFailed;
            }
            catch (ScriptFault e)
            {
                output.Flush();
                errors.WriteLine($"script:{line}: {e.Message}");
                errors.WriteLine(e.InnerException?.StackTrace);
                return Faulted;
            }
            catch (Exception e)
            {
                output.Flush();
                return Fault(errors, line, e);
            }
#pragma warning restore CA1031
            // A quit skips the remaining steps without being an error itself. Failures gathered so
            // far are still reported and still decide between exit codes 0 and 1.
            if (driver.Engine.QuitRequested)
            {
                break;
            }
        }
        output.Flush();
        foreach (var failure in ctx.Failures)
        {
            errors.WriteLine(failure);
        }
        return ctx.Failures.Count == 0 ? Success : ExpectationFailed;
    }

    private static int Fault(TextWriter errors, int line, Exception e)
    {
        errors.WriteLine($"script:{line}: unhandled {e.GetType().Name}: {e.Message}");
        errors.WriteLine(e.StackTrace);
        return Faulted;
    }

    /// <summary>
    /// Returns null for a line with no words, which Run leaves out of its steps.
    /// </summary>
    private Action<ScriptContext>? Compile(string line)
    {
        int hash = IndexOfComment(line);
        if (hash >= 0)
        {
            line = line[..hash];
        }
        var words = ScriptTokenizer.Split(line);
        if (words.Count == 0)
        {
            return null;
        }
        if (!ScriptCommands.All.TryGetValue(words[0], out var command))
        {
            throw new ScriptError($"unknown command \"{words[0]}\"; commands are {string.Join(", ", ScriptCommands.All.Keys.Order(StringComparer.Ordinal))}");
        }
        var args = words.GetRange(1, words.Count - 1);
        // The count is checked here against the table, so a command's compile function can index
        // its required words without testing for them.
        if (args.Count < command.MinArgs || args.Count > command.MaxArgs)
        {
            throw new ScriptError($"{command.Name}: expected \"{command.Usage}\"");
        }
        return command.Compile(_types, args);
    }

    /// <summary>A '#' outside double quotes starts a comment.</summary>
    private static int IndexOfComment(string line)
    {
        bool quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            // A quote after a backslash does not open or close a string. In `text "Lap #1" # note`
            // the first # is inside quotes and is kept, and the second one starts the comment.
            if (line[i] == '"' && (i == 0 || line[i - 1] != '\\'))
            {
                quoted = !quoted;
            }
            else if (line[i] == '#' && !quoted)
            {
                return i;
            }
        }
        return -1;
    }
}
