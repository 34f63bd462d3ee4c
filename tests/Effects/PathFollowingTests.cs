/*
 * Checks waypoint following and its debug drawing in small scenes stepped frame by frame. Path
 * builds a holder whose children are the waypoints, Follower builds an object that moves along it,
 * and the build lambda handed to WithObject stores the follower in a local, so the test can read
 * it once the host runs. Tests then step the host and compare position, rotation, waypoint index,
 * log lines or gizmo commands with values worked out from speed times frame time. Vec3Near absorbs
 * the rounding that builds up over many single-precision steps.
 */
using System.Numerics;
using OffroadStunts.Game.Effects;
using OffroadStunts.Platform.Input;
using OffroadStunts.Platform.Logging;
using OffroadStunts.Platform.Rendering;
using OffroadStunts.Platform.Scenes;
using static OffroadStunts.Tests.Effects.EffectsFixture;

namespace OffroadStunts.Tests.Effects;

public class PathFollowingTests
{
    /// <summary>A path holder with waypoints at <paramref name="points"/>, filled as the scene content does.</summary>
    private static pathHolderScript Path(params Vector3[] points)
    {
        var holder = new GameObject("Path").AddComponent<pathHolderScript>();
        for (int i = 0; i < points.Length; i++)
        {
            new GameObject("WP" + i, holder.Transform).Transform.Position = points[i];
        }
        // The list is gathered from the holder's child hierarchy, so this has to come after the
        // waypoints are parented; a child added later stays out of the list until the next
        // rebuild.
        holder.RebuildWaypoints();
        return holder;
    }

    /// <summary>
    /// followPath is set before init runs, so init can override any field, the path included,
    /// before the follower's first frame. The object's name matters too: the no-path test looks for
    /// "Bird" in the log.
    /// </summary>
    private static pathtofollow Follower(pathHolderScript? path, Vector3 at, Action<pathtofollow>? init = null)
    {
        var go = new GameObject("Bird");
        go.Transform.Position = at;
        return go.AddComponent<pathtofollow>(f =>
        {
            f.followPath = path;
            init?.Invoke(f);
        });
    }

    /// <summary>
    /// The follower keeps its default speed, 5, so a 0.02 s frame moves it 5 * 0.02 = 0.1.
    /// </summary>
    [Fact]
    public void At_speed_5_with_frames_of_002_s_a_follower_moves_01_a_frame_towards_its_waypoint()
    {
        pathtofollow? bird = null;
        using var host = WithObject(() => (bird = Follower(Path(new Vector3(0, 0, -10), new Vector3(5, 0, -10)), Vector3.Zero)).GameObject, out _);
        for (int frame = 1; frame <= 20; frame++)
        {
            host.Frame(0.02);
            Assert.Equal(new Vector3(0, 0, -0.1f * frame), bird!.Transform.Position, new Vec3Near(1e-4f));
        }
        // Twenty frames cover 2 of the 10 units, which leaves waypoint 0 still 8 away and out of
        // reach. lastPosition stays at zero although the bird is at z = -2, so it does not track
        // the movement.
        Assert.Equal(0, bird!.CurrentWayPointID);
        Assert.Equal(Vector3.Zero, bird.lastPosition);
    }

    [Fact]
    public void Within_reach_it_advances_early_and_after_the_last_waypoint_it_heads_for_the_first()
    {
        pathtofollow? bird = null;
        var a = new Vector3(0, 0, 0.8f);
        var b = new Vector3(20, 0, 0);
        using var host = WithObject(() => (bird = Follower(Path(a, b), Vector3.Zero)).GameObject, out _);

        host.Frame(0.02);
        Assert.Equal(new Vector3(0, 0, 0.1f), bird!.Transform.Position, new Vec3Near(1e-5f)); // moved, not arrived
        Assert.Equal(1, bird.CurrentWayPointID); // 0.8 away before the move: reached

        // Half a unit from waypoint 1, the last of the two, so the next frame wraps the index to
        // 0. The bird is then about 20 units from waypoint 0, too far for the frame after that to
        // advance it again.
        bird.Transform.Position = b + new Vector3(0, 0, 0.5f);
        host.Frame(0.02);
        Assert.Equal(0, bird.CurrentWayPointID); // past the last one: back to waypoint 0
        host.Frame(0.02);
        Assert.Equal(0, bird.CurrentWayPointID); // far from waypoint 0 now: keeps heading there
    }

    [Fact]
    public void The_reach_test_uses_the_position_before_the_move()
    {
        // 1.05 away before the move, 0.95 after it: not reached this frame, reached the next.
        pathtofollow? bird = null;
        using var host = WithObject(() => (bird = Follower(Path(new Vector3(1.05f, 0, 0), new Vector3(9, 0, 9)), Vector3.Zero)).GameObject, out _);
        host.Frame(0.02);
        // Already being at 1 here would mean that the distance was measured after the move, at
        // 0.95.
        Assert.Equal(0, bird!.CurrentWayPointID);
        host.Frame(0.02);
        Assert.Equal(1, bird.CurrentWayPointID);
    }

