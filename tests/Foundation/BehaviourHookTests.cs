/*
 * Pins down when behaviour hooks run, and how activity, parenting, destruction and scene loads
 * decide which objects get them. A test builds its scene in a lambda, steps the host, and reads
 * the outcome from the CountingBehaviour journals, the world's lists or the log. Scene content has
 * been through Awake, OnEnable and Start by the time the host is handed back, whereas destruction
 * and scene loads take effect at the end of a frame, so those tests must call Frame before they
 * check the result. LambdaBehaviour lets a test run its own code inside Update.
 */
using OffroadStunts.Platform.App;
using OffroadStunts.Platform.Scenes;
using OffroadStunts.Tests.Support;

namespace OffroadStunts.Tests.Foundation;

public class BehaviourHookTests
{
    [Fact]
    public void Scene_content_is_created_enabled_and_started_in_creation_order_and_inactive_objects_wait()
    {
        // All three behaviours write to one list, so the order between objects can be checked and
        // not just the order within one.
        var journal = new List<string>();
        using var host = TestHost.WithScene(_ =>
        {
            new GameObject("a").AddComponent<CountingBehaviour>(b => { b.Journal = journal; b.Label = "a"; });
            var hidden = new GameObject("hidden");
            hidden.AddComponent<CountingBehaviour>(b => { b.Journal = journal; b.Label = "h"; });
            // The object is switched off only after its behaviour was added, yet no hook may have
            // run: hooks wait until the scene build is over.
            hidden.SetActive(false);
            new GameObject("b").AddComponent<CountingBehaviour>(b => { b.Journal = journal; b.Label = "b"; });
        });

        // Awake and OnEnable run as a pair, object by object; Start follows in a second pass, so b
        // is awake before a starts.
        Assert.Equal(["a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start"], journal);

        journal.Clear();
        // FindAny also finds inactive objects, which GameObject.Find passes over.
        host.Engine.World.FindAny("hidden")!.SetActive(true);
        host.Frame();
        Assert.Equal(["h.Awake", "h.OnEnable", "h.Start"], journal);
    }

    // Active-in-hierarchy is kept between changes: every kind of change to a parent chain must show at once,
    // with no frame in between, on an object whose answer was already asked for.
    [Theory]
    [InlineData("grandparent off", false)]
    [InlineData("grandparent off and on", true)]
    [InlineData("child off", false)]
    [InlineData("grandparent off, parent off, grandparent on", false)]
    [InlineData("moved under an inactive object", false)]
    [InlineData("moved out from under an inactive object", true)]
    [InlineData("grandparent destroyed", false)]
    public void Active_in_hierarchy_follows_each_change_to_the_parent_chain_at_once(string change, bool active)
    {
        using var host = TestHost.WithScene(scene =>
        {
            var grand = new GameObject("grand");
            var parent = new GameObject("parent", grand.Transform);
            _ = new GameObject("child", parent.Transform);
            new GameObject("off").SetActive(false);
        });
        var world = host.Engine.World;
        var grandObject = world.FindAny("grand")!;
        var child = world.FindAny("child")!;
        var off = world.FindAny("off")!;
        // This read makes the object work out and keep its answer. Without it, a change that fails
        // to drop the kept value would go unnoticed below.
        Assert.True(child.ActiveInHierarchy);
        switch (change)
        {
            case "grandparent off":
                grandObject.SetActive(false);
                break;
            case "grandparent off and on":
                grandObject.SetActive(false);
                // Reading between the two changes puts a kept "false" in place, which switching
                // the grandparent back on must then replace.
                Assert.False(child.ActiveInHierarchy);
                grandObject.SetActive(true);
                break;
            case "child off":
                child.SetActive(false);
                break;
            case "grandparent off, parent off, grandparent on":
                grandObject.SetActive(false);
                Assert.False(child.ActiveInHierarchy);
                // The parent's own flag goes off while the grandparent is already off, so nothing
                // changes for the child at that moment. The flag must still count once the
                // grandparent is on again, and the child stays inactive.
                world.FindAny("parent")!.SetActive(false);
                grandObject.SetActive(true);
                break;
            case "moved under an inactive object":
                child.Transform.SetParent(off.Transform);
                break;
            case "moved out from under an inactive object":
                child.Transform.SetParent(off.Transform);
                Assert.False(child.ActiveInHierarchy);
                child.Transform.SetParent(null);
                break;
            case "grandparent destroyed":
                // Destroy waits for the end of the frame, so this is the one case that has to step
                // the host. The child goes with its grandparent, and the reference still held here
                // must answer false.
                GameObject.Destroy(grandObject);
                host.Frame();
                break;
        }
        Assert.Equal(active, child.ActiveInHierarchy);
    }

