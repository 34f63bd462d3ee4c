using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using OffroadStunts.Platform.Hosting;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Physics;

/// <summary>
/// A ball's contacts with static ground triangles and boxes are worked out by the engine, not the library's general
/// search; they must be the contacts that search and its edge rule give, and bodies must still rest on what they touch.
/// </summary>
public class BallContactTests
{
    // Ridges, valleys and flat stretches on 1 m cells, so balls meet faces, shared edges at every angle and vertices.
    private static float Ground(float x, float z) => MathF.Abs(x - 3f) * 0.6f + (z > 2f ? 0f : MathF.Sin(z * 1.3f)) + (x < -4f ? 1.5f : 0f);

    private static void Scene()
    {
        // One ball made before the scenery and one after: the library orders a pair by its shapes' age.
        Ball("Early ball");
        var terrain = new GameObject("Terrain");
        terrain.AddComponent<MeshCollider>(c => c.Mesh = MeshFactory.Heightmap(20, 20, 1f, 1f, Ground));
        for (int i = 0; i < 4; i++)
        {
            var wall = new GameObject("Wall " + i);
            wall.Transform.Position = new Vector3(i * 4 - 6, 2, -5 + i);
            wall.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.8f, i * 0.3f, 0.1f);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(2 + i, 1.5f, 0.5f + i * 0.5f));
        }
        Ball("Late ball");
    }

    private static SphereShape Sphere(PhysicsWorld world, string name) => (SphereShape)world.ShapesOf(GameObject.Find(name)!)[0];

    private static void Ball(string name)
    {
        var ball = new GameObject(name);
        ball.Transform.Position = new Vector3(name.Length, 8, 0);
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.45f);
        ball.AddComponent<Rigidbody>(b => b.UseGravity = false);
    }

    // A tumbleweed rolling at speed sinks a few centimetres into the ground; checked well past that.
    private const float MaxDepth = 0.35f;

    [Fact]
    public void Contacts_are_the_ones_the_physics_library_finds()
    {
        using var host = TestHost.WithScene(_ => Scene());
        host.Frame();
        var world = Engine.Current.Physics;
        SphereShape[] balls = [Sphere(world, "Early ball"), Sphere(world, "Late ball")];
        var statics = world.ShapesOf(GameObject.Find("Terrain")!).Concat(Enumerable.Range(0, 4).SelectMany(i => world.ShapesOf(GameObject.Find("Wall " + i)!))).ToList();
        var edges = new TriangleEdgeCollisionFilter();
        var random = new Random(11);
        int clear = 0, touching = 0, atEdges = 0, boxes = 0, skipped = 0, ridges = 0;
        for (int i = 0; i < 3000; i++)
        {
            float x = (float)(random.NextDouble() * 16 - 8), z = (float)(random.NextDouble() * 16 - 8);
            // Near the ground or at a wall's height: from well clear of it to sunk a third of the ball in it.
            float y = i % 4 == 0 ? 1.5f + (float)random.NextDouble() * 2f : Ground(x, z) + 0.3f + (float)random.NextDouble() * 0.6f;
            var sphere = balls[i % 3 == 0 ? 0 : 1];
            sphere.RigidBody.Position = new JVector(x, y, z);
            foreach (var other in statics)
            {
                var reach = PhysicsWorld.Reach(sphere, other, out var touch);
                RigidBodyShape a = sphere, b = other;
                if (b.ShapeId < a.ShapeId)
                {
                    (a, b) = (b, a);
                }
                bool found = NarrowPhase.MprEpa(a, b, a.RigidBody.Orientation, b.RigidBody.Orientation, a.RigidBody.Position, b.RigidBody.Position,
                    out var pointA, out var pointB, out var normal, out float penetration, 0.02f);
                if (reach == PhysicsWorld.BallReach.Clear)
                {
                    // Skipping the search must never lose a contact it finds.
                    Assert.False(found, $"ball at {x}, {y}, {z}: the library finds a contact the engine calls clear");
                    clear++;
                    continue;
                }
                if (reach != PhysicsWorld.BallReach.Touching || !found)
                {
                    // Only the thin shell at the surface where the two disagree on a graze.
                    Assert.True(reach == PhysicsWorld.BallReach.Near || touch.Depth < 2e-3f || penetration < 2e-3f, $"ball at {x}, {y}, {z}: {reach} against the library's {found}");
                    continue;
                }
                bool kept = edges.Filter(a, b, ref pointA, ref pointB, ref normal, ref penetration);
                var ours = PhysicsWorld.Contact(sphere, other, touch, edges);
                Assert.Same(a, ours.First);
                Assert.Same(b, ours.Second);
                touching++;
                if (AtCorner(other, touch.OnOther) || touch.Depth > MaxDepth)
                {
                    // Corners, and balls sunk so deep that their centre nearly touches the triangle, where the
                    // direction out is ill-conditioned for any method.
                    skipped++;
                    continue;
                }
                if (kept != ours.Kept)
                {
                    // The edge rule reads the normal, which the library's search has only to within its tolerance.
                    Assert.True(touch.Depth < 2e-3f || (touch.OnOther - (sphere == a ? pointB : pointA)).Length() < 0.02f, $"ball at {x}, {y}, {z}: kept {ours.Kept} against the library's {kept}");
                    continue;
                }
                if (!kept)
                {
                    continue;
                }
                if (other is BoxShape)
                {
                    boxes++;
                }
                else if (penetration == 0f)
                {
                    atEdges++;
                }
                Assert.True(JVector.Dot(ours.Normal, normal) > 0.995f, $"ball at {x}, {y}, {z}: touch {touch}, normal {ours.Normal} against {normal}, points {ours.PointA} {ours.PointB} against {pointA} {pointB}, ball first {ReferenceEquals(a, sphere)}");
                if ((penetration == 0f) != (ours.Penetration == 0f))
                {
                    // Near a ridge with the normal (nearly) a face's own, on the very boundary of the library's test
                    // whether it lies between the two faces: rounding tips that either way.
                    ridges++;
                    continue;
                }
                Assert.True(MathF.Abs(penetration - ours.Penetration) < 2e-3f, $"ball at {x}, {y}, {z} against {other.GetType().Name}: depth {ours.Penetration} against {penetration}, normal {ours.Normal} against {normal}, points {ours.PointA} {ours.PointB} against {pointA} {pointB}, ball first {ReferenceEquals(a, sphere)}");
                Assert.True((ours.PointA - pointA).Length() < 0.02f && (ours.PointB - pointB).Length() < 0.02f, $"ball at {x}, {y}, {z}: points {ours.PointA} {ours.PointB} against {pointA} {pointB}");
            }
        }
        Assert.True(clear > 100_000 && touching > 2000 && atEdges > 100 && boxes > 20 && skipped + ridges < touching / 5, $"clear {clear}, touching {touching}, edges {atEdges}, boxes {boxes}, skipped {skipped}, ridges {ridges}");
    }

    [Fact]
    public void A_small_balls_manifold_is_the_librarys_to_the_bit()
    {
        var random = new Random(5);
        float Next(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        JVector Vector(float lo, float hi) => new(Next(lo, hi), Next(lo, hi), Next(lo, hi));
        JQuaternion Turn() => JQuaternion.Normalize(new JQuaternion(Next(-1, 1), Next(-1, 1), Next(-1, 1), Next(-1, 1)));
        // A ground triangle's corners reach tens of metres from its body's origin, as a terrain mesh's do.
        var mesh = new TriangleMesh([new JTriangle(new JVector(-30, 0.5f, -20), new JVector(25, -1, -18), new JVector(2, 0, 35))]);
        RigidBodyShape[] others = [new TriangleShape(mesh, 0), new BoxShape(new JVector(3, 0.4f, 7)), new CapsuleShape(0.3f, 1.5f), new SphereShape(0.6f)];
        int taken = 0;
        for (int i = 0; i < 20000; i++)
        {
            // Balls up to twice the one-point size: the bigger ones must be left to the library.
            var ball = new SphereShape(Next(0.05f, 2.5f));
            var other = others[i % others.Length];
            bool ballFirst = i % 2 == 0;
            RigidBodyShape a = ballFirst ? ball : other, b = ballFirst ? other : ball;
            var qa = Turn();
            var qb = i % 3 == 0 ? JQuaternion.Identity : Turn();
            var pa = Vector(-400, 400);
            var pb = i % 5 == 0 ? pa + Vector(-900, 900) : pa + Vector(-3, 3);
            // Mostly the normal of a real touch (the face's, or along the gap), some of any direction at all.
            var normal = JVector.Normalize(i % 4 == 0 ? Vector(-1, 1) : new JVector(Next(-0.3f, 0.3f), -1, Next(-0.3f, 0.3f)));
            // The touch lies by the ball: far from the first body's origin when that is the ground's.
            var pointA = (ballFirst ? pa : pb) + Vector(-1.5f, 1.5f);
            var pointB = i % 7 == 0 ? pointA : pointA - normal * Next(0f, 0.2f);
            CollisionManifold manifold = default;
            manifold.BuildManifold(a, b, in qa, in qb, in pa, in pb, in pointA, in pointB, in normal);
            if (!PhysicsWorld.BallManifold(a, b, in pa, in pb, in pointA, in pointB, in normal, out var onA, out var onB))
            {
                continue;
            }
            taken++;
            Assert.Equal(1, manifold.Count);
            Assert.True(Bits(manifold.ManifoldA[0]) == Bits(onA) && Bits(manifold.ManifoldB[0]) == Bits(onB),
                $"case {i}: {onA} {onB} against the library's {manifold.ManifoldA[0]} {manifold.ManifoldB[0]}");
        }
        Assert.True(taken > 8000, $"only {taken} cases taken");
        // A ball past the limit can get several points from the library: it is left to it.
        var big = new SphereShape(2f);
        var flat = new JVector(0, -1, 0);
        CollisionManifold wide = default;
        wide.BuildManifold(big, others[1], JQuaternion.Identity, JQuaternion.Identity, new JVector(0, 2.1f, 0), JVector.Zero, new JVector(0, 0.1f, 0), new JVector(0, 0.2f, 0), in flat);
        Assert.True(wide.Count > 1);
        Assert.False(PhysicsWorld.BallManifold(big, others[1], new JVector(0, 2.1f, 0), JVector.Zero, new JVector(0, 0.1f, 0), new JVector(0, 0.2f, 0), in flat, out _, out _));
    }

    private static (int, int, int) Bits(JVector v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    /// <summary>At a triangle's corner two of its edges meet, and the library's edge rule takes either by rounding.</summary>
    private static bool AtCorner(RigidBodyShape shape, JVector point)
    {
        if (shape is not TriangleShape triangle)
        {
            return false;
        }
        triangle.GetWorldVertices(out var a, out var b, out var c);
        return (point - a).Length() < 1e-4f || (point - b).Length() < 1e-4f || (point - c).Length() < 1e-4f;
    }

    [Fact]
    public void Balls_roll_to_rest_on_ground_triangles_and_stop_at_walls()
    {
        using var host = TestHost.WithScene(_ =>
        {
            var terrain = new GameObject("Terrain");
            // A valley along z: balls dropped on either slope roll down and settle in it.
            terrain.AddComponent<MeshCollider>(c => c.Mesh = MeshFactory.Heightmap(40, 40, 1f, 1f, static (x, _) => MathF.Abs(x) * 0.3f));
            var wall = new GameObject("Wall");
            wall.Transform.Position = new Vector3(0, 1, 6);
            wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(10, 2, 1));
            for (int i = 0; i < 6; i++)
            {
                var ball = new GameObject("Ball " + i);
                ball.Transform.Position = new Vector3(i % 2 == 0 ? -6 + i : 6 - i, 4, -4 + i);
                ball.AddComponent<SphereCollider>(c => c.Radius = 0.45f);
                ball.AddComponent<Rigidbody>(b => { b.Mass = 2f; b.Drag = 0.4f; b.AngularDrag = 0.8f; });
            }
            var pushed = new GameObject("Pushed");
            pushed.Transform.Position = new Vector3(0.2f, 1, 0);
            pushed.AddComponent<SphereCollider>(c => c.Radius = 0.45f);
            pushed.AddComponent<Rigidbody>(b => b.Mass = 2f);
        });
        var shove = GameObject.Find("Pushed")!.GetComponent<Rigidbody>()!;
        for (int f = 0; f < 900; f++)
        {
            // Pushed along the valley floor into the wall the whole time.
            shove.AddForce(new Vector3(0, 0, 15f), ForceMode.Acceleration);
            host.Frame();
        }
        for (int i = 0; i < 6; i++)
        {
            var p = GameObject.Find("Ball " + i)!.Transform.Position;
            Assert.InRange(MathF.Abs(p.X), 0f, 0.6f);
            // Resting on the triangles: the centre one radius above the ground along the slope's normal.
            Assert.InRange(p.Y - MathF.Abs(p.X) * 0.3f, 0.4f, 0.52f);
        }
        var q = shove.Transform.Position;
        Assert.InRange(q.Z, 4.9f, 5.1f);
        Assert.InRange(q.Y - MathF.Abs(q.X) * 0.3f, 0.4f, 0.52f);
    }
}
