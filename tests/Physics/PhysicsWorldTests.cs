/*
 * Exercises the physics layer by building small scenes in a headless host, running whole frames
 * and then reading back transforms, hook counts, log lines or ray hits. The scene callback makes
 * the objects, and tests pick them up later by captured variable or by name through
 * GameObject.Find, so the names in a scene are part of the test. Small private behaviours sit on
 * those objects to count, record, throw or push when a hook reaches them. The heavier ray tests
 * put the same ray through several query paths and require the same bits from each.
 * PhysicsWorld.Current and Engine.Current are reached statically, so a test has to create its host
 * before it touches them.
 */
using System.Globalization;
using System.Numerics;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Physics;

/// <summary>
/// The expected numbers rest on one frame being one physics step at normal time scale, with sixty
/// steps to the second. That is why 60 frames of a 5 m/s² push are expected to give about 5 m/s.
/// </summary>
public class PhysicsWorldTests
{
    /// <summary>
    /// Counts what the hooks of its own object hear. The counters only go up, so a test that asks
    /// whether reporting has stopped takes a snapshot first and compares against it.
    /// </summary>
    private sealed class TriggerCounter : Behaviour
    {
        public int Enters;
        public int Stays;
        /// <summary>
        /// Gets one entry per enter, in order of arrival. Comparing it with a one-element list
        /// therefore checks who came in and that nobody else did.
        /// </summary>
        public readonly List<string> EnteredTags = new();

        public override void OnTriggerEnter(Collider other)
        {
            Enters++;
            EnteredTags.Add(other.Tag);
        }

        public override void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>
    /// Keeps the latest contact its object was told of, as seen from that object's side, so one
    /// recorder on each of two touching bodies shows how the normal differs between them.
    /// </summary>
    private sealed class ContactRecorder : Behaviour
    {
        public int Calls;
        public ContactPoint Last;

        public override void OnCollisionStay(Collision collision)
        {
            Calls++;
            // A call without contact points still counts, but leaves Last at the previous one;
            // indexing the empty list would throw inside the hook.
            if (collision.Contacts.Count > 0)
            {
                Last = collision.Contacts[0];
            }
        }
    }

    /// <summary>
    /// Fails inside a hook on purpose, so that a test can see whether the exception stays out of
    /// the physics step.
    /// </summary>
    private sealed class Thrower : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Builds a 100 by 100 m slab whose top face lies at the given y. It returns the object so a
    /// caller can add a recorder or set its layer.
    /// </summary>
    private static GameObject Ground(float y = 0)
    {
        var ground = new GameObject("Ground");
        // The slab is 1 m thick, so its centre goes half a metre below the wanted surface: for y =
        // 0 the centre is at -0.5 and the top at 0. A 1 m box at rest on it then has its centre at
        // 0.5, the height many tests look for.
        ground.Transform.Position = new Vector3(0, y - 0.5f, 0);
        ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(100, 1, 100));
        return ground;
    }

    /// <summary>
    /// Both objects sit at the origin from the start, so the overlap begins in the first step and
    /// lasts through the last. Enter and stay are both reported in that first step, which is why 30
    /// steps give one enter and 30 stays, not 29.
    /// </summary>
    [Fact]
    public void Trigger_gets_enter_once_and_stay_every_step_on_both_sides()
    {
        // Assigned inside the scene callback, which has run by the time WithScene returns; the
        // null-forgiving marks further down depend on that.
        TriggerCounter? zone = null, visitor = null;
        using var host = TestHost.WithScene(_ =>
        {
            var box = new GameObject("Zone") { Tag = "Water" };
            box.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 4, 4); c.IsTrigger = true; });
            zone = box.AddComponent<TriggerCounter>();

