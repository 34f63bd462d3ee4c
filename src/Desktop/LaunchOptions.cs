namespace OffroadStunts.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions(
    string? DataDir,
    bool Headless,
    string? Script,
    int Seed,
    string? Scene,
    bool Classic,
    string? Replay = null);