    [Fact]
    public void Hooks_run_only_for_active_objects_and_a_child_follows_its_parent()
    {
        CountingBehaviour child = null!;
        using var host = TestHost.WithScene(_ =>
        {
            var parent = new GameObject("parent");
            child = new GameObject("child", parent.Transform).AddComponent<CountingBehaviour>();
        });
        host.Frames(3);
        Assert.Equal(3, child.Updates);

        var parent = GameObject.Find("parent")!;
        parent.SetActive(false);
        host.Frames(3);
        Assert.Equal(3, child.Updates);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // Only the parent was switched off: the child keeps its own flag, and that is what lets it
        // come back when the parent does.
        Assert.True(child.GameObject.ActiveSelf);
        Assert.Null(GameObject.Find("child"));

        parent.SetActive(true);
        host.Frames(2);
        // Three updates before the pause plus two after it; the three frames in between add
        // nothing.
        Assert.Equal(5, child.Updates);
        // Switching back on repeats OnEnable but not Awake or Start.
        Assert.Equal(["b.Awake", "b.OnEnable", "b.Start", "b.OnDisable", "b.OnEnable"], child.Journal);
    }

    [Fact]
    public void Updates_keep_creation_order_through_switching_off_and_on_and_skip_what_an_earlier_update_switched_off()
    {
        var journal = new List<string>();
        var b = new Dictionary<string, LambdaBehaviour>();
        bool cutC = false;
        using var host = TestHost.WithScene(_ =>
        {
            foreach (string name in (string[])["a", "b", "c"])
            {
                b[name] = new GameObject(name).AddComponent<LambdaBehaviour>(l => l.OnUpdate = () =>
                {
                    journal.Add(name);
                    // Switches c off from inside b's Update. As c was created later, its turn in
                    // this frame is still to come and must be skipped.
                    if (name == "b" && cutC)
                    {
                        b["c"].GameObject.SetActive(false);
                    }
                });
            }
        });

        host.Frame();
        b["a"].Enabled = false;
        host.Frame();
        b["a"].Enabled = true;
        // Off and on again between two frames must not move b behind c in the update order.
        b["b"].GameObject.SetActive(false);
        b["b"].GameObject.SetActive(true);
        host.Frame();
        cutC = true;
        host.Frame();
        // Frame by frame: a b c with everything on, b c while a is disabled, a b c once all are
        // back, and a b when b cuts c off.
        Assert.Equal(["a", "b", "c", "b", "c", "a", "b", "c", "a", "b"], journal);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        CountingBehaviour doomed = null!;
        bool seenDuringFrame = false;
        using var host = TestHost.WithScene(_ =>
        {
            doomed = new GameObject("doomed").AddComponent<CountingBehaviour>();
            new GameObject("killer").AddComponent<LambdaBehaviour>(l => l.OnUpdate = () =>
            {
                // The counter limits the Destroy call to the first Update of this behaviour.
                if (!doomed.IsDestroyed && l.Frames++ == 0)
                {
                    GameObject.Destroy(doomed.GameObject);
                    // Looked up straight after Destroy, within the same Update: the object can
                    // still be found until the frame ends.
                    seenDuringFrame = GameObject.Find("doomed") is not null;
                }
            });
        });
        host.Frame();
        Assert.True(seenDuringFrame);
        Assert.True(doomed.IsDestroyed);
        Assert.Null(host.Engine.World.FindAny("doomed"));
        Assert.Equal("b.OnDestroy", doomed.Journal[^1]);
    }