    // Under a parent that is only shifted a follower moves in its parent's space; under a turned one in the world's.
    // Either way it keeps to the path a follower at the root takes, in place and in facing, round the loop.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_follower_under_a_parent_keeps_to_the_world_path(bool turnedParent)
    {
        pathtofollow? root = null, child = null;
        using var host = WithObject(() =>
        {
            var path = Path(new Vector3(3, 20, -10), new Vector3(15, 24, -4), new Vector3(8, 22, 9));
            root = Follower(path, new Vector3(0, 20, 0), f => f.speed = 7f);
            var sky = new GameObject("Sky loops");
            sky.Transform.Position = new Vector3(-40, 2, 25);
            if (turnedParent)
            {
                sky.Transform.Rotation = EulerMath.FromEuler(0, 30, 0);
            }
            child = Follower(path, new Vector3(0, 20, 0), f => f.speed = 7f);
            // The child is placed in world space first and parented afterwards. It can match the
            // root follower only if SetParent keeps the world position, since the parent sits at
            // (-40, 2, 25).
            child.Transform.SetParent(sky.Transform);
            return sky;
        }, out _);
        // Ten seconds at speed 7 is 70 units. The approach takes about 10 and the loop about 49,
        // so both followers pass the wrap to waypoint 0 and start a second round.
        for (int frame = 0; frame < 600; frame++)
        {
            host.Frame(1 / 60.0);
            Assert.Equal(root!.Transform.Position, child!.Transform.Position, new Vec3Near(1e-3f));
            // A quaternion and its negation are the same rotation, hence the absolute value. A dot
            // product above 0.9999 keeps the two facings within about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(root.Transform.Rotation, child.Transform.Rotation)) > 0.9999f, $"frame {frame}");
            Assert.Equal(root.CurrentWayPointID, child.CurrentWayPointID);
        }
    }

