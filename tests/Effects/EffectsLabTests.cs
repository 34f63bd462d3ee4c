/*
 * Runs the whole effects lab scene headless for five seconds, then checks that the effects exist,
 * that deformers and path holders were set up, that a path follower has travelled and that the log
 * reports no failure.
 */
using OffroadStunts.Game.Boot;
using OffroadStunts.Game.Effects;
using OffroadStunts.Game.Labs;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Tests.Effects;

public class EffectsLabTests
{
    [Fact]
    public void The_lab_builds_every_effect_and_runs_without_a_failing_hook()
    {
        var scenes = GameScenes.Create();
        // The lab is started by build index, looked up from its name so the test does not depend
        // on its place in the scene list.
        int lab = scenes.Find(EffectsLabScene.Name)!.BuildIndex;
        using var host = new HeadlessHost(scenes);
        host.Start(lab);
        var world = host.Engine.World;
        var bird = world.FindObjectOfType<pathtofollow>()!;
        // Taken before time advances, as the start point for the distance check below.
        var start = bird.Transform.Position;

        host.Advance(5);

        Assert.NotNull(world.FindObjectOfType<LightAnimation>());
        Assert.NotNull(world.FindObjectOfType<Sandstorm>());
        Assert.NotNull(world.FindObjectOfType<TumbleweedScript>());
        Assert.NotNull(world.FindObjectOfType<PolicelightEffect>());
        Assert.NotNull(world.FindObjectOfType<BouyancySimple>());
        Assert.NotNull(world.FindObjectOfType<MouseBehaviour>());
        Assert.All(world.Behaviours.OfType<MeshDeformer>(), d => Assert.NotNull(d.mesh));
        Assert.All(world.Behaviours.OfType<pathHolderScript>(), p => Assert.NotEmpty(p.path_objs));
        Assert.True((bird.Transform.Position - start).Length() > 5f, "the birds fly their loop");
        // Failures are looked for in the log text, so a single line containing "failed" in this
        // exact case fails the test.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("failed", StringComparison.Ordinal));
        Assert.Equal("DeformableMesh", GameObject.Find("Mud")!.Tag);
        Assert.Equal("DeformableMesh", GameObject.Find("Snow")!.Tag);
    }
}
