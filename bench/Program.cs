/*
 * Command-line entry that maps a benchmark name, matched without regard to case, to a function
 * taking string arguments and returning an exit code. The chosen function gets the arguments after
 * the name, and its result becomes the exit code of the process.
 */
using OffroadStunts.Bench;

// Each benchmark is a named entry; `dotnet run -c Release --project bench -- NAME` runs one, no name lists them.
var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["engine-frame"] = EngineFrameBenchmark.Run,
    ["vehicle-track"] = VehicleTrackBenchmark.Run,
    ["vehicle-feel"] = OffroadStunts.Bench.Vehicles.VehicleFeelBenchmark.Run,
    ["render"] = OffroadStunts.Bench.Render.RenderBenchmark.Run,
    ["ads-frame"] = OffroadStunts.Bench.Ads.AdFrameBenchmark.Run,
    ["ui-wrap"] = OffroadStunts.Bench.UiText.WrappedLabelBenchmark.Run,
    ["gameplay-layout"] = OffroadStunts.Game.Gameplay.Levels.LevelLayoutTool.Run,
    ["gameplay-drive"] = OffroadStunts.Bench.Gameplay.GameplayDriveBenchmark.Run,
    ["gameplay-load"] = OffroadStunts.Bench.Gameplay.GameplayLoadBenchmark.Run,
    ["gameplay-whole"] = OffroadStunts.Bench.Gameplay.GameplayWholeBenchmark.Run,
    ["gameplay-hash"] = OffroadStunts.Bench.Gameplay.GameplayHashBenchmark.Run,
    ["gameplay-render"] = OffroadStunts.Bench.Gameplay.GameplayRenderBenchmark.Run,
    ["effects-deform"] = DeformBenchmark.Run,
    ["effects-desert"] = DesertWindBenchmark.Run,
    ["effects-ruts"] = RutBenchmark.Run,
    ["effects-particles"] = ParticleBenchmark.Run,
    ["classic-level"] = OffroadStunts.Bench.Classic.ClassicLevelBenchmark.Run,
    ["window-shots"] = OffroadStunts.Bench.Summary.WindowShots.Run,
    ["summary"] = OffroadStunts.Bench.Summary.SummaryBenchmark.Run,
};

// The length test has to come first: it short-circuits, so args[0] is not read from an empty
// array.
if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    // Names are listed from the dictionary's own keys, so a new entry shows up here without
    // further work.
    Console.WriteLine("benchmarks: " + string.Join(", ", benchmarks.Keys));
    // Asking for the list counts as success (0); an unknown name gives 2, so a calling script can
    // notice a mistyped one.
    return args.Length == 0 ? 0 : 2;
}
// With `render 300` the benchmark receives just ["300"] and reads its own first argument at index
// 0.
return run(args[1..]);