    // A few losses take the world's quick path (found by creation order), many the one-pass path; both must leave
    // exactly the survivors, in creation order, in the world's and the scene's lists.
    [Theory]
    [InlineData(3)]
    [InlineData(120)]
    public void Destroyed_objects_and_behaviours_leave_the_world_and_the_rest_keep_their_order(int losses)
    {
        using var host = TestHost.WithScene(_ =>
        {
            for (int i = 0; i < 400; i++)
            {
                var go = new GameObject("o" + i);
                go.AddComponent<CountingBehaviour>(b => b.Label = "o" + i);
                // Eight objects (7, 57, ... 357) get a child, created right after its parent and
                // before the next object, so the expected lists have c7 directly behind o7.
                if (i % 50 == 7)
                {
                    new GameObject("c" + i, go.Transform).AddComponent<CountingBehaviour>(b => b.Label = "c" + i);
                }
            }
        });
        var world = host.Engine.World;
        // Spreads the losses over the list: k = 0, 1, 2 gives 7, 138 and 269. 131 shares no factor
        // with 400, so numbers repeat only after 400 steps and the set really holds the requested
        // count. Object 1 would first come up at k = 174, so it survives both cases, which the
        // behaviour-only destroy below relies on.
        var doomed = Enumerable.Range(0, losses).Select(k => (k * 131 + 7) % 400).Distinct().ToHashSet();
        foreach (int i in doomed)
        {
            GameObject.Destroy(world.FindAny("o" + i));
        }
        // A behaviour alone goes too, its object stays.
        GameObject.Destroy(world.FindAny("o1")!.GetComponent<CountingBehaviour>());
        host.Frame();

        var survivors = Enumerable.Range(0, 400).Where(i => !doomed.Contains(i)).ToList();
        // A destroyed parent takes its child along, so c7 must be missing together with o7.
        string[] expected = survivors.SelectMany(i => i % 50 == 7 ? new[] { "o" + i, "c" + i } : ["o" + i]).ToArray();
        // The filter on the first letter limits the comparison to objects named by this test.
        Assert.Equal(expected, world.Objects.Select(o => o.Name).Where(n => n[0] is 'o' or 'c').ToArray());
        Assert.Equal(expected, SceneManager.ActiveScene!.AllObjects.Select(o => o.Name).Where(n => n[0] is 'o' or 'c').ToArray());
        // o1 lost only its behaviour, so it belongs in the object lists but not in this one.
        string[] behaviours = expected.Where(n => n != "o1").ToArray();
        Assert.Equal(behaviours, world.Behaviours.OfType<CountingBehaviour>().Select(b => b.Label).ToArray());
        Assert.All(world.Objects, o => Assert.False(o.IsDestroyed));
    }

