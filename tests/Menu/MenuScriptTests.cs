/*
 * Runs a text script of menu calls and waits against a headless host and compares what it prints,
 * which covers the route from boot to gameplay without any click. The runner resolves the called
 * operations in the game's assemblies, and the driver ties the script to the host's engine and
 * clock.
 */
using OffroadStunts.Desktop;
using OffroadStunts.Game.Boot;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Scripting;

namespace OffroadStunts.Tests.Menu;

public sealed class MenuScriptTests
{
    /// <summary>
    /// Each wait outlasts the panel change before it; Select_Level needs none, so PlayGame follows
    /// at once.
    /// </summary>
    private const string NewPlayerScript = """
        # A new player: boot, profile, main panel, stunt mode in clear weather, forest level 1, play.
        wait 7.1
        scene
        call Quorvel_MianMenu.BackMain_4m_Profile
        wait 2.6
        call Quorvel_MianMenu.OpenMode_4m_Main
        wait 3.1
        call Quorvel_MianMenu.SelectMode 1
        wait 2.6
        call Quorvel_MianMenu.SelectWeather 1
        wait 2.6
        call Quorvel_MianMenu.SelectEnvironment 0
        wait 3.1
        call Quorvel_MianMenu.Select_Level 0
        call Quorvel_MianMenu.PlayGame
        wait 3.1
        scene
        pref int mode
        pref int env
        pref int Level
        pref int weather
        pref int Car
        """;

    [Fact]
    public void A_script_from_a_fresh_data_folder_reaches_the_gameplay_scene_through_the_operations()
    {
        using var host = new HeadlessHost(GameScenes.Create());
        // Starts at scene 0; the first wait must carry it to scene 1, the menu, before any menu
        // call.
        host.Start(0);
        using var output = new StringWriter();
        using var errors = new StringWriter();

        int exit = new ScriptRunner(GameAssemblies.All).Run(NewPlayerScript, new HeadlessScriptDriver(host.Engine, host.Clock), output, errors);

        // The script's error output becomes the failure message.
        Assert.True(exit == ScriptRunner.Success, errors.ToString());
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(
            ["> scene 1", "> scene 2", "> pref mode = 1", "> pref env = 0", "> pref Level = 0", "> pref weather = 1", "> pref Car = 0"],
            lines);
    }
}
