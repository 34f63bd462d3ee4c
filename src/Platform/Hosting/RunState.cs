namespace OffroadStunts.Platform.Hosting;

/// <summary>
/// Static state that lives for one run of the game. Classes whose statics outlive scene loads register a
/// reset here, so each new engine (each test) starts from a fresh process state.
/// </summary>
public static class RunState
{
    private static readonly List<Action> Resets = new();

    public static void OnReset(Action reset)
    {
        lock (Resets)
        {
            Resets.Add(reset);
        }
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Resets)
        {
            resets = Resets.ToArray();
        }
        foreach (var reset in resets)
        {
            reset();
        }
    }
}