            var ball = new GameObject("Ball") { Tag = "Player" };
            // Without gravity the ball has no reason to leave the zone, so every step must count,
            // and the exact zero position checked at the end can hold.
            ball.AddComponent<Rigidbody>(r => r.UseGravity = false);
            ball.AddComponent<SphereCollider>();
            visitor = ball.AddComponent<TriggerCounter>();
        });
        var world = PhysicsWorld.Current;
        // Taken as a baseline, so steps run while the host was starting up would not upset the
        // count.
        long before = world.StepCount;
        host.Frames(30);
        long steps = world.StepCount - before;

        Assert.Equal(30, steps);
        Assert.Equal(1, zone!.Enters);
        Assert.Equal(steps, zone.Stays);
        Assert.Equal(["Player"], zone.EnteredTags);
        Assert.Equal(1, visitor!.Enters);
        Assert.Equal(["Water"], visitor.EnteredTags);
        Assert.Equal(steps, visitor.Stays);
        // Bodies pass through triggers: the ball has not been pushed out.
        Assert.Equal(Vector3.Zero, GameObject.Find("Ball")!.Transform.Position);
    }

    /// <summary>
    /// The ball is moved by writing its transform, so this also checks that a body follows such a
    /// write: out to x = 10, where the zone cannot reach it, and back to the centre.
    /// </summary>
    [Fact]
    public void Leaving_and_coming_back_enters_again_and_deactivated_trigger_stops_reporting()
    {
        TriggerCounter? zone = null;
        using var host = TestHost.WithScene(_ =>
        {
            var box = new GameObject("Zone");
            box.AddComponent<BoxCollider>(c => c.IsTrigger = true);
            zone = box.AddComponent<TriggerCounter>();
            var ball = new GameObject("Ball");
            ball.AddComponent<Rigidbody>(r => r.UseGravity = false);
            ball.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        });
        var ball = GameObject.Find("Ball")!;
        host.Frames(5);
        ball.Transform.Position = new Vector3(10, 0, 0);
        host.Frames(5);
        // Read five frames after the move, not at once, so a last stay reported around the moment
        // of leaving is tolerated. From here on the count must stand still.
        int staysOutside = zone!.Stays;
        host.Frames(5);
        Assert.Equal(staysOutside, zone.Stays);
        ball.Transform.Position = Vector3.Zero;
        host.Frames(5);
        // One enter for starting inside and one for coming back. A pair remembered from the first
        // visit would leave this at 1.
        Assert.Equal(2, zone.Enters);

        GameObject.Find("Zone")!.SetActive(false);
        // Read straight after switching off, with no frame in between, so not even one late stay
        // is allowed.
        int stays = zone.Stays;
        host.Frames(5);
        Assert.Equal(stays, zone.Stays);
    }

    /// <summary>
    /// Each case names what is done to the collider while its object is off, and how many enters
    /// are due once it is switched on. The state at the moment of switching on must count, not the
    /// state the body was made with.
    /// </summary>
    [Theory]
    [InlineData("as made", 1)]
    [InlineData("grown while off", 1)]
    [InlineData("made solid while off", 0)]
    public void A_trigger_switched_on_later_reports_nothing_before_and_is_what_its_collider_is_by_then(string change, int enters)
    {
        // A volume that starts switched off (the next checkpoint) has its body made with the scene, kept aside.
        TriggerCounter? zone = null;
        BoxCollider? box = null;
        GameObject? go = null;
        using var host = TestHost.WithScene(_ =>
        {
            go = new GameObject("Zone");
            box = go.AddComponent<BoxCollider>(c => c.IsTrigger = true);
            zone = go.AddComponent<TriggerCounter>();
            go.SetActive(false);
            var ball = new GameObject("Ball");
            // The default box is 1 m wide and reaches x = 0.5, while a ball of radius 0.2 at 1.5
            // starts at 1.3, so the two do not touch. Grown to 4 m the box reaches 2 and covers
            // the ball: an enter then proves the new size was taken up.
            ball.Transform.Position = new Vector3(change == "grown while off" ? 1.5f : 0, 0, 0);
            ball.AddComponent<Rigidbody>(r => r.UseGravity = false);
            ball.AddComponent<SphereCollider>(c => c.Radius = 0.2f);
        });
        host.Frames(5);
        // Checked once before the change and once after it, because editing a collider that is
        // switched off must not bring its body into the world early.
        Assert.Equal(0, zone!.Enters);
        switch (change)
        {
            case "grown while off":
                box!.Size = new Vector3(4, 4, 4);
                break;
            case "made solid while off":
                box!.IsTrigger = false;
                break;
        }
        host.Frames(5);
        Assert.Equal(0, zone.Enters);

        go!.SetActive(true);
        host.Frames(5);
        Assert.Equal(enters, zone.Enters);
        if (change == "made solid while off")
        {
            Assert.NotEqual(Vector3.Zero, GameObject.Find("Ball")!.Transform.Position); // pushed out of the solid box
        }
    }

    /// <summary>
    /// Two things must hold together: the log names the hook, the object, the behaviour and the
    /// exception, and the ball goes on falling. The ball starts inside the zone, so the throw comes
    /// early in the ten frames and a step cut short by it would show in the ball's height.
    /// </summary>
    [Fact]
    public void Hook_that_throws_is_logged_and_the_step_goes_on()
    {
        using var host = TestHost.WithScene(_ =>
        {
            var box = new GameObject("Zone");
            box.AddComponent<BoxCollider>(c => c.IsTrigger = true);
            box.AddComponent<Thrower>();
            var ball = new GameObject("Ball");
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<SphereCollider>();
        });
        host.Frames(10);
        Assert.Contains(host.LogLines, l => l.Contains("TriggerEnter of Zone (Thrower) failed: InvalidOperationException: boom", StringComparison.Ordinal));
        Assert.True(GameObject.Find("Ball")!.Transform.Position.Y < -0.1f, "the ball kept falling");
    }

    [Fact]
    public void Kinematic_fully_frozen_body_does_not_move_under_force()
    {
        using var host = TestHost.WithScene(_ =>
        {
            var go = new GameObject("Crate");
            go.Transform.Position = new Vector3(1, 5, 2);
            go.AddComponent<Rigidbody>(r => r.Mass = 50);
            go.AddComponent<BoxCollider>();
        });
        var rb = GameObject.Find("Crate")!.GetComponent<Rigidbody>()!;
        // The crate falls freely first, so it carries a real downward velocity when it is made
        // kinematic. The zero velocity checked at the end shows that this was dropped too, not
        // just that the pushes were ignored.
        host.Frames(10);
        rb.IsKinematic = true;
        rb.Constraints = RigidbodyConstraints.FreezeAll;
        // Read after both switches and compared exactly later: even a rounding-sized drift over
        // the 60 frames fails the test.
        var held = rb.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            // A plain force, a velocity change and a torque are all tried in every frame, because
            // each could reach the body by a different way.
            rb.AddForce(new Vector3(1e5f, 1e5f, 0));
            rb.AddForce(Vector3.UnitZ * 40, ForceMode.VelocityChange);
            rb.AddTorque(Vector3.One * 1e4f);
            host.Frame();
        }
        Assert.Equal(held, rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    /// <summary>
    /// There is no ground here and gravity stays on, so a height of 0 after half a second shows the
    /// frozen axis holding against gravity, not just against the push.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionY, 1)]
    [InlineData(RigidbodyConstraints.FreezeAll, 0)]
    public void Frozen_axes_hold_a_dynamic_body(RigidbodyConstraints constraints, int expectedMovingAxes)
    {
        using var host = TestHost.WithScene(_ =>
        {
            var go = new GameObject("Crate");
            go.AddComponent<Rigidbody>(r => r.Constraints = constraints);
            go.AddComponent<BoxCollider>();
        });
        var rb = GameObject.Find("Crate")!.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 30; i++)
        {
            rb.AddForce(new Vector3(3, 0, 0), ForceMode.Acceleration);
            host.Frame();
        }
        var p = rb.Transform.Position;
        Assert.Equal(0f, p.Y, 4);
        // The free axis should have gone about ½ · 3 · 0.5² = 0.375 m, well past the 0.1 m limit.
        // The result is turned into 1 or 0 so both cases share one assertion.
        Assert.Equal(expectedMovingAxes, p.X > 0.1f ? 1 : 0);
    }

    /// <summary>
    /// The masses run from half a kilogram to four tonnes; a push that was divided by mass, or
    /// scaled by it twice, would miss the narrow range in at least one case.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(80f)]
    [InlineData(4000f)]
    public void Acceleration_gives_the_same_velocity_change_whatever_the_mass(float mass)
    {
        using var host = TestHost.WithScene(_ =>
        {
            var go = new GameObject("Body");
            go.AddComponent<Rigidbody>(r => { r.Mass = mass; r.UseGravity = false; r.AngularDrag = 0; });
            go.AddComponent<SphereCollider>();
        });
        var rb = GameObject.Find("Body")!.GetComponent<Rigidbody>()!;
        host.Frame();
        for (int i = 0; i < 60; i++)
        {
            rb.AddForce(new Vector3(0, 0, 5), ForceMode.Acceleration);
            host.Frame();
        }
        // 5 m/s² for one second, less the library's tiny default damping.
        Assert.InRange(rb.Velocity.Z, 4.8f, 5.01f);
        Assert.Equal(0f, rb.Velocity.X, 4);
    }

    /// <summary>
    /// This body has no collider at all, so it also shows that a bare Rigidbody is simulated.
    /// </summary>
    [Fact]
    public void Force_scales_with_mass_and_impulse_acts_at_once()
    {
        using var host = TestHost.WithScene(_ =>
        {
            var go = new GameObject("Body");
            go.AddComponent<Rigidbody>(r => { r.Mass = 10; r.UseGravity = false; });
        });
        var rb = GameObject.Find("Body")!.GetComponent<Rigidbody>()!;
        // 20 N·s on 10 kg is 2 m/s. It is read before a frame has run, so the impulse must change
        // the velocity at the call and not wait for the next step.
        rb.AddForce(new Vector3(20, 0, 0), ForceMode.Impulse);
        Assert.Equal(2f, rb.Velocity.X, 3);
        rb.Velocity = Vector3.Zero;
        for (int i = 0; i < 60; i++)
        {
            rb.AddForce(new Vector3(10, 0, 0));
            host.Frame();
        }
        // 10 N on 10 kg is 1 m/s², so one second gives just under 1 m/s once damping has taken its
        // share.
        Assert.InRange(rb.Velocity.X, 0.95f, 1.0f);
    }

    /// <summary>
    /// NaN stands beside zero and the negative mass because each ordered comparison with it is
    /// false: a check written as mass &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void Bad_mass_is_logged_and_falls_back_to_one_kilogram(float mass)
    {
        using var host = TestHost.WithScene(_ =>
        {
            var go = new GameObject("Body");
            go.AddComponent<Rigidbody>(r => r.Mass = mass);
            go.AddComponent<BoxCollider>();
        });
        host.Frames(3);
        var rb = GameObject.Find("Body")!.GetComponent<Rigidbody>()!;
        Assert.Equal(1f, rb.Mass);
        Assert.Contains(host.LogLines, l => l.Contains("Rigidbody on Body: mass", StringComparison.Ordinal) && l.Contains("using 1 kg", StringComparison.Ordinal));
        // This also rules out a broken pose, since a NaN height would make the comparison false.
        Assert.True(rb.Transform.Position.Y < 0, "the body still falls");
    }

    /// <summary>
    /// An empty mesh is reported through the log and not by an exception, and the scene must still
    /// answer queries afterwards. The ray goes straight through the object's position and must come
    /// back with nothing.
    /// </summary>
    [Fact]
    public void Mesh_without_triangles_is_logged_and_collides_with_nothing()
    {
        using var host = TestHost.WithScene(_ =>
        {
            var go = new GameObject("Empty");
            go.AddComponent<MeshCollider>(c => c.Mesh = new Mesh("nothing", [], [], [], []));
        });
        host.Frames(2);
        Assert.Contains(host.LogLines, l => l.Contains("MeshCollider on Empty: mesh nothing has no triangles", StringComparison.Ordinal));
        // Inside this namespace the bare word Physics names the test namespace itself, so the
        // static class has to be written out in full here and in the tests below.
        Assert.False(OffroadStunts.Platform.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 100, out _));
    }

    /// <summary>
    /// One height function both builds the mesh and gives the expected answer, and the terrain
    /// object is raised by 1 m so its transform must be applied too. At (0, 0) the height is 2, so
    /// the hit is due at y = 3, 47 m below the start.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(13.3f, -7.1f)]
    [InlineData(-40f, 35f)]
    public void Ray_from_above_hits_the_terrain_at_its_height(float x, float z)
    {
        static float Height(float px, float pz) => 3f * MathF.Sin(px * 0.1f) + 2f * MathF.Cos(pz * 0.13f);
        using var host = TestHost.WithScene(_ =>
        {
            var terrain = new GameObject("Terrain");
            terrain.Transform.Position = new Vector3(0, 1, 0);
            terrain.AddComponent<MeshCollider>(c => c.Mesh = MeshFactory.Heightmap(200, 200, 0.5f, 0.5f, Height));
        });
        Assert.True(OffroadStunts.Platform.Physics.Physics.Raycast(new Vector3(x, 50, z), -Vector3.UnitY, 100f, out var hit));
        // Within the flat triangles' error of the curved surface, 0.5 m cells.
        Assert.Equal(1f + Height(x, z), hit.Point.Y, 1);
        // The direction is a unit vector straight down, so the distance is just the drop in
        // height.
        Assert.Equal(50f - hit.Point.Y, hit.Distance, 3);
        // The steepest slopes are 3 · 0.1 = 0.3 along x and 2 · 0.13 = 0.26 along z, so the
        // surface normal keeps a Y of at least about 0.93. A lower or negative value would mean a
        // wrong or flipped normal.
        Assert.True(hit.Normal.Y > 0.8f);
        Assert.Equal("Terrain", hit.Collider.Name);
        // A 20 m ray from y = 50 ends at 30, far above the highest possible ground at 1 + 5 = 6,
        // so the length must cut the query off.
        Assert.False(OffroadStunts.Platform.Physics.Physics.Raycast(new Vector3(x, 50, z), -Vector3.UnitY, 20f, out _));
    }

    /// <summary>
    /// The trigger hangs between the ray's start and the ground. The first query must pass it and
    /// report the ground's top at 0; the second asks for triggers and must stop at the box's upper
    /// face, 3 + 0.5 = 3.5.
    /// </summary>
    [Fact]
    public void Rays_skip_triggers_and_hit_boxes_on_their_faces()
    {
        using var host = TestHost.WithScene(_ =>
        {
            Ground();
            var t = new GameObject("Trigger");
            t.Transform.Position = new Vector3(0, 3, 0);
            t.AddComponent<BoxCollider>(c => c.IsTrigger = true);
        });
        Assert.True(OffroadStunts.Platform.Physics.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Equal("Ground", hit.Collider.Name);
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.True(OffroadStunts.Platform.Physics.Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), out hit, includeTriggers: true));
        Assert.Equal("Trigger", hit.Collider.Name);
        Assert.Equal(3.5f, hit.Point.Y, 3);
    }

    /// <summary>Terrain as a mesh, a turned height field over part of it, boxes (some triggers), a ball on a body, and a box off the terrain.</summary>
    private static void RayScene()
    {
        var terrain = new GameObject("Terrain");
        terrain.AddComponent<MeshCollider>(c => c.Mesh = MeshFactory.Heightmap(24, 24, 2f, 2f, static (x, z) => MathF.Sin(x * 0.4f) * 1.5f + MathF.Cos(z * 0.3f)));
        // A turned height field over part of it: our query stops its walk at the end of the ray, the library's does not.
        var field = new GameObject("Field");
        field.Transform.Position = new Vector3(-6, 1.5f, 4);
        field.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.05f, 0);
        field.AddComponent<HeightFieldCollider>(c => c.Field = HeightField.Sample(14, 10, 1.5f, new Vector2(-10, -7), static (x, z) => MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.5f)));
        for (int i = 0; i < 12; i++)
        {
            var box = new GameObject("Box " + i);
            // The boxes run from x = -18 to 15 in steps of 3, while height and z cycle with
            // different periods: box 0 is at (-18, 2, -8) and box 11 at (15, 4, 7). This spreads
            // them over the terrain without random numbers, so each test gets the same scene.
            box.Transform.Position = new Vector3(i * 3 - 18, 2 + i % 3, (i % 4) * 5 - 8);
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.7f, i * 0.2f, 0);
            // Boxes 0, 5 and 10 become triggers, so a query that includes triggers can differ from
            // one that does not.
            box.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1 + i % 2, 1, 2); c.IsTrigger = i % 5 == 0; });
        }
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(2, 6, 2);
        ball.AddComponent<SphereCollider>(c => c.Radius = 1.5f);
        // The body is what lets the ray tests pass this ball as the one to ignore.
        ball.AddComponent<Rigidbody>();
        // Off the terrain: rays a hair beside its faces miss it, and some of them meet it a hair to the side.
        var beside = new GameObject("Beside");
        // Its faces lie at x = 39 and 41 and z = -1 and 1, with the top at y = 4. The ray tests
        // aim by these numbers, so moving or resizing the box means changing them as well.
        beside.Transform.Position = new Vector3(40, 3, 0);
        beside.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 2, 2));
    }

    /// <summary>
    /// Each round sends four rays with one shared direction and length through the batch query,
    /// then each ray alone, then each through the library's own walk. All three must agree on
    /// whether there was a hit and, where there was, on the distance down to the last bit.
    /// </summary>
    [Fact]
    public void Rays_cast_together_find_what_each_finds_alone()
    {
        using var host = TestHost.WithScene(_ => RayScene());
        host.Frame();
        var world = Engine.Current.Physics;
        var ball = GameObject.Find("Ball")!.GetComponent<Rigidbody>();
        // The fixed seed makes a failure message such as "ray 12.3" repeatable. Every draw moves
        // the sequence on, so adding or reordering a call to random or R changes all later rays
        // and may shift the totals checked at the end.
        var random = new Random(11);
        float R(float size) => (float)(random.NextDouble() * 2 - 1) * size;
        var origins = new Vector3[4];
        var hits = new RaycastHit[4];
        var found = new bool[4];
        int met = 0, missed = 0;
        for (int i = 0; i < 1500; i++)
        {
            // Four wheels round a centre, looking down their tilted up axis; some by the box off the terrain, a hair beside its faces.
            var centre = i % 10 == 0 ? new Vector3(41 + (i % 7) * 2e-4f, 4.6f, R(0.5f)) : new Vector3(R(24), 2.5f + R(3), R(24));
            var down = i % 10 == 0 ? -Vector3.UnitY : Vector3.Normalize(new Vector3(R(0.4f), -1, R(0.4f)));
            for (int w = 0; w < 4; w++)
            {
                // The index picks a corner: 0 is left front in the negative z direction, 1 its
                // right neighbour, 2 and 3 the pair at positive z. In every tenth round the
                // offsets shrink a thousandfold, so 0.9 m becomes 0.9 mm and the four rays
                // straddle the box face at x = 41.
                origins[w] = centre + new Vector3(w % 2 == 0 ? -0.9f : 0.9f, 0, w < 2 ? -1.4f : 1.4f) * (i % 10 == 0 ? 1e-3f : 1f);
            }
            float reach = 0.5f + (float)random.NextDouble() * 3f;
            var ignore = i % 2 == 0 ? ball : null;
            // The two result arrays are reused from round to round, so an entry in hits is read
            // below only after found has said that this ray met something.
            world.Raycasts(origins, down, reach, hits, found, ignore);
            for (int w = 0; w < 4; w++)
            {
                bool alone = world.Raycast(origins[w], down, reach, out var hit, ignore: ignore);
                Assert.True(alone == found[w], $"ray {i}.{w}: together {found[w]}, alone {alone}");
                // A short ray alone goes the way rays together go: both are held to the library's walk with its retry.
                bool library = world.QueryRay(origins[w], Vector3.Normalize(down), reach, false, ignore, byLibrary: true, out var shape, out _, out float lambda, retry: true);
                Assert.True(library == alone, $"ray {i}.{w}: alone {alone}, the library's {library}");
                if (library)
                {
                    // The library answers with a shape and the game's query with a collider, and
                    // one object may own many shapes, such as a mesh's triangles. The check is
                    // therefore that the shape is among those of the hit object.
                    Assert.Contains((Jitter2.Collision.Shapes.RigidBodyShape)shape!, world.ShapesOf(hit.Collider.GameObject));
                    // Comparing the raw bits leaves no room for a tolerance: a distance one
                    // rounding step away fails.
                    Assert.Equal(BitConverter.SingleToInt32Bits(lambda), BitConverter.SingleToInt32Bits(hit.Distance));
                }
                if (alone)
                {
                    met++;
                    Assert.Same(hit.Collider, hits[w].Collider);
                    Assert.Equal(BitConverter.SingleToInt32Bits(hit.Distance), BitConverter.SingleToInt32Bits(hits[w].Distance));
                    Assert.Equal(hit.Normal, hits[w].Normal);
                    Assert.Equal(hit.Point, hits[w].Point);
                }
                else
                {
                    missed++;
                }
            }
        }
        // Of the 6000 rays more than a thousand must hit and more than a thousand must miss, or
        // the agreement above would say little about one of the two outcomes.
        Assert.True(met > 1000 && missed > 1000, $"{met} rays met something and {missed} nothing");
        // Four rays with room for three hits must be refused with exactly this exception type; a
        // derived one would not satisfy Assert.Throws.
        Assert.Throws<ArgumentException>(() => world.Raycasts(origins, -Vector3.UnitY, 1f, hits.AsSpan(0, 3), found));
    }

    [Fact]
    public void Rays_cast_together_over_overlapping_grounds_find_what_each_finds_alone()
    {
        // Slabs whose tops lie level with or a hair from each other's, and a turned block whose box starts above a slab
        // it lies below: the nearer hit is not always in the box the ray enters first, and level tops tie.
        using var host = TestHost.WithScene(_ =>
        {
            for (int i = 0; i < 6; i++)
            {
                var slab = new GameObject("Slab " + i);
                // Slabs 2 and 5 stand 0.2 mm higher than the rest. At 4 m wide and 1.5 m apart,
                // neighbours overlap, so a ray often has level tops and a slightly nearer one to
                // choose between.
                slab.Transform.Position = new Vector3(i * 1.5f, i % 3 == 2 ? 2e-4f : 0f, 0);
                slab.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 1, 4));
            }
            var block = new GameObject("Block");
            block.Transform.Position = new Vector3(4, -1.2f, 0);
            // Turned by 45 degrees, the 3 m block reaches 1.5 · √2 ≈ 2.12 m above its centre, so
            // its bounding box tops out near y = 0.92 while the slab tops are at about 0.5. Its
            // faces slope down from the edge at x = 4 and sink below the slabs some 0.42 m to
            // either side.
            block.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
            block.AddComponent<BoxCollider>(c => c.Size = new Vector3(3, 3, 3));
        });
        host.Frame();
        var world = Engine.Current.Physics;
        var random = new Random(5);
        var origins = new Vector3[4];
        var hits = new RaycastHit[4];
        var found = new bool[4];
        var met = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < 400; i++)
        {
            // With the corner offsets added, x runs from about -2.4 to 9.4 over slabs that span -2
            // to 9.5, so a few rays pass the left end and miss. The start at 1.2 lies above the
            // block's edge, and the 2 m reach ends well below the slab tops.
            var centre = new Vector3((float)random.NextDouble() * 10 - 1.5f, 1.2f, (float)random.NextDouble() * 2 - 1);
            for (int w = 0; w < 4; w++)
            {
                origins[w] = centre + new Vector3(w % 2 == 0 ? -0.9f : 0.9f, 0, w < 2 ? -0.6f : 0.6f);
            }
            world.Raycasts(origins, -Vector3.UnitY, 2f, hits, found);
            for (int w = 0; w < 4; w++)
            {
                bool alone = world.Raycast(origins[w], -Vector3.UnitY, 2f, out var hit);
                Assert.True(alone == found[w], $"ray {i}.{w}: together {found[w]}, alone {alone}");
                bool library = world.QueryRay(origins[w], -Vector3.UnitY, 2f, false, null, byLibrary: true, out var shape, out _, out float lambda, retry: true);
                Assert.True(library == alone, $"ray {i}.{w}: alone {alone}, the library's {library}");
                if (library)
                {
                    Assert.Contains((Jitter2.Collision.Shapes.RigidBodyShape)shape!, world.ShapesOf(hit.Collider.GameObject));
                    Assert.Equal(BitConverter.SingleToInt32Bits(lambda), BitConverter.SingleToInt32Bits(hit.Distance));
                }
                if (alone)
                {
                    Assert.Same(hit.Collider, hits[w].Collider);
                    Assert.Equal(BitConverter.SingleToInt32Bits(hit.Distance), BitConverter.SingleToInt32Bits(hits[w].Distance));
                    met.Add(hit.Collider.GameObject.Name);
                }
            }
        }
        // There are seven objects to meet, six slabs and the block. Asking for six makes sure that
        // ties and near ties across the whole row were really tried.
        Assert.True(met.Count >= 6, $"the rays met only {string.Join(", ", met)}");
    }

    /// <summary>
    /// Holds the game's own ray query to the library's: same shape, same distance bits and same
    /// normal for each ray, both with and without the sideways retry.
    /// </summary>
    [Fact]
    public void Ray_query_finds_what_the_physics_library_finds_to_the_bit()
    {
        using var host = TestHost.WithScene(_ => RayScene());
        host.Frame();
        var world = Engine.Current.Physics;
        var ball = GameObject.Find("Ball")!.GetComponent<Rigidbody>();
        var random = new Random(7);
        float R(float size) => (float)(random.NextDouble() * 2 - 1) * size;
        int hits = 0, sideHits = 0;
        for (int i = 0; i < 6032; i++)
        {
            // Rays along an axis, rays down grid lines and vertices of the terrain (where triangles meet), and rays every way.
            var origin = i % 6 == 0 ? new Vector3(MathF.Round(R(20)) * 2, 8, MathF.Round(R(20)) * 2) : new Vector3(R(26), R(4) + 4, R(26));
            if (i >= 6000)
            {
                // Down past the box's +x and -z faces, 0.1 to 1.6 mm out.
                float off = (i % 16 + 1) * 1e-4f;
                // Since 6000 is a multiple of 16, the offset runs from 0.1 to 1.6 mm once for each
                // face: rays 6000 to 6015 pass the face at x = 41, and 6016 to 6031 the one at z =
                // -1.
                origin = i < 6016 ? new Vector3(41 + off, 8, 0.3f) : new Vector3(40.2f, 8, -1 - off);
            }
            // The last arm makes random directions; the small z offset keeps Normalize away from a
            // vector of three zero draws, which would give NaN.
            var direction = i >= 6000 ? -Vector3.UnitY : (i % 6) switch
            {
                0 or 1 => -Vector3.UnitY,
                2 => Vector3.UnitX,
                3 => Vector3.Normalize(new Vector3(1, -1, 0)),
                _ => Vector3.Normalize(new Vector3(R(1), R(1), R(1)) + new Vector3(0, 0, 1e-3f)),
            };
            // Every fifth ray has no end, so the query must also cope with an infinite length, and
            // not just with 0.5 to 40.5 m.
            float length = i % 5 == 0 ? float.PositiveInfinity : 0.5f + (float)random.NextDouble() * 40f;
            bool triggers = i % 3 == 0;
            var ignore = i % 2 == 0 ? ball : null;
            // Alone, and with the retry a hair to the side after a miss (which our query finds in the same walk).
            foreach (bool retry in (bool[])[false, true])
            {
                bool ours = world.QueryRay(origin, direction, length, triggers, ignore, byLibrary: false, out var shapeA, out var normalA, out float lambdaA, retry);
                bool theirs = world.QueryRay(origin, direction, length, triggers, ignore, byLibrary: true, out var shapeB, out var normalB, out float lambdaB, retry);
                Assert.True(theirs == ours, $"ray {i} (retry {retry}): ours {ours}, the library's {theirs}");
                if (theirs)
                {
                    // Each ray goes round twice, so it is counted in the pass without the retry
                    // and a ray that hits is not counted double.
                    hits += retry ? 0 : 1;
                    Assert.Same(shapeB, shapeA);
                    Assert.Equal(BitConverter.SingleToInt32Bits(lambdaB), BitConverter.SingleToInt32Bits(lambdaA));
                    Assert.Equal((normalB.X, normalB.Y, normalB.Z), (normalA.X, normalA.Y, normalA.Z));
                }
                // A hit with the retry but none without it means the ray slipped through at first
                // and was saved by the step to the side. The total proves that this path was taken
                // at all.
                if (retry && theirs && !world.QueryRay(origin, direction, length, triggers, ignore, byLibrary: true, out _, out _, out _))
                {
                    sideHits++;
                }
            }
        }
        // The lower bound keeps the test from agreeing mostly on misses, the upper one from having
        // hardly any misses among its 6032 rays.
        Assert.InRange(hits, 2000, 5900);
        Assert.True(sideHits > 0, "no ray here slipped between triangles and met them a hair to the side");
    }

    [Fact]
    public void Camera_ray_through_the_screen_centre_goes_along_the_camera_forward()
    {
        using var host = TestHost.WithScene(_ =>
        {
            Ground();
            var cam = new GameObject("Camera");
            cam.Transform.Position = new Vector3(0, 10, 10);
            cam.Transform.LookAt(Vector3.Zero);
            cam.AddComponent<Camera>();
        });
        // The camera stands at (0, 10, 10) and looks at the origin, where the ground's top face
        // passes. The ray through pixel (640, 360) of a 1280 by 720 screen must therefore strike
        // within a centimetre of the origin.
        var camera = OffroadStunts.Platform.Physics.Physics.MainCamera!;
        var ray = OffroadStunts.Platform.Physics.Physics.ScreenPointToRay(camera, new Vector2(640, 360), new Vector2(1280, 720));
        Assert.True(Vector3.Dot(ray.Direction, camera.Transform.Forward) > 0.9999f);
        Assert.True(OffroadStunts.Platform.Physics.Physics.Raycast(ray, out var hit));
        Assert.True(hit.Point.Length() < 0.01f);
        // Lower on the screen means nearer the camera's feet.
        var low = OffroadStunts.Platform.Physics.Physics.ScreenPointToRay(camera, new Vector2(640, 700), new Vector2(1280, 720));
        // Screen y grows downward, so pixel row 700 must give a steeper ray than row 360. A
        // flipped axis would still pass the centre checks above.
        Assert.True(low.Direction.Y < ray.Direction.Y);
    }

    [Fact]
    public void Main_camera_is_the_deepest_enabled_camera_on_an_active_object_and_the_earliest_object_wins_a_tie()
    {
        using var host = TestHost.WithScene(scene =>
        {
            _ = new GameObject("Early");
            var late = new GameObject("Late");
            late.AddComponent<Camera>(c => c.Depth = 1);
            new GameObject("Deep").AddComponent<Camera>(c => c.Depth = 5);
            var off = new GameObject("Off");
            off.AddComponent<Camera>(c => { c.Depth = 9; c.Enabled = false; });
            var hidden = new GameObject("Hidden");
            hidden.AddComponent<Camera>(c => c.Depth = 9);
            hidden.SetActive(false);
        });
        string Main() => OffroadStunts.Platform.Physics.Physics.MainCamera?.Name ?? "none";
        // Off and Hidden both have the greater depth of 9, but one camera is disabled and the
        // other's object inactive, which leaves Deep with 5 ahead of Late with 1.
        Assert.Equal("Deep", Main());

        var deep = GameObject.Find("Deep")!;
        GameObject.Destroy(deep.GetComponent<Camera>());
        // Destroying takes a frame to show, so the next answer is asked for after it. Changes made
        // by adding a camera or activating an object are checked below without a frame.
        host.Frame();
        Assert.Equal("Late", Main());

        // A camera added later to an object made earlier still stands where its object does.
        GameObject.Find("Early")!.AddComponent<Camera>(c => c.Depth = 1);
        Assert.Equal("Early", Main());

        // An object's first camera stands for it: a disabled one hides a second, enabled one behind it.
        GameObject.Find("Off")!.AddComponent<Camera>(c => c.Depth = 20);
        Assert.Equal("Early", Main());

        // Hidden is inactive until this call, so it is looked up through World.FindAny; once
        // active, the plain Find gets it two lines on.
        Engine.Current.World.FindAny("Hidden")!.SetActive(true);
        Assert.Equal("Hidden", Main());
        GameObject.Destroy(GameObject.Find("Hidden"));
        GameObject.Destroy(GameObject.Find("Early"));
        GameObject.Destroy(GameObject.Find("Late"));
        host.Frame();
        // Two objects with a past here remain: Deep has lost its camera, and Off is still
        // represented by its disabled first one, although its second is enabled.
        Assert.Equal("none", Main());
    }

    [Fact]
    public void Resting_box_reports_contacts_with_upward_normal_to_both_sides()
    {
        ContactRecorder? crate = null, floor = null;
        using var host = TestHost.WithScene(_ =>
        {
            floor = Ground().AddComponent<ContactRecorder>();
            var go = new GameObject("Crate");
            go.Transform.Position = new Vector3(0, 0.6f, 0);
            go.AddComponent<Rigidbody>(r => r.Mass = 20);
            go.AddComponent<BoxCollider>();
            crate = go.AddComponent<ContactRecorder>();
        });
        host.Frames(60);
        // The crate starts 0.1 m above its resting height and spends the first few of the 60 steps
        // falling, so the limit of 40 leaves room for that without accepting contacts that come
        // and go.
        Assert.True(crate!.Calls > 40);
        Assert.True(floor!.Calls > 40);
        // Each side gets the normal pointing towards itself: up for the crate, down for the floor.
        // A hook that handed both sides the same normal would fail one of these two checks.
        Assert.True(crate.Last.Normal.Y > 0.9f, $"normal towards the crate was {crate.Last.Normal}");
        Assert.True(floor.Last.Normal.Y < -0.9f, $"normal towards the floor was {floor.Last.Normal}");
        Assert.Equal(0f, crate.Last.Point.Y, 1);
        Assert.Equal(0.5f, GameObject.Find("Crate")!.Transform.Position.Y, 1);
    }

    [Fact]
    public void Ignored_layers_pass_through_each_other_while_rays_still_hit_both()
    {
        using var host = TestHost.WithScene(_ =>
        {
            Ground().Layer = 5;
            foreach (var (name, layer, x) in new[] { ("Ghost", 3, -2f), ("Crate", 0, 2f) })
            {
                var go = new GameObject(name) { Layer = layer };
                go.Transform.Position = new Vector3(x, 2f, 0);
                go.AddComponent<Rigidbody>();
                go.AddComponent<BoxCollider>();
            }
        });
        // Set after the scene is built but before the first frame, so objects that already exist
        // must obey it. The pair is read back the other way round below because the rule has no
        // direction.
        PhysicsWorld.Current.IgnoreLayerCollision(3, 5);
        Assert.True(PhysicsWorld.Current.GetIgnoreLayerCollision(5, 3));
        host.Frames(90);
        Assert.True(GameObject.Find("Ghost")!.Transform.Position.Y < -3f, "the ghost fell through the ground");
        Assert.Equal(0.5f, GameObject.Find("Crate")!.Transform.Position.Y, 1);
        // The ghost has sunk below the slab by now, so a ray down its column meets the ground
        // first. The ignored layer pair concerns bodies, not queries.
        Assert.True(PhysicsWorld.Current.Raycast(new Vector3(-2f, 5f, 0), -Vector3.UnitY, 20f, out var hit));
        Assert.Equal("Ground", hit.Collider.GameObject.Name);

        // Colliding again: the next object on that layer lands.
        PhysicsWorld.Current.IgnoreLayerCollision(3, 5, ignore: false);
        var late = new GameObject("Late") { Layer = 3 };
        late.Transform.Position = new Vector3(6f, 2f, 0);
        late.AddComponent<Rigidbody>();
        late.AddComponent<BoxCollider>();
        host.Frames(90);
        Assert.Equal(0.5f, late.Transform.Position.Y, 1);

        // Layer 40 is out of range and must end in a log line, not in an exception.
        PhysicsWorld.Current.IgnoreLayerCollision(3, 40);
        Assert.Contains(Log.Lines, l => l.Contains("physics layers are 0 to 31", StringComparison.Ordinal));
    }

    [Fact]
    public void Sleeping_body_holds_still_and_hears_nothing_until_a_force_or_a_falling_body_wakes_it()
    {
        TriggerCounter? zone = null;
        using var host = TestHost.WithScene(_ =>
        {
            Ground();
            var box = new GameObject("Zone");
            box.Transform.Position = new Vector3(0, 1, 0);
            box.AddComponent<BoxCollider>(c => { c.Size = new Vector3(6, 2, 6); c.IsTrigger = true; });
            zone = box.AddComponent<TriggerCounter>();
            foreach (var (name, x) in new[] { ("Sleeper", 0f), ("Pushed", 2f) })
            {
                var go = new GameObject(name);
                go.Transform.Position = new Vector3(x, 0.5f, 0);
                go.AddComponent<Rigidbody>();
                go.AddComponent<SphereCollider>();
            }
        });
        host.Frames(30);
        var sleeper = GameObject.Find("Sleeper")!.GetComponent<Rigidbody>()!;
        var pushed = GameObject.Find("Pushed")!.GetComponent<Rigidbody>()!;
        // Given a speed just before it is put to sleep, so holding still afterwards shows that
        // sleep stops motion and not merely that the ball had none.
        sleeper.Velocity = new Vector3(3, 0, 0);
        sleeper.Sleep();
        pushed.Sleep();
        host.Frames(2);
        Assert.True(sleeper.IsSleeping && pushed.IsSleeping);
        var at = sleeper.Transform.Position;
        // Both balls lie inside the zone, so an awake one would add a stay at each step. The count
        // standing still over 30 frames shows that sleeping bodies are left out.
        int stays = zone!.Stays;
        host.Frames(30);
        Assert.Equal(at, sleeper.Transform.Position);
        Assert.Equal(stays, zone.Stays);

        // At 5 m/s ten frames cover about 0.83 m, which leaves slack for friction above the 0.5 m
        // checked next.
        pushed.AddForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        host.Frames(10);
        Assert.False(pushed.IsSleeping);
        Assert.True(pushed.Transform.Position.Z > 0.5f, "the push moved it");
        Assert.True(zone.Stays > stays, "awake again, it is in the volume again");

        var falling = new GameObject("Falling");
        // Dropped 0.2 m off the sleeper's centre, so the blow pushes it sideways. Straight from
        // above it might wake without visibly moving.
        falling.Transform.Position = new Vector3(0.2f, 3f, 0);
        falling.AddComponent<Rigidbody>();
        falling.AddComponent<SphereCollider>();
        host.Frames(60);
        Assert.False(sleeper.IsSleeping);
        Assert.NotEqual(at, sleeper.Transform.Position);
    }

    [Fact]
    public void A_sleeping_ball_makes_no_contact_with_scenery_placed_against_it()
    {
        // New scenery is marked awake by the physics library for its first steps. A sleeping ball's pair with it
        // made contacts for only as long as the library kept the pair, and that differs from process to process:
        // a resting body makes none until something wakes it.
        using var host = TestHost.WithScene(_ =>
        {
            Ground();
            var go = new GameObject("Ball");
            go.Transform.Position = new Vector3(0, 0.5f, 0);
            go.AddComponent<Rigidbody>();
            go.AddComponent<SphereCollider>();
        });
        host.Frames(30);
        var ball = GameObject.Find("Ball")!.GetComponent<Rigidbody>()!;
        ball.Sleep();
        host.Frames(2);
        Assert.True(ball.IsSleeping);
        var before = ContactsOf(ball);
        Assert.NotEmpty(before);
        var wall = new GameObject("Wall");
        // Ball radius and half the wall add up to 1 m, but the centres are 0.99 m apart. The two
        // overlap by a centimetre, so an awake ball would have to make a contact here.
        wall.Transform.Position = ball.Transform.Position + new Vector3(0.99f, 0, 0);
        wall.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
        host.Frames(10);
        // The ball keeps the ground contacts it fell asleep with, as the non-empty list above
        // shows. Neither a new entry nor a changed impulse in an old one is accepted.
        Assert.Equal(before, ContactsOf(ball));
        Assert.True(ball.IsSleeping);
    }

    /// <summary>
    /// Turns each contact pair into text so two moments can be compared. ToList matters: it builds
    /// the strings now, while a lazy query would be run at the comparison and set the later
    /// contacts against themselves. Of the contact points, only Contact0 is described; the mask is
    /// there as a raw value.
    /// </summary>
    private static List<string> ContactsOf(Rigidbody rb) =>
        rb.Body!.Contacts.Select(a => a.Handle.Data).Select(d => string.Create(CultureInfo.InvariantCulture,
            $"{d.Key.Key1}/{d.Key.Key2} {d.UsageMask} {d.Contact0.RelativePosition1} {d.Contact0.Normal} {d.Contact0.Impulse}")).ToList();

    /// <summary>
    /// A collider without a Rigidbody counts as a body too, so adding one box raises the count by
    /// one. The baseline is read after a frame, when the ground has been taken in.
    /// </summary>
    [Fact]
    public void Destroyed_body_leaves_the_world()
    {
        using var host = TestHost.WithScene(_ => Ground());
        var world = PhysicsWorld.Current;
        host.Frame();
        int before = world.BodyCount;
        var go = new GameObject("Temp");
        go.AddComponent<BoxCollider>();
        host.Frame();
        Assert.Equal(before + 1, world.BodyCount);
        GameObject.Destroy(go);
        host.Frames(2);
        Assert.Equal(before, world.BodyCount);
    }

    [Fact]
    public void Time_scale_near_zero_almost_stops_the_physics()
    {
        using var host = TestHost.WithScene(_ =>
        {
            var go = new GameObject("Ball");
            go.AddComponent<Rigidbody>();
            go.AddComponent<SphereCollider>();
        });
        OffroadStunts.Platform.Timing.Time.TimeScale = 1e-4f;
        long steps = PhysicsWorld.Current.StepCount;
        host.Frames(600);
        // 600 frames are ten seconds, and at this scale 1 ms of game time, far less than one step
        // of about 16.7 ms. One step is still allowed, since time left over from before the change
        // may complete it.
        Assert.True(PhysicsWorld.Current.StepCount - steps <= 1);
        Assert.True(GameObject.Find("Ball")!.Transform.Position.Y > -0.01f);
    }

    [Fact]
    public void An_object_with_a_solid_and_a_trigger_collider_blocks_with_one_and_reports_the_other()
    {
        TriggerCounter? zone = null;
        using var host = TestHost.WithScene(_ =>
        {
            Ground();
            var post = new GameObject("Post");
            post.Transform.Position = new Vector3(0, 0.5f, 0);
            post.AddComponent<BoxCollider>();
            post.AddComponent<SphereCollider>(c => { c.Radius = 2.5f; c.IsTrigger = true; });
            zone = post.AddComponent<TriggerCounter>();
            var ball = new GameObject("Ball") { Tag = "ball" };
            // The ball starts about 2.92 m from the post's centre, within the 2.5 + 0.5 m at which
            // it touches the volume, and ends 1.5 m from it. It never leaves, so a second enter
            // would mean the pair was lost on the way.
            ball.Transform.Position = new Vector3(1.5f, 3f, 0);
            ball.AddComponent<Rigidbody>();
            ball.AddComponent<SphereCollider>();
        });
        host.Frames(90);
        // Through the volume onto the ground beside the post, heard entering once.
        Assert.Equal(0.5f, GameObject.Find("Ball")!.Transform.Position.Y, 1);
        Assert.Equal(1, zone!.Enters);
        Assert.Equal(["ball"], zone.EnteredTags);
    }
}

