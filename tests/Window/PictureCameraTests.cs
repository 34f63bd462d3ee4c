/*
 * Checks how RenderQueue.Collect divides cameras: one without a target texture can become the
 * screen's camera, one with a texture is listed in PictureCameras while RenderRequested is set.
 * The queue shows the state of its last Collect, so the test collects again after a change.
 */
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Window;

/// <summary>Cameras that draw into a picture: listed for the window only while they ask, never the screen's camera.</summary>
public sealed class PictureCameraTests
{
    [Fact]
    public void A_picture_camera_never_draws_the_screen_and_is_listed_only_while_it_asks_to_be_drawn()
    {
        Camera screen = null!, picture = null!, done = null!;
        using var host = TestHost.WithScene(_ =>
        {
            screen = new GameObject("Screen").AddComponent<Camera>(c => c.Depth = 0);
            picture = new GameObject("Picture").AddComponent<Camera>(c =>
            {
                // Both picture cameras lie far above the screen's depth of 0, so choosing by depth
                // alone would pick the wrong one.
                c.Depth = 50;
                c.TargetTexture = new Texture2D("Shot", 8, 8);
                c.RenderRequested = true;
            });
            done = new GameObject("Done").AddComponent<Camera>(c =>
            {
                c.Depth = 60;
                c.TargetTexture = new Texture2D("Old", 8, 8);
            });
        });
        var queue = new RenderQueue();
        queue.Collect(host.Engine.World);
        Assert.Same(screen, queue.Camera);
        Assert.Equal([picture], queue.PictureCameras);

        picture.RenderRequested = false;
        // The same queue is used again, so the list must be emptied and not only added to.
        queue.Collect(host.Engine.World);
        Assert.Empty(queue.PictureCameras);
        Assert.Same(screen, queue.Camera);
    }
}
