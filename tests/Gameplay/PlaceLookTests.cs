/*
 * Starts one run for each place and compares the renderer's light, grade and water colours with
 * the look that belongs to the place. The mode and environment numbers go to the run, while the
 * place name picks the expected look, so a wrong mapping in the run can't hide in the test.
 */
using OffroadStunts.Game.Gameplay;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Rendering;

namespace OffroadStunts.Tests.Gameplay;

/// <summary>Each place's palette of light and grade follows the environment the level run shows.</summary>
public sealed class PlaceLookTests
{
    public static TheoryData<int, int, string> Places => new()
    {
        { 0, 0, "offroad" },
        { 1, 0, "forest" },
        { 1, 1, "desert" },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_shown_environment_sets_its_own_light_and_grade(int mode, int env, string place)
    {
        var look = place switch
        {
            "forest" => EnvironmentLooks.Forest,
            "desert" => EnvironmentLooks.Desert,
            _ => EnvironmentLooks.Offroad,
        };
        using var run = GameplayRun.Start(mode, env, 0);
        // Gives the run a few frames to apply its look before the renderer is read.
        run.Advance(0.1);
        var render = Engine.Current.Render;
        Assert.Equal(look.SkyAmbient, render.Ambient);
        Assert.Equal(look.GroundAmbient, render.GroundAmbient);
        Assert.Equal((look.GradeTint, look.Saturation, look.Contrast, look.Vignette), (render.GradeTint, render.Saturation, render.Contrast, render.Vignette));
        Assert.Equal((look.WaterShallow, look.WaterDeep), (render.WaterShallow, render.WaterDeep));
    }
}
