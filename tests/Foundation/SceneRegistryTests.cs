/*
 * Checks how the scene registry numbers, replaces and finds scenes, using builders that do nothing
 * because no scene is ever loaded.
 */
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Tests.Foundation;

public class SceneRegistryTests
{
    private static void Nothing(Scene scene)
    {
    }

    [Fact]
    public void Scenes_stay_in_index_order_a_second_registration_replaces_and_development_scenes_follow_the_last()
    {
        var scenes = new SceneRegistry();
        scenes.Register(2, "level", Nothing);
        scenes.Register(0, "boot", Nothing);
        scenes.Register(1, "menu", Nothing);
        // The classic flow re-points an index already taken.
        scenes.Register(2, "classic-level", Nothing);
        int lab = scenes.RegisterDevelopment("lab", Nothing);
        int track = scenes.RegisterDevelopment("track", Nothing);
        // Asked again by name (any case), a development scene keeps its index.
        int again = scenes.RegisterDevelopment("LAB", Nothing);

        // Development scenes number from 100, leaving a gap after the last ordinary scene, so
        // Get(3) finds nothing. Registering "LAB" takes over the entry of "lab": the index stays
        // 100, but the name shown is the new one.
        Assert.Equal([(0, "boot"), (1, "menu"), (2, "classic-level"), (100, "LAB"), (101, "track")],
            scenes.All.Select(s => (s.BuildIndex, s.Name)));
        Assert.Equal((100, 101, 100), (lab, track, again));
        Assert.Equal("menu", scenes.Get(1)?.Name);
        Assert.Null(scenes.Get(3));
        Assert.Equal(101, scenes.Find("Track")?.BuildIndex);
        Assert.Null(scenes.Find("nowhere"));
    }

    /// <summary>
    /// With index 140 taken, starting at 100 would put the development scene before an ordinary
    /// one. It gets one more than the highest index, 141.
    /// </summary>
    [Fact]
    public void Development_scenes_number_past_a_scene_registered_above_the_first_development_index()
    {
        var scenes = new SceneRegistry();
        scenes.Register(140, "far", Nothing);
        scenes.Register(0, "boot", Nothing);
        Assert.Equal(141, scenes.RegisterDevelopment("next", Nothing));
    }
}