    [Fact]
    public void Application_pause_reaches_every_active_behaviour()
    {
        CountingBehaviour active = null!, inactive = null!;
        using var host = TestHost.WithScene(_ =>
        {
            active = new GameObject("on").AddComponent<CountingBehaviour>();
            var off = new GameObject("off");
            inactive = off.AddComponent<CountingBehaviour>();
            off.SetActive(false);
        });
        // No frame is stepped after these calls: the hooks must run directly from RaisePause.
        Application.RaisePause(true);
        Application.RaisePause(false);
        // The first three entries are Awake, OnEnable and Start from the scene's start.
        Assert.Equal(["b.Paused", "b.Resumed"], active.Journal.Skip(3));
        // An object switched off during the build has not even had its Awake, so its journal is
        // empty.
        Assert.Empty(inactive.Journal);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_the_rest_is_rebuilt()
    {
        var scenes = new SceneRegistry();
        scenes.Register(0, "first", scene =>
        {
            var keeper = new GameObject("keeper");
            keeper.AddComponent<CountingBehaviour>();
            GameObject.DontDestroyOnLoad(keeper);
            _ = new GameObject("local");
        });
        scenes.Register(1, "second", PlaceholderScene.Named("fresh"));
        // The test needs two scenes to move between, so it fills a registry and creates the host
        // itself.
        using var host = new OffroadStunts.Platform.Hosting.HeadlessHost(scenes);
        host.Start(0);
        // Held across the load, so the check at the end reads the journal of this very instance
        // and not that of a rebuilt one.
        var keeper = GameObject.Find("keeper")!.GetComponent<CountingBehaviour>()!;

        SceneManager.LoadScene(1);
        Assert.Equal(0, host.ActiveScene); // loads happen at the end of the frame
        host.Frame();

        Assert.Equal(1, host.ActiveScene);
        Assert.NotNull(GameObject.Find("keeper"));
        Assert.NotNull(GameObject.Find("fresh"));
        // FindAny would also return an inactive object, so null means that "local" is gone and not
        // merely switched off.
        Assert.Null(host.Engine.World.FindAny("local"));
        Assert.DoesNotContain("b.OnDestroy", keeper.Journal);
    }

    [Fact]
    public void Children_go_where_their_parent_goes_across_loads_whenever_they_were_added()
    {
        var journal = new List<string>();
        var scenes = new SceneRegistry();
        scenes.Register(0, "first", scene =>
        {
            var keeper = new GameObject("keeper");
            GameObject.DontDestroyOnLoad(keeper);
            // Added after the keeper was marked: made under it, and moved under it.
            _ = new GameObject("made", keeper.Transform);
            new GameObject("moved").Transform.SetParent(keeper.Transform);
            // A kept object put under a scene's object leaves with that scene.
            var drifter = new GameObject("drifter");
            // Marked as kept while it is a root, then moved under "local". The parent decides in
            // the end, so the mark does not save it.
            GameObject.DontDestroyOnLoad(drifter);
            drifter.Transform.SetParent(new GameObject("local").Transform);
        });
        // The next scene's build adds a behaviour under the kept object: it still gets its hooks.
        scenes.Register(1, "second", _ => new GameObject("late", GameObject.Find("keeper")!.Transform)
            .AddComponent<CountingBehaviour>(b => { b.Journal = journal; b.Label = "late"; }));
        scenes.Register(2, "third", PlaceholderScene.Named("fresh"));
        using var host = new OffroadStunts.Platform.Hosting.HeadlessHost(scenes);
        host.Start(0);

        // The build of scene 1 looks up the keeper with GameObject.Find, so kept objects must be
        // findable while the next scene is being built.
        SceneManager.LoadScene(1);
        host.Frame();
        var keeper = GameObject.Find("keeper")!.Transform;
        Assert.NotNull(keeper.Find("made"));
        Assert.NotNull(keeper.Find("moved"));
        Assert.Null(host.Engine.World.FindAny("drifter"));
        Assert.Equal(["late.Awake", "late.OnEnable", "late.Start"], journal);

        // "late" was created by scene 1's build but hangs under the keeper, so leaving scene 1
        // must not destroy it.
        SceneManager.LoadScene(2);
        host.Frame();
        Assert.NotNull(keeper.Find("late"));
        // Children are listed in the order they were attached, whichever scene's build attached
        // them.
        Assert.Equal(["made", "moved", "late"], keeper.Children.Select(c => c.GameObject.Name));
        Assert.DoesNotContain("late.OnDestroy", journal);
    }

    [Fact]
    public void An_unknown_scene_index_is_logged_and_the_scene_stays()
    {
        using var host = TestHost.WithScene(PlaceholderScene.Named("x"));
        SceneManager.LoadScene(42);
        // Loads are carried out at the end of a frame, so the unknown index is asked for first and
        // the outcome checked only after this step.
        host.Frame();
        Assert.Equal(0, host.ActiveScene);
        Assert.Contains(host.LogLines, l => l.Contains("scene 42 does not exist", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_others_still_run()
    {
        CountingBehaviour after = null!;
        using var host = TestHost.WithScene(_ =>
        {
            // Created first, so it updates before "good" in each frame; an exception that got out
            // of its Update would leave the other counter at 0.
            new GameObject("bad").AddComponent<LambdaBehaviour>(l => l.OnUpdate = () => throw new InvalidOperationException("boom"));
            after = new GameObject("good").AddComponent<CountingBehaviour>();
        });
        host.Frames(2);
        Assert.Equal(2, after.Updates);
        // The log line has to name the hook and the object as well as carry the exception's
        // message.
        Assert.Contains(host.LogLines, l => l.Contains("Update of bad", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
    }
}

/// <summary>A behaviour whose Update is a lambda, for one-off test fixtures.</summary>
public sealed class LambdaBehaviour : Behaviour
{
    /// <summary>
    /// May stay null, in which case Update does nothing.
    /// </summary>
    public Action? OnUpdate { get; set; }

    /// <summary>
    /// Not advanced by Update itself; a lambda that needs a count increments it.
    /// </summary>
    public int Frames { get; set; }

    public override void Update() => OnUpdate?.Invoke();
}
