/*
 * Starts the real menu on a headless host and reads the world's objects directly: one test samples
 * the camera position over simulated time, the other checks that picture objects and button
 * textures are absent.
 */
using System.Numerics;
using OffroadStunts.Platform.UI;

namespace OffroadStunts.Tests.Menu;

/// <summary>The workshop behind the menu panels and the place pictures on the choice buttons.</summary>
public sealed class MenuBackdropTests
{
    [Fact]
    public void The_view_drifts_behind_the_panels_and_settles_in_front_of_the_turntable_in_the_garage()
    {
        using var menu = MenuHost.Start();
        var camera = menu.Host.Engine.World.FindAny("GarageCamera")!.Transform;
        var home = camera.Position;

        var seen = new List<Vector3>();
        for (int i = 0; i < 6; i++)
        {
            menu.Advance(1.5);
            seen.Add(camera.Position);
        }
        Assert.True(seen.Max(p => Vector3.Distance(p, home)) > 1.5f, "the backdrop stood still behind the main panel");
        // The last two samples are 1.5 s apart: 0.01 units or less counts as stopped, 2 or more as
        // a jump.
        Assert.True(Vector3.Distance(seen[^1], seen[^2]) is > 0.01f and < 2f, "the drift is not slow and steady");
        // Only X and Z count here, so the camera's height does not affect its 5 to 11 unit
        // distance from the origin.
        Assert.All(seen, p => Assert.InRange(new Vector2(p.X, p.Z).Length(), 5f, 11f));

        // Opens the garage at once, so the four seconds are for the camera to return.
        menu.Menu.Select_Level(0);
        menu.Advance(4);
        Assert.True(Vector3.Distance(camera.Position, home) < 0.05f, $"the garage view is at {camera.Position}, not {home}");
    }

    [Fact]
    public void Without_a_window_no_place_is_built_for_pictures_and_the_buttons_keep_their_colours()
    {
        using var menu = MenuHost.Start();
        menu.Advance(2);
        Assert.DoesNotContain(menu.Host.Engine.World.Objects, o => o.Name.StartsWith("PictureStage", StringComparison.Ordinal));
        foreach (var path in new[] { "ModePanel/Offroad", "WeatherPanel/Rain", "EnvironmentPanel/Desert" })
        {
            Assert.Null(menu.At(path).GetComponent<Image>()!.Texture);
        }
    }
}
