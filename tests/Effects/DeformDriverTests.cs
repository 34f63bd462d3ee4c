using System.Numerics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Platform.Vehicles;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Effects;

public class DeformDriverTests
{
    /// <summary>A camera 5 m above a 2 m square grid (0.25 m cells) that it looks straight down on, and the given pointer driver.</summary>
    private static HeadlessHost PointerScene<TDriver>(bool collisionDetection, string tag = "DeformableMesh") where TDriver : Behaviour, new() =>
        TestHost.WithScene(_ =>
        {
            var camera = new GameObject("Camera");
            camera.Transform.Position = new Vector3(0, 5, 0);
            camera.Transform.LookAt(Vector3.Zero);
            camera.AddComponent<Camera>();
            var mesh = MeshFactory.Plane(2f, 2f, 8, 8, "Clay");
            var clay = new GameObject("Clay") { Tag = tag };
            clay.AddComponent<MeshRenderer>(r => r.Mesh = mesh);
            clay.AddComponent<MeshCollider>(c => c.Mesh = mesh);
            clay.AddComponent<MeshDeformer>(d => d.collisionDetection = collisionDetection);
            new GameObject("Driver").AddComponent<TDriver>();
        });

    // A pixel off the window's centre: that ray meets the grid 8 mm from its centre vertex, not exactly on it.
    private static readonly Vector2 Pointer = new(641, 361);

    private static float CentreHeight() => GameObject.Find("Clay")!.GetComponent<MeshDeformer>()!.mesh!.Vertices[40].Y;

    // With the collider following the dent each ray meets the dented surface, so the centre vertex is in the first
    // ring every frame (the surface there tilts a little more each time, hence the looser match); without it the
    // ray keeps meeting the flat surface, further above the vertex each frame, and the drops shrink ring by ring.
    [Theory]
    [InlineData(true, 0.09f, 0.09f, 0.09f, 0.015f)]
    [InlineData(false, 0.09f, 0.08f, 0.06f, 0.002f)]
    public void Holding_the_button_on_one_spot_deepens_the_dent_every_frame(bool collisionDetection, float first, float second, float third, float tolerance)
    {
        using var host = PointerScene<IcosphereBehaviour>(collisionDetection);
        host.Frame();
        Assert.Equal(0f, CentreHeight()); // not pressed yet

        host.Engine.Input.SetPointer(Pointer, down: true);
        var drops = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            float before = CentreHeight();
            host.Frame();
            drops.Add(before - CentreHeight());
        }
        Assert.Equal(first, drops[0], 2e-3f);
        Assert.Equal(second, drops[1], tolerance);
        Assert.Equal(third, drops[2], tolerance);

