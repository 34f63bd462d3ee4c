/*
 * Compares a scene started directly with the same scene loaded after another one. Host serves the
 * test of random numbers and step counts, while Heap and HeapAfter serve the physics test, where
 * many boxes collide. In both, the earlier scene leaves as much behind as it can: drawn random
 * numbers, bodies, and a part of a step not yet run. The results are compared exactly, since a
 * small difference at the start would grow during a replay.
 */
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Randomness;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Tests.Records;

/// <summary>A scene starts the same whatever ran before it: what replays and ghosts rest on.</summary>
public class SceneStartTests
{
    private sealed class StepCounter : PhysicsStepBehaviour
    {
        public int Steps;

        public override void OnPhysicsStep(float dt) => Steps++;
    }

    private static HeadlessHost Host(int seed = 5)
    {
        var scenes = new SceneRegistry();
        // Scene 0 draws a different amount of random numbers and builds bodies; scene 1 is the one compared.
        scenes.Register(0, "before", _ =>
        {
            for (int i = 0; i < 37; i++)
            {
                // A property can't stand alone as a statement in C#, so the call to ToString is
                // there to draw the number.
                Rng.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
                new GameObject("Crate" + i).AddComponent<BoxCollider>();
            }
        });
        scenes.Register(1, "compared", _ => new GameObject("Counter").AddComponent<StepCounter>());
        return new HeadlessHost(scenes, seed: seed);
    }

    /// <summary>Boxes dropped in a heap onto a floor: many contacts at once, solved in the library's pair order.</summary>
    private static void Heap(Scene _)
    {
        // The floor is 1 high and centred at -0.5, so its top lies at height 0.
        new GameObject("Floor") { Transform = { Position = new System.Numerics.Vector3(0, -0.5f, 0) } }.AddComponent<BoxCollider>(c => c.Size = new System.Numerics.Vector3(40, 1, 40));
        for (int i = 0; i < 24; i++)
        {
            var box = new GameObject("Box" + i);
            // Three columns and two rows, stacked upwards with a small drift so that boxes land on
            // each other's edges. Box 4, for example, starts at X 0.9 + 0.052, Y 0.6 + 3.8 and Z
            // 0.8 - 0.044.
            box.Transform.Position = new System.Numerics.Vector3(i % 3 * 0.9f + i * 0.013f, 0.6f + i * 0.95f, i / 3 % 2 * 0.8f - i * 0.011f);
            box.Transform.Rotation = System.Numerics.Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.11f, 0);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
        }
    }

    private static System.Numerics.Vector3[] HeapAfter(bool sceneBefore)
    {
        var scenes = new SceneRegistry();
        scenes.Register(0, "before", _ =>
        {
            for (int i = 0; i < 300; i++)
            {
                var go = new GameObject("Block" + i);
                go.Transform.Position = new System.Numerics.Vector3(i * 3f, i % 7, 0);
                go.AddComponent<BoxCollider>();
                // Every tenth block gets a Rigidbody, so the earlier scene leaves 30 bodies as
                // well as 300 colliders.
                if (i % 10 == 0)
                {
                    go.AddComponent<Rigidbody>();
                }
            }
        });
        scenes.Register(1, "heap", Heap);
        using var host = new HeadlessHost(scenes);
        if (sceneBefore)
        {
            host.Start(0);
            host.Frames(30);
            SceneManager.LoadScene(1);
            // The requested load is carried out by this frame, so both branches enter the 240
            // frames below with the heap at its start.
            host.Frame();
        }
        else
        {
            host.Start(1);
        }
        host.Frames(240);
        return Enumerable.Range(0, 24).Select(i => host.Engine.World.Find("Box" + i)!.Transform.Position).ToArray();
    }

    [Fact]
    public void A_heap_of_boxes_falls_the_same_way_whatever_scene_came_before()
    {
        var direct = HeapAfter(sceneBefore: false);
        // The top box starts at 0.6 + 23 * 0.95 = 22.45, so a maximum below 12 shows that the
        // boxes moved; two heaps frozen in place would also be equal.
        Assert.True(direct.Select(p => p.Y).Max() < 12f, "the heap should have fallen");
        Assert.Equal(direct, HeapAfter(sceneBefore: true));
    }

    [Fact]
    public void A_scene_draws_the_same_random_numbers_and_counts_its_steps_from_its_own_start()
    {
        float[] direct, afterAnother;
        int directSteps, afterSteps;
        // The first host is disposed before the second is made, because Rng is reached through a
        // static member and not through a host.
        using (var host = Host())
        {
            host.Start(1);
            direct = [Rng.Value, Rng.Value, Rng.Value];
            // 0.01 s is shorter than a step of 1/60 s, so no step is due and the count stays at 0.
            host.Clock.Advance(0.01);
            host.Engine.RunFrame();
            directSteps = host.Engine.World.FindObjectOfType<StepCounter>()!.Steps;
        }
        using (var host = Host())
        {
            host.Start(0);
            // 0.01 s left over in the step accumulator when the load comes.
            host.Clock.Advance(0.01);
            SceneManager.LoadScene(1);
            host.Engine.RunFrame();
            afterAnother = [Rng.Value, Rng.Value, Rng.Value];
            // If the 0.01 s from the earlier scene were kept, the sum of 0.02 s would exceed 1/60
            // s and the counter would show 1 instead of 0.
            host.Clock.Advance(0.01);
            host.Engine.RunFrame();
            afterSteps = host.Engine.World.FindObjectOfType<StepCounter>()!.Steps;
        }
        Assert.Equal(direct, afterAnother);
        Assert.Equal(0, directSteps);
        Assert.Equal(directSteps, afterSteps);

        // And the seed still decides them.
        using var other = Host(seed: 6);
        other.Start(1);
        // Without this check, a generator that ignored its seed would pass the comparison above.
        Assert.NotEqual(direct, [Rng.Value, Rng.Value, Rng.Value]);
    }
}