/// <summary>
/// Covers colliders whose object has no Rigidbody, and what happens when they are moved, reshaped
/// or given a body later. A changed transform is picked up by the next step, so these tests run a
/// frame before casting a ray.
/// </summary>
public class PhysicsSceneryTests
{
    /// <summary>
    /// Pushes with the same acceleration at every step a collider spends inside. Colliders that
    /// belong to no body are passed over by the null check.
    /// </summary>
    private sealed class Wind : Behaviour
    {
        public Vector3 Direction = Vector3.UnitZ;
        public float Strength = 5f;

        public override void OnTriggerStay(Collider other) =>
            other.AttachedRigidbody?.AddForce(Direction * Strength, ForceMode.Acceleration);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(900f)]
    public void Wind_volume_accelerates_a_body_inside_whatever_its_mass(float mass)
    {
        using var host = TestHost.WithScene(_ =>
        {
            var zone = new GameObject("Wind");
            zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(200, 20, 200); c.IsTrigger = true; });
            zone.AddComponent<Wind>();
            var body = new GameObject("Crate");
            body.AddComponent<Rigidbody>(r => { r.Mass = mass; r.UseGravity = false; });
            body.AddComponent<BoxCollider>();
        });
        var rb = GameObject.Find("Crate")!.GetComponent<Rigidbody>()!;
        // The wind has already been blowing for these two frames, so the speed is read here and
        // only the gain over the next second is compared with 5 m/s² · 1 s.
        host.Frames(2);
        float v0 = rb.Velocity.Z;
        host.Frames(60);
        Assert.InRange(rb.Velocity.Z - v0, 4.8f, 5.05f);
    }

    // Each case moves the block's world placement without touching the block itself: through its grandparent,
    // its parent's turn, or its place in the hierarchy. The body must follow at the next step.
    [Theory]
    [InlineData("grandparent moved", 12.5f)]
    [InlineData("parent turned upside down", 2.5f)]
    [InlineData("put under another parent in place", 20.5f)]
    [InlineData("taken out of the hierarchy, then moved", 30.5f)]
    public void Scenery_follows_moves_made_above_it_in_the_hierarchy(string move, float topAfter)
    {
        using var host = TestHost.WithScene(_ =>
        {
            var grand = new GameObject("Grand");
            var parent = new GameObject("Parent", grand.Transform);
            parent.Transform.LocalPosition = new Vector3(0, 5, 0);
            var block = new GameObject("Block", parent.Transform);
            block.Transform.LocalPosition = new Vector3(0, 1, 0);
            block.AddComponent<BoxCollider>();
            var other = new GameObject("Other");
            other.Transform.Position = new Vector3(0, 19, 0);
        });
        host.Frame();
        Assert.True(OffroadStunts.Platform.Physics.Physics.Raycast(new Vector3(0, 50, 0), -Vector3.UnitY, out var hit));
        // The heights add up before the move: grandparent 0, parent 5, block 1, and half the
        // block's 1 m size give a top at 6.5.
        Assert.Equal(6.5f, hit.Point.Y, 3);
        var grand = GameObject.Find("Grand")!.Transform;
        var parent = GameObject.Find("Parent")!.Transform;
        var block = GameObject.Find("Block")!.Transform;
        switch (move)
        {
            case "grandparent moved":
                // Now 6 + 5 + 1 puts the block at 12 and its top at 12.5.
                grand.Position = new Vector3(0, 6, 0);
                break;
            case "parent turned upside down":
                // Half a turn about x sends the block's local offset of +1 to -1, so with the
                // parent at 3 it lies at 2 and its top at 2.5. Following only the parent's
                // position would give 4.5.
                parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
                parent.LocalPosition = new Vector3(0, 3, 0);
                break;
            case "put under another parent in place":
                // The block keeps its local offset of 1 and takes it along to the new parent at
                // 19, so it jumps to 20 with its top at 20.5.
                block.SetParent(GameObject.Find("Other")!.Transform, keepWorldPosition: false);
                break;
            case "taken out of the hierarchy, then moved":
                block.SetParent(null);
                // The old parent is sent far down after the split; a block still tied to it would
                // go along. Its own move to 30 must then be the one that counts, with the top at
                // 30.5.
                parent.Position = new Vector3(0, -40, 0);
                block.Position = new Vector3(0, 30, 0);
                break;
        }
        host.Frame();
        Assert.True(OffroadStunts.Platform.Physics.Physics.Raycast(new Vector3(0, 50, 0), -Vector3.UnitY, out hit), move);
        Assert.Equal(topAfter, hit.Point.Y, 3);
    }

    [Fact]
    public void Moved_scenery_and_rebuilt_meshes_are_where_the_transform_and_mesh_say()
    {
        // Made outside the scene callback so the test can reshape the very mesh the collider
        // holds.
        var mesh = MeshFactory.Plane(10, 10, 4, 4);
        using var host = TestHost.WithScene(_ =>
        {
            var block = new GameObject("Block");
            block.AddComponent<BoxCollider>();
            var floor = new GameObject("Floor");
            floor.Transform.Position = new Vector3(50, 0, 0);
            floor.AddComponent<MeshCollider>(c => c.Mesh = mesh);
        });
        host.Frame();
        GameObject.Find("Block")!.Transform.Position = new Vector3(0, 10, 0);
        host.Frame();
        Assert.True(OffroadStunts.Platform.Physics.Physics.Raycast(new Vector3(0, 30, 0), -Vector3.UnitY, out var hit));
        Assert.Equal(10.5f, hit.Point.Y, 3);

        // Dent the mesh, then hand it to the collider again: the triangles follow.
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            v[i].Y = -2f;
        }
        mesh.SetVertices(v);
        var collider = GameObject.Find("Floor")!.GetComponent<MeshCollider>()!;
        Assert.True(OffroadStunts.Platform.Physics.Physics.Raycast(new Vector3(50, 30, 0), -Vector3.UnitY, out hit));
        // Changing the mesh alone does not reach the collider: its triangles still lie at the old
        // height until the mesh is assigned again.
        Assert.Equal(0f, hit.Point.Y, 3);
        // Going through null makes the next assignment a real change of value, although it is the
        // same mesh object. No frame runs before the ray, so the rebuilt triangles must answer at
        // once.
        collider.Mesh = null;
        collider.Mesh = mesh;
        Assert.True(OffroadStunts.Platform.Physics.Physics.Raycast(new Vector3(50, 30, 0), -Vector3.UnitY, out hit));
        Assert.Equal(-2f, hit.Point.Y, 3);
    }

    [Fact]
    public void Crowd_on_fine_terrain_and_scenery_that_starts_moving_all_rest_on_the_ground()
    {
        // Enough bodies over small triangles that the broad phase holds well over a thousand pairs at once.
        using var host = TestHost.WithScene(_ =>
        {
            var terrain = new GameObject("Terrain");
            terrain.AddComponent<MeshCollider>(c => c.Mesh = MeshFactory.Heightmap(80, 80, 0.25f, 0.25f, static (_, _) => 0f));
            for (int i = 0; i < 40; i++)
            {
                var go = new GameObject("Crate" + i);
                // Integer division and remainder lay the 40 crates out in five rows of eight: x
                // from -8 to 6, z from -8 to 4, each row 0.1 m higher than the one before. Crate
                // 9, for example, starts at (-6, 1.6, -5).
                go.Transform.Position = new Vector3(-8f + i % 8 * 2f, 1.5f + i / 8 * 0.1f, -8f + i / 8 * 3f);
                go.AddComponent<Rigidbody>();
                go.AddComponent<BoxCollider>();
            }
            // Scenery first, a body later: it must fall onto the terrain, not through it.
            var rock = new GameObject("Rock");
            rock.Transform.Position = new Vector3(8f, 0.5f, 8f);
            rock.AddComponent<BoxCollider>();
        });
        host.Frames(30);
        var rock = GameObject.Find("Rock")!;
        rock.Transform.Position = new Vector3(8f, 3f, 8f);
        // The collider has been part of the scenery for 30 frames, so adding the Rigidbody has to
        // turn an existing body into a moving one that meets the terrain.
        rock.AddComponent<Rigidbody>();
        host.Frames(150);
        for (int i = 0; i < 40; i++)
        {
            Assert.Equal(0.5f, GameObject.Find("Crate" + i)!.Transform.Position.Y, 1);
        }
        Assert.Equal(0.5f, rock.Transform.Position.Y, 1);
    }

    /// <summary>
    /// Overwrites a transform from inside the step, where a body's own pose is also being handled.
    /// It writes the same place at each step until it is removed from the world.
    /// </summary>
    private sealed class Mover(Transform target, Vector3 to) : IPhysicsStepListener
    {
        public void OnPhysicsStep(float dt) => target.Position = to;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_resting_body_moved_during_a_step_is_put_back_where_its_body_is(bool underParent)
    {
        using var host = TestHost.WithScene(_ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(100, 1, 100));
            var box = new GameObject("Box");
            if (underParent)
            {
                // A frame whose round trip rounds: the body's pose goes through it on every write.
                var group = new GameObject("Group");
                group.Transform.Position = new Vector3(0.1f, 0.3f, -0.7f);
                group.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0f);
                box.Transform.SetParent(group.Transform);
            }
            box.Transform.Position = new Vector3(0.37f, 0.5f, 1.13f);
            box.AddComponent<Rigidbody>();
            box.AddComponent<BoxCollider>();
        });
        var body = GameObject.Find("Box")!.GetComponent<Rigidbody>()!;
        host.Frames(60);
        // Asleep, the body does not move in the step, so its pose has not changed and the
        // transform could easily be left where the mover put it.
        body.Sleep();
        host.Frames(2);
        var at = body.Transform.Position;
        // Kept beside the world position because, under the turned parent, one is computed from
        // the other with rounding. Repeated writing back could let the local value creep, and the
        // exact comparison at the end would show it.
        var local = body.Transform.LocalPosition;
        // The body does not move in the step, yet the transform was changed under it: the body's pose is written back.
        var mover = new Mover(body.Transform, at + new Vector3(5, 0, 0));
        PhysicsWorld.Current.AddListener(mover);
        host.Frames(1);
        // Taken out after one frame, so the five frames that follow check that the restored pose
        // stays put without further meddling.
        PhysicsWorld.Current.RemoveListener(mover);
        Assert.Equal(at, body.Transform.Position);
        host.Frames(5);
        Assert.Equal(at, body.Transform.Position);
        Assert.Equal(local, body.Transform.LocalPosition);
    }
}