        float dented = CentreHeight();
        host.Engine.Input.SetPointer(Pointer, down: false);
        host.Frames(3);
        Assert.Equal(dented, CentreHeight()); // released: the dent stays as it is
    }

    [Fact]
    public void The_mouse_driver_dents_deeper_and_wider_and_an_untagged_object_is_left_alone()
    {
        using (var host = PointerScene<MouseBehaviour>(true))
        {
            host.Engine.Input.SetPointer(Pointer, down: true);
            host.Frame();
            var v = GameObject.Find("Clay")!.GetComponent<MeshDeformer>()!.mesh!.Vertices;
            Assert.Equal(-0.9f, v[40].Y, 2e-3f);
            Assert.Equal(-0.2f, v[43].Y, 2e-3f); // 0.74 m off: ring 8
            Assert.Equal(0f, v[44].Y); // the grid's edge, 0.99 m off: beyond the last ring
        }
        using (var host = PointerScene<MouseBehaviour>(true, tag: "Untagged"))
        {
            host.Engine.Input.SetPointer(Pointer, down: true);
            int lines = Log.Count;
            host.Frames(3);
            Assert.All(GameObject.Find("Clay")!.GetComponent<MeshDeformer>()!.mesh!.Vertices, p => Assert.Equal(0f, p.Y));
            Assert.DoesNotContain(Log.LinesFrom(lines), l => l.StartsWith("MeshDeformer", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_rolling_weight_presses_a_rut_into_a_patch_down_to_its_bed_and_no_further()
    {
        GameObject? weight = null;
        MeshDeformer? mud = null;
        using var host = TestHost.WithScene(_ =>
        {
            var root = new GameObject("Lab").Transform;
            mud = EffectsPlacement.AddDeformablePatch(root, "Mud", Vector3.Zero, 6f, 4f, new Color(0.3f, 0.2f, 0.1f));
            weight = EffectsPlacement.AddRollingPresser(root, new Vector3(-1.5f, 1.2f, 0f));
        });
        var body = weight!.GetComponent<Rigidbody>()!;
        host.Advance(1); // dropped onto the mound, it presses a dent where it lands
        float startX = weight.Transform.Position.X;
        for (int i = 0; i < 90; i++)
        {
            body.AddForce(new Vector3(8f, 0, 0), ForceMode.Acceleration); // pushed along +x, out of its own dent
            host.Frame();
        }
        Assert.True(weight.Transform.Position.X > startX + 1f, $"the weight rolled from {startX} to {weight.Transform.Position.X}");

        var v = mud!.mesh!.Vertices;
        float top = 0.3f, bed = top - EffectsPlacement.PatchBedDepth;
        var pressed = v.Where(p => p.Y < top - 0.05f && MathF.Abs(p.X) < 2.2f && MathF.Abs(p.Z) < 0.5f).ToList();
        Assert.True(pressed.Count >= 6, $"{pressed.Count} vertices pressed along the track");
        Assert.True(pressed.Max(p => p.X) - pressed.Min(p => p.X) >= 1f, "a rut, not just the landing dent");
        Assert.All(v.Where(p => MathF.Abs(p.Z) is > 0.9f and < 1.2f && MathF.Abs(p.X) < 2f), p => Assert.Equal(top, p.Y, 1e-4f)); // away from the track: untouched
        Assert.InRange(weight.Transform.Position.Y, bed + 0.35f - 0.05f, top + 0.35f); // on the bed at worst, never through it
        Assert.Contains(Log.Lines, l => l.StartsWith("MeshDeformer Mud: vertex", StringComparison.Ordinal));
    }
}

public class WheelRutTests
{
    [Fact]
    public void A_truck_driven_through_a_mud_patch_leaves_ruts_along_its_wheels_tracks_and_rides_on_the_bed()
    {
        MeshDeformer? mud = null;
        Vehicle? truck = null;
        using var host = TestHost.WithScene(_ =>
        {
            var ground = new GameObject("Ground");
            var plane = MeshFactory.Plane(80, 80, 4, 4);
            ground.AddComponent<MeshRenderer>(r => r.Mesh = plane);
            ground.AddComponent<MeshCollider>(c => c.Mesh = plane);
            mud = EffectsPlacement.AddDeformablePatch(ground.Transform, "Mud", new Vector3(0, 0, -10), 5f, 8f, new Color(0.3f, 0.2f, 0.1f));
            var go = new GameObject("Truck");
            go.Transform.Position = new Vector3(0, 1, 5);
            truck = go.AddComponent<Vehicle>(v => v.ReadsPlayerInput = false);
            EffectsPlacement.AddWheelPressers(truck);
        });
        host.Advance(1);
        var before = mud!.mesh!.Vertices.ToArray();
        float lowest = float.MaxValue;
        // Half throttle through mud: the soft ground drags, so the crossing takes a few seconds.
        for (int i = 0; i < 420; i++)
        {
            truck!.Drive(new DrivingInput { Throttle = 0.5f });
            host.Frame();
            foreach (var w in truck.Wheels)
            {
                if (w.Grounded && MathF.Abs(w.ContactPoint.Z + 10f) < 2.5f)
                {
                    lowest = MathF.Min(lowest, w.ContactPoint.Y);
                }
            }
        }
        Assert.True(truck!.Transform.Position.Z < -16f, $"the truck drove across: it reached z = {truck.Transform.Position.Z}");

        var v = mud.mesh.Vertices;
        var pressed = v.Where((p, i) => p.Y < before[i].Y - 0.05f).ToList();
        Assert.True(pressed.Count > 20, $"{pressed.Count} vertices pressed");
        // Two tracks, one under each side's wheels, and the strip between them untouched.
        Assert.Contains(pressed, p => MathF.Abs(p.X + 0.88f) < 0.4f);
        Assert.Contains(pressed, p => MathF.Abs(p.X - 0.88f) < 0.4f);
        Assert.DoesNotContain(pressed, p => MathF.Abs(p.X) < 0.2f);
        // The wheels sank into the mound but no deeper than its bed.
        float bed = 0.3f - EffectsPlacement.PatchBedDepth;
        Assert.InRange(lowest, bed - 0.02f, 0.25f);
    }
}
