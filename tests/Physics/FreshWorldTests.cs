using Jitter2.Collision.Shapes;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;

namespace OffroadStunts.Tests.Physics;

/// <summary>
/// Every scene that replaces all bodies starts on a library world numbered from zero; the world made with the
/// engine serves the first scene only while it is as new.
/// </summary>
public class FreshWorldTests
{
    private static void Build(Scene _)
    {
        var crate = new GameObject("Crate");
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<BoxCollider>();
    }

    public static TheoryData<string> WhatHappensFirst => ["nothing", "a shape drawn", "frames stepped", "a scene before"];

    [Theory]
    [MemberData(nameof(WhatHappensFirst))]
    public void A_scene_numbers_its_bodies_from_zero_and_keeps_the_engines_world_only_while_it_is_new(string first)
    {
        var scenes = new SceneRegistry();
        scenes.Register(0, "empty", _ => { });
        scenes.Register(1, "crate", Build);
        using var host = new HeadlessHost(scenes);
        var made = host.Engine.Physics.LibraryWorld;
        switch (first)
        {
            case "a shape drawn":
                // Another world's shape (a test's, a tool's) takes a number from the library's counter.
                _ = new BoxShape(1f);
                break;
            case "frames stepped":
                host.Start(0);
                host.Frames(3);
                break;
            case "a scene before":
                host.Start(1);
                host.Frames(1);
                break;
        }
        host.Start(1);
        var crate = host.Engine.World.FindObjectOfType<Rigidbody>()!;

        using var plain = new HeadlessHost(scenes);
        plain.Start(1);
        var expected = plain.Engine.World.FindObjectOfType<Rigidbody>()!.Body!.RigidBodyId;
        Assert.Equal(expected, crate.Body!.RigidBodyId);
        Assert.Equal(first == "nothing", ReferenceEquals(made, host.Engine.Physics.LibraryWorld));
    }
}
