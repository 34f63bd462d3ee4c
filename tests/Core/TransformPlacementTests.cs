/*
 * Checks the world position and rotation of transforms against a plain recomputation from local
 * values, through 2000 random changes to a small forest of nodes. Each step moves, turns, scales
 * or reparents one node and then reads a few, so a remembered placement that was not refreshed
 * shows up as a mismatch. The helpers read only local values and parents, which keeps the expected
 * result independent of the world getters under test.
 */
using System.Numerics;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Core;

public class TransformPlacementTests
{
    // World placement worked out from the local ones alone, parent by parent: what a read must give however
    // many reads and moves came before it.
    private static Vector3 WorldPosition(Transform t)
    {
        var p = t.LocalPosition;
        for (var up = t.Parent; up is not null; up = up.Parent)
        {
            // Scale, then turn, then shift, one parent at a time going up. A point at (1, 0, 0)
            // under an unturned parent with scale 2 at (5, 0, 0) lands at (7, 0, 0); another order
            // gives another place.
            p = Vector3.Transform(p * up.LocalScale, up.LocalRotation) + up.LocalPosition;
        }
        return p;
    }

    /// <summary>
    /// The parent's rotation goes on the left so that the child's own turn applies first. Scale
    /// plays no part, and normalizing at each level keeps rounding from building up along a deep
    /// chain.
    /// </summary>
    private static Quaternion WorldRotation(Transform t) =>
        t.Parent is null ? t.LocalRotation : Quaternion.Normalize(WorldRotation(t.Parent) * t.LocalRotation);

    private static void AssertPlaced(Transform t, string step)
    {
        var p = t.Position;
        var want = WorldPosition(t);
        // The tolerance grows with the distance from the origin, as float error does: 0.001 at the
        // origin, 0.1 for a point 99 units out.
        Assert.True(Vector3.Distance(p, want) <= 1e-3f * (1 + want.Length()), $"{t.GameObject.Name} at {p}, not {want}, after {step}");
        var q = t.Rotation;
        var wq = WorldRotation(t);
        // A quaternion and its negative are the same rotation, so the dot product may be near 1 or
        // near -1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, wq)) >= 1 - 1e-5f, $"{t.GameObject.Name} turned {q}, not {wq}, after {step}");
    }

    [Fact]
    public void Placements_read_after_any_mix_of_moves_turns_scalings_and_reparenting_match_the_local_chain()
    {
        var nodes = new List<Transform>();
        using var host = TestHost.WithScene(_ =>
        {
            // Two trees, some nodes unturned and unscaled (the common case), some not.
            var a = new GameObject("a").Transform;
            var b = new GameObject("b", a).Transform;
            var c = new GameObject("c", b).Transform;
            var d = new GameObject("d", c).Transform;
            var e = new GameObject("e", b).Transform;
            var f = new GameObject("f").Transform;
            var g = new GameObject("g", f).Transform;
            nodes.AddRange([a, b, c, d, e, f, g]);
            // A long chain too, so reparenting makes trees deeper than any short cut of the engine's covers.
            var below = g;
            for (int i = 0; i < 6; i++)
            {
                below = new GameObject("h" + i, below).Transform;
                nodes.Add(below);
            }
            b.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0, 0);
            c.LocalScale = new Vector3(2, 1, 0.5f);
            d.LocalPosition = new Vector3(1, 2, 3);
        });

        // The fixed seed repeats the same sequence on each run, so the step named in a failure can
        // be reached again.
        var rng = new Random(7);
        float R() => (float)(rng.NextDouble() * 20 - 10);
        Quaternion Turn() => rng.Next(3) == 0 ? Quaternion.Identity : Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(R(), R(), R()));
        for (int step = 0; step < 2000; step++)
        {
            var t = nodes[rng.Next(nodes.Count)];
            string what;
            // Values 5 and 6 both fall to the default, so reparenting comes up twice as often as
            // any other change.
            switch (rng.Next(7))
            {
                case 0:
                    t.LocalPosition = new Vector3(R(), R(), R());
                    what = "a local move";
                    break;
                case 1:
                    t.LocalRotation = Turn();
                    what = "a local turn";
                    break;
                case 2:
                    // No axis ever gets scale zero: under such a parent a world move could not be
                    // turned back into a local position.
                    t.LocalScale = rng.Next(2) == 0 ? Vector3.One : new Vector3(1 + rng.Next(3), 1, 0.5f + rng.Next(2));
                    what = "a scaling";
                    break;
                case 3:
                    var to = new Vector3(R(), R(), R());
                    t.Position = to;
                    what = "a world move";
                    // Checked against the target itself, because AssertPlaced only compares with
                    // the local chain and would accept a setter that stored the wrong local
                    // position.
                    Assert.True(Vector3.Distance(t.Position, to) <= 1e-3f, $"{t.GameObject.Name} moved to {t.Position}, not {to}, at step {step}");
                    break;
                case 4:
                    t.Rotation = Turn();
                    what = "a world turn";
                    break;
                default:
                    // Under another node that is not below it, or back to the top; roots with read children too.
                    var candidates = nodes.Where(n => !IsBelowOrSame(n, t)).Append(null).ToList();
                    // The null entry means the top level and keeps the list from ever being empty,
                    // even for a node with all the others below it.
                    var parent = candidates[rng.Next(candidates.Count)];
                    t.SetParent(parent, keepWorldPosition: rng.Next(2) == 0);
                    what = "a reparenting";
                    break;
            }
            // A few nodes read at each step, so later moves meet every mix of kept and forgotten placements.
            for (int k = rng.Next(4); k > 0; k--)
            {
                AssertPlaced(nodes[rng.Next(nodes.Count)], $"step {step}, {what} of {t.GameObject.Name}");
            }
        }
        foreach (var n in nodes)
        {
            // The random reads may have passed some nodes by since their last change, so the end
            // state is checked for each one.
            AssertPlaced(n, "the last step");
        }
    }

    /// <summary>
    /// Walks from n up to its root and counts n itself as a match. Without this filter a node could
    /// be hung below itself, and the parent walks above would never end.
    /// </summary>
    private static bool IsBelowOrSame(Transform n, Transform t)
    {
        for (var p = n; p is not null; p = p.Parent)
        {
            if (p == t)
            {
                return true;
            }
        }
        return false;
    }
}
