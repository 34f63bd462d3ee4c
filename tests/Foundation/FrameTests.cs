using OffroadStunts.Platform.Audio;
using OffroadStunts.Platform.Hosting;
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

    [Theory]
    // frame seconds, steps it runs, most steps the next 1/60 s frame runs
    // 0.1 s: six steps of time; the sixth falls short of a whole step by rounding and is carried, not run.
    [InlineData(0.1, 5, 2)]
    // 0.25 s: fifteen steps of time; five run and the other ten are dropped, so the next frame runs one.
    [InlineData(0.25, 5, 1)]
    // 1 s: the frame itself is cut to 0.25 s, then as above.
    [InlineData(1.0, 5, 1)]
    public void A_long_frame_runs_at_most_five_physics_steps_and_drops_the_backlog(double seconds, int steps, int mostNext)
    {
        using var host = TestHost.WithScene(PlaceholderScene.Named("empty"));
        host.Frames(3);
        var physics = PhysicsWorld.Current;
        long before = physics.StepCount;
        host.Clock.Advance(seconds);
        host.Engine.RunFrame();
        Assert.Equal(steps, physics.StepCount - before);
        Assert.Equal((float)Math.Min(seconds, 0.25), host.Engine.TimeState.UnscaledDeltaTime);
        before = physics.StepCount;
        host.Frame();
        Assert.InRange(physics.StepCount - before, 1, mostNext);
        // And from then on one step a frame: nothing of the long frame is still owed.
        before = physics.StepCount;
        host.Frames(10);
        Assert.Equal(10, physics.StepCount - before);
    }

    [Fact]
    public void Work_queued_by_dispatched_work_waits_for_the_next_frame()
    {
        using var host = TestHost.WithScene(PlaceholderScene.Named("empty"));
        var dispatcher = host.Engine.Dispatcher;
        var ran = new List<string>();
        dispatcher.Enqueue(() =>
        {
            ran.Add("first");
            dispatcher.Enqueue(() =>
            {
                ran.Add("queued by first");
                dispatcher.Enqueue(() => ran.Add("queued by that"));
            });
        });
        dispatcher.Enqueue(() => ran.Add("second"));

        host.Frame();
        Assert.Equal(["first", "second"], ran);
        host.Frame();
        Assert.Equal(["first", "second", "queued by first"], ran);
        host.Frame();
        Assert.Equal(["first", "second", "queued by first", "queued by that"], ran);
    }

    [Fact]
    public void Work_beside_a_load_sees_the_scene_started_and_every_load_waits_for_it()
    {
        var scenes = new SceneRegistry();
        scenes.Register(0, "zero", _ => new GameObject("in zero").AddComponent<StartsFlag>());
        scenes.Register(1, "one", PlaceholderScene.Named("in one"));
        using var host = new HeadlessHost(scenes);
        var seen = new List<string>();
        host.Engine.SceneBuilt = () =>
        {
            var scene = host.Engine.World.ActiveScene!.Name;
            seen.Add(scene + (StartsFlag.Ran ? " started" : " not started"));
            // Slow on purpose: a load that did not wait would come back before it is done.
            return Task.Run(() =>
            {
                Thread.Sleep(50);
                lock (seen)
                {
                    seen.Add(scene + " done");
                }
            });
        };
        StartsFlag.Ran = false;
        host.Start(0);
        Assert.Equal(["zero started", "zero done"], seen);

        SceneManager.LoadScene(1);
        host.Frame();
        Assert.Equal(["zero started", "zero done", "one started", "one done"], seen);
    }

    private sealed class StartsFlag : Behaviour
    {
        public static bool Ran { get; set; }

        public override void Start() => Ran = true;
    }

    [Fact]
    public void Scene_0_loads_from_scene_1_like_any_other()
    {
        var scenes = new SceneRegistry();
        scenes.Register(0, "zero", PlaceholderScene.Named("in zero"));
        scenes.Register(1, "one", PlaceholderScene.Named("in one"));
        using var host = new HeadlessHost(scenes);
        host.Start(1);
        host.Frame();
        SceneManager.LoadScene(0);
        host.Frame();
        Assert.Equal(0, host.ActiveScene);
        Assert.NotNull(GameObject.Find("in zero"));
        Assert.Null(GameObject.Find("in one"));
    }
}
