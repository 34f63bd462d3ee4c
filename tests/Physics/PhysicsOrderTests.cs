using System.Globalization;
using System.Numerics;
using System.Text;
using OffroadStunts.Platform.Physics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Physics;

public class PhysicsOrderTests
{
    /// <summary>Writes down, step by step, which colliders its object's hooks meet and in what order.</summary>
    private sealed class HookOrder : Behaviour
    {
        public readonly StringBuilder Seen = new();

        public override void OnTriggerStay(Collider other) => Seen.Append(other.GameObject.Name).Append(' ');

        public override void OnCollisionStay(Collision collision) => Seen.Append(collision.Collider.GameObject.Name).Append(' ');

        public override void Update() => Seen.Append("| ");
    }

    /// <summary>A wind volume: pushes whatever body is inside it.</summary>
    private sealed class Wind : Behaviour
    {
        public Vector3 Push;

        public override void OnTriggerStay(Collider other) => other.AttachedRigidbody?.AddForce(Push, ForceMode.Acceleration);
    }

    /// <summary>
    /// A crate dropped wedged between two walls onto the ground, inside three overlapping wind volumes, after
    /// <paramref name="spare"/> far-away scenery boxes: its final bits and the order its hooks met the others in.
    /// </summary>
    private static (string Bits, string Hooks) Wedge(int spare)
    {
        HookOrder? order = null;
        GameObject? crate = null;
        using var host = TestHost.WithScene(_ =>
        {
            for (int i = 0; i < spare; i++)
            {
                var far = new GameObject("Far" + i);
                far.Transform.Position = new Vector3(500f + 3f * i, 0f, 500f);
                far.AddComponent<BoxCollider>();
            }
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>(c => c.Size = new Vector3(100, 1, 100));
            foreach (float side in (float[])[-1f, 1f])
            {
                var wall = new GameObject(side < 0 ? "WallL" : "WallR");
                wall.Transform.Position = new Vector3(side * 0.9f, 1f, 0f);
                wall.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * 0.35f);
                wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.4f, 2f, 3f));
            }
            foreach (var (name, push) in (ReadOnlySpan<(string, Vector3)>)[("WindA", new Vector3(0.37f, 0f, 1.1f)), ("WindB", new Vector3(-0.61f, 0.3f, 0.13f)), ("WindC", new Vector3(0.23f, -0.7f, -0.9f))])
            {
                var wind = new GameObject(name);
                wind.AddComponent<BoxCollider>(c => { c.Size = new Vector3(6f, 6f, 6f); c.IsTrigger = true; });
                wind.AddComponent<Wind>(w => w.Push = push);
            }
            crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3(0.07f, 1.05f, 0f);
            crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0.2f);
            crate.AddComponent<Rigidbody>();
            crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.1f, 0.8f, 0.9f));
            order = crate.AddComponent<HookOrder>();
        });
        host.Frames(90);
        var p = crate!.Transform.Position;
        var q = crate.Transform.Rotation;
        string bits = string.Join(' ', new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W }.Select(f => BitConverter.SingleToInt32Bits(f).ToString("x8", CultureInfo.InvariantCulture)));
        return (bits, order!.Seen.ToString());
    }

    [Fact]
    public void A_body_wedged_among_several_contacts_and_volumes_ends_on_the_same_bits_whatever_was_built_before_it()
    {
        // The library finds touching pairs in a hash table of its tree's node numbers, with a seed drawn anew by
        // every process; the scenery built before moves those numbers the way another seed would. Contacts and
        // overlaps that begin in the same step must be solved and reported in an order that does not follow it.
        var first = Wedge(0);
        Assert.Contains("WallL", first.Hooks, StringComparison.Ordinal);
        Assert.Contains("WallR", first.Hooks, StringComparison.Ordinal);
        Assert.Contains("WindC", first.Hooks, StringComparison.Ordinal);
        for (int spare = 1; spare <= 12; spare++)
        {
            var other = Wedge(spare);
            Assert.True(first.Hooks == other.Hooks, $"after {spare} scenery boxes the hooks came in another order:\n{first.Hooks}\n{other.Hooks}");
            Assert.True(first.Bits == other.Bits, $"after {spare} scenery boxes the crate ended at {other.Bits}, not {first.Bits}");
        }
    }
}