    [Fact]
    public void It_turns_smoothly_towards_the_waypoint_and_looks_to_the_identity_when_it_lands_on_it()
    {
        pathtofollow? bird = null;
        var ahead = new Vector3(10, 0, 0);
        using var host = WithObject(() => (bird = Follower(Path(ahead, new Vector3(10, 0, 40)), Vector3.Zero)).GameObject, out _);

        host.Frame(0.02);
        var facing = EulerMath.LookRotation(ahead, Vector3.UnitY);
        // One 0.02 s frame turns the bird a tenth of the remaining way, here 9 of 90 degrees.
        var expected = Quaternion.Slerp(Quaternion.Identity, facing, 0.1f);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, bird!.Transform.Rotation)) > 0.99999f);
        // Each frame leaves nine tenths of the angle, so after 41 frames about 1.3 % of the 90
        // degrees remains, a little over one degree. The bird has flown only 4.1 of the 10 units
        // by then, so the waypoint is still straight ahead along X.
        host.Frames(40);
        Assert.True(Vector3.Dot(bird.Transform.Forward, Vector3.UnitX) > 0.99f, "it ends up facing the waypoint");

        // Landing exactly on a waypoint leaves no look direction: it turns towards the identity for that frame.
        var turned = Quaternion.Normalize(EulerMath.FromEuler(0, 70, 0));
        bird.Transform.Rotation = turned;
        // The gap of 0.05 is shorter than the 0.1 step, so the move has to stop on the waypoint
        // instead of overshooting. That is why the position below is compared exactly, without a
        // tolerance.
        bird.Transform.Position = new Vector3(10, 0, 39.95f);
        bird.CurrentWayPointID = 1;
        host.Frame(0.02);
        Assert.Equal(new Vector3(10, 0, 40), bird.Transform.Position);
        var towardsIdentity = Quaternion.Slerp(turned, Quaternion.Identity, 0.1f);
        Assert.True(MathF.Abs(Quaternion.Dot(towardsIdentity, bird.Transform.Rotation)) > 0.99999f);
    }

    [Fact]
    public void A_follower_with_no_path_or_an_empty_one_stays_put_and_says_so_once()
    {
        using var host = WithObject(() =>
        {
            var empty = new GameObject("Empty").AddComponent<pathHolderScript>();
            // Renaming this follower tells its log line apart from the one of the follower without
            // a path, which keeps the name Bird.
            Follower(empty, new Vector3(1, 2, 3)).GameObject.Name = "Crow";
            return Follower(null, new Vector3(4, 5, 6)).GameObject;
        }, out var lost);
        // Thirty frames make a message logged every frame show up as thirty lines, which
        // Assert.Single below would reject.
        host.Frames(30);
        Assert.Equal(new Vector3(4, 5, 6), lost.Transform.Position);
        Assert.Equal(new Vector3(1, 2, 3), GameObject.Find("Crow")!.Transform.Position);
        Assert.Single(Log.Lines, l => l.Contains("pathtofollow on Bird: no path", StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.Contains("pathtofollow on Crow: path Empty has no waypoints", StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.Contains("pathHolderScript on Empty: no waypoints", StringComparison.Ordinal));
    }

    [Fact]
    public void A_waypoint_index_past_a_shrunken_list_starts_the_loop_again()
    {
        // Index 7 is out of range for two waypoints. The first frame must both reset it to 0 and
        // still make the normal 0.1 move towards waypoint 0.
        pathtofollow? bird = null;
        using var host = WithObject(() => (bird = Follower(Path(new Vector3(0, 0, -5), new Vector3(5, 0, -5)), Vector3.Zero, f => f.CurrentWayPointID = 7)).GameObject, out _);
        host.Frame(0.02);
        Assert.Equal(0, bird!.CurrentWayPointID);
        Assert.Equal(new Vector3(0, 0, -0.1f), bird.Transform.Position, new Vec3Near(1e-5f));
    }

    [Fact]
    public void The_debug_drawing_rebuilds_the_list_depth_first_and_draws_lines_and_spheres_in_the_paths_colour()
    {
        pathHolderScript? path = null;
        using var host = WithObject(() =>
        {
            path = new GameObject("Loop").AddComponent<pathHolderScript>(p => p.rayColor = Color.Red);
            var a = new GameObject("A", path.Transform);
            a.Transform.Position = new Vector3(1, 0, 0);
            new GameObject("A1", a.Transform).Transform.Position = new Vector3(2, 0, 0);
            var hidden = new GameObject("Hidden", path.Transform);
            _ = new GameObject("UnderHidden", hidden.Transform);
            // Switching this object off must also keep its child out of the list, although the
            // child's own flag stays on.
            hidden.SetActive(false);
            new GameObject("B", path.Transform).Transform.Position = new Vector3(3, 0, 0);
            return path.GameObject;
        }, out _);
        Assert.Empty(path!.path_objs); // nothing filled it yet: no editor here

        var shapes = Gizmos.Collect(host.Engine.World);

        Assert.Equal(["A", "A1", "B"], path.path_objs.Select(t => t.GameObject.Name));
        // theArray holds the holder's own transform as well, which path_objs leaves out.
        Assert.Equal(["Loop", "A", "A1", "B"], path.theArray!.Select(t => t.GameObject.Name));
        // Drawing starts at the second waypoint: each one gets a line from its predecessor and a
        // sphere on itself. Three waypoints thus give two lines and two spheres, with no sphere on
        // A and no closing line from B back to A.
        Assert.Equal(
            [
                new GizmoCommand(GizmoShape.Line, new Vector3(1, 0, 0), new Vector3(2, 0, 0), 0f, Color.Red),
                new GizmoCommand(GizmoShape.WireSphere, new Vector3(2, 0, 0), new Vector3(2, 0, 0), 0.3f, Color.Red),
                new GizmoCommand(GizmoShape.Line, new Vector3(2, 0, 0), new Vector3(3, 0, 0), 0f, Color.Red),
                new GizmoCommand(GizmoShape.WireSphere, new Vector3(3, 0, 0), new Vector3(3, 0, 0), 0.3f, Color.Red),
            ],
            shapes);
    }

    [Fact]
    public void F3_switches_the_developer_view_that_collects_the_debug_drawing_each_frame()
    {
        using var host = WithObject(() =>
        {
            Path(new Vector3(0, 0, 0), new Vector3(4, 0, 0), new Vector3(4, 0, 4));
            return new GameObject("Camera");
        }, out _);
        var view = GizmoView.Install();
        var keys = new KeyPresses();
        host.Engine.InputSource = keys;
        // One queued press serves one frame; the view has to stay on through the three frames
        // further down, when the queue is empty.
        keys.Presses.Enqueue(Key.F3);
        host.Frame();
        Assert.True(view.Visible);
        // Three waypoints give two lines and two spheres, hence four commands.
        Assert.Equal(4, Gizmos.Commands.Count);
        host.Frames(3);
        Assert.Equal(4, Gizmos.Commands.Count); // rebuilt each frame, not piling up
        keys.Presses.Enqueue(Key.F3);
        host.Frame();
        Assert.False(view.Visible);
        Assert.Empty(Gizmos.Commands);
    }

    /// <summary>
    /// Compares by straight-line distance, not component by component, so the tolerance is the
    /// radius of a sphere around the expected point.
    /// </summary>
    private sealed class Vec3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Two vectors that count as equal must share a hash code, and nearness allows no finer
        /// hash than a constant.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
