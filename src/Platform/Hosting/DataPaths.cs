/*
 * Works out both folders from an override or the environment, as strings only: nothing here
 * creates or checks a folder.
 */
namespace OffroadStunts.Platform.Hosting;

/// <summary>Where the game's files go: config (prefs and settings) and state (the log). --data-dir moves both.</summary>
public sealed record DataPaths(string DataDir, string StateDir)
{
    public const string AppFolder = "offroad-stunts";

    public string LogFile => Path.Combine(StateDir, "game.log");

    public static DataPaths Resolve(string? dataDir)
    {
        if (!string.IsNullOrEmpty(dataDir))
        {
            // Made absolute now, so a later change of working directory cannot move the files.
            var full = Path.GetFullPath(dataDir);
            return new DataPaths(full, full);
        }
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Unset and empty both fall back: home /home/a gives /home/a/.config, then
        // /home/a/.config/offroad-stunts below.
        string config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        string state = Environment.GetEnvironmentVariable("XDG_STATE_HOME") is { Length: > 0 } s ? s : Path.Combine(home, ".local", "state");
        return new DataPaths(Path.Combine(config, AppFolder), Path.Combine(state, AppFolder));
    }
}
