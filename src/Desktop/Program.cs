/*
 * Declares the command line's options and passes their parsed values, with the window that may
 * already be opening, to Launcher.Run, whose result becomes the process's exit code. The early
 * window is owned here, so it is also closed when parsing fails and the action never runs.
 */
using System.CommandLine;
using OffroadStunts.Desktop;

// A windowed run starts opening its window before anything else, while the command line is parsed and the
// first scene is built.
using var opening = Launcher.OpenEarly(args);

var dataDir = new Option<string?>("--data-dir") { Description = "Folder for every file the game writes (prefs, log, ad and analytics files)" };
var headless = new Option<bool>("--headless") { Description = "Run without a window, frames of 1/60 s as fast as the machine allows" };
var script = new Option<string?>("--script") { Description = "Run a script FILE (or - for standard input) against the game, then exit" };
// The fixed default gives runs without --seed the same seed each time; a replay uses the recorded
// seed instead.
var seed = new Option<int>("--seed") { Description = "Seed of the game's random numbers", DefaultValueFactory = _ => 1 };
var scene = new Option<string?>("--scene") { Description = "Start in scene N or NAME instead of the boot scene (development)" };
var classic = new Option<bool>("--classic") { Description = "Play the classic collection flow behind the same boot scene" };
var replay = new Option<string?>("--replay") { Description = "Play a recorded run FILE (in the window, or with --headless without one) and say whether it ends as recorded" };

var root = new RootCommand("Offroad Stunts: a 3D off-road and stunt driving game.")
{
    dataDir, headless, script, seed, scene, classic, replay,
};
// Arguments go by position, and script, scene and replay share a type, so swapping them would
// still compile.
root.SetAction(parsed => Launcher.Run(new LaunchOptions(
    parsed.GetValue(dataDir),
    parsed.GetValue(headless),
    parsed.GetValue(script),
    parsed.GetValue(seed),
    parsed.GetValue(scene),
    parsed.GetValue(classic),
    parsed.GetValue(replay)), opening));
return root.Parse(args).Invoke();
