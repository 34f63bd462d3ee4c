using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Sdk.Ads;
using OffroadStunts.Platform.UI;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Foundation;

public class FrameTests
{
    [Fact]
    public void Engine_modules_hook_into_the_frame_in_the_fixed_order_whoever_touches_them_first()
    {
        // The scene reaches the modules in the reverse of the frame order; a module made on first use would
        // then hook in ahead of the ones made before it.
        using var host = TestHost.WithScene(scene =>
        {
            GizmoView.Install();
            _ = AdNetwork.Current.Screen;
            AudioSystem.Current.Volume = 0.5f;
            PhysicsWorld.Current.Gravity = -9.81f * System.Numerics.Vector3.UnitY;
            new GameObject("ui").AddComponent<Canvas>();
        });

        var systems = host.Engine.Systems;
        Assert.Equal(
            [typeof(UiRouter), typeof(PhysicsWorld), typeof(AudioSystem), typeof(AdNetwork), typeof(GizmoView)],
            systems.Select(s => s.GetType()));
        Assert.Same(UiRouter.Current, systems[0]);
        Assert.Same(PhysicsWorld.Current, systems[1]);
        Assert.Same(AudioSystem.Current, systems[2]);
        Assert.Same(AdNetwork.Current, systems[3]);
        Assert.Same(GizmoView.Install(), systems[4]);
    }
}
