/*
 * Checks when behaviours get their hooks and how switching, parenting and destroying change that.
 * Tests build objects, run an exact number of frames and compare either the ordered hook names
 * kept by Journal or the totals kept by Counter. Inside Build, Awake and OnEnable wait until the
 * builder has finished, so fields set there are in place; Start waits for the first frame in which
 * the behaviour is active and enabled. Component and object lookups are covered too, along with
 * the allowed layer range.
 */
namespace NineCalls.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_the_documented_order_and_start_runs_once_before_the_first_frame()
    {
        using var ctx = new EngineContext();
        var j = ctx.Build(() => new GameObject("a").AddComponent<Journal>());
        Assert.Equal(new[] { "Awake", "OnEnable" }, j.log);
        ctx.RunFrames(1); // 1/60 s: no physics step is due yet
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "LateUpdate" }, j.log);
        ctx.RunFrames(1);
        // Two frames make 2/60 s, about 0.033 s, which is enough for one physics step, and it runs
        // before Update. Skip(5) passes over the hooks checked above.
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate" }, j.log.Skip(5));
        ctx.RunFrames(5);
        Assert.Equal(1, j.log.Count(x => x == "Start"));
        // One, one and five frames were run, 7 in all.
        Assert.Equal(7, j.log.Count(x => x == "Update"));
    }

    [Fact]
    public void Designer_fields_set_inside_a_builder_are_in_place_before_awake()
    {
        using var ctx = new EngineContext();
        string? seen = null;
        var j = ctx.Build(() =>
        {
            var c = new GameObject("a").AddComponent<Journal>();
            // AddComponent has already returned here, so Awake can see this label only because the
            // builder holds it back.
            c.label = "late";
            return c;
        });
        seen = j.log[0];
        Assert.Equal("late.Awake", seen);
    }

    [Fact]
    public void Reactivating_an_object_does_not_start_it_again_and_inactive_objects_get_no_hooks()
    {
        using var ctx = new EngineContext();
        var c = new GameObject("a").AddComponent<Counter>();
        ctx.RunFrames(2);
        c.gameObject.SetActive(false);
        ctx.RunFrames(3);
        Assert.Equal(2, c.updates);
        c.gameObject.SetActive(true);
        ctx.RunFrames(2);
        Assert.Equal(1, c.starts);
        // Two frames before and two after the pause make 4; the three inactive frames add nothing.
        Assert.Equal(4, c.updates);
        Assert.Equal(4, c.lateUpdates);
    }

    [Fact]
    public void A_behaviour_on_an_inactive_object_starts_the_first_time_it_is_active_and_enabled()
    {
        using var ctx = new EngineContext();
        var (obj, j) = ctx.Build(() =>
        {
            var o = new GameObject("a");
            var c = o.AddComponent<Journal>();
            // Keeps the frame hooks out of the log, so the comparisons below see only the hooks
            // that mark a change of state.
            c.logEveryFrame = false;
            o.SetActive(false);
            return (o, c);
        });
        ctx.RunFrames(3);
        Assert.Empty(j.log);
        // Disabled while its object is still inactive. Activating the object is then enough for
        // Awake, but OnEnable and Start wait for the component itself.
        j.enabled = false;
        obj.SetActive(true);
        ctx.RunFrames(2);
        Assert.Equal(new[] { "Awake" }, j.log);
        j.enabled = true;
        ctx.RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start" }, j.log);
    }

    [Fact]
    public void A_disabled_behaviour_gets_no_frame_or_physics_hooks()
    {
        using var ctx = new EngineContext();
        var c = new GameObject("a").AddComponent<Counter>();
        ctx.RunFrames(3);
        // The number of physics steps in three frames depends on the step length, so the test
        // compares with a reading and not a fixed number.
        int fixedBefore = c.fixedUpdates;
        c.enabled = false;
        ctx.RunFrames(10);
        Assert.Equal(3, c.updates);
        Assert.Equal(fixedBefore, c.fixedUpdates);
        c.enabled = true;
        ctx.RunFrames(1);
        Assert.Equal(4, c.updates);
    }

    [Fact]
    public void A_child_follows_its_parents_active_state()
    {
        using var ctx = new EngineContext();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var c = child.AddComponent<Counter>();
        ctx.RunFrames(1);
        parent.SetActive(false);
        // activeSelf is the child's own flag and does not change with the parent;
        // activeInHierarchy also takes the parents into account.
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        ctx.RunFrames(2);
        Assert.Equal(1, c.updates);
        parent.SetActive(true);
        ctx.RunFrames(1);
        Assert.Equal(2, c.updates);
    }

    [Fact]
    public void Frame_hooks_run_in_creation_order_also_after_objects_are_switched_off_and_on()
    {
        using var ctx = new EngineContext();
        var shared = new List<string>();
        var all = ctx.Build(() => Enumerable.Range(0, 6).Select(i =>
        {
            var j = new GameObject("o" + i).AddComponent<Journal>();
            j.label = i.ToString();
            // With one list for all six, the log shows the order between objects and not just
            // within one.
            j.log = shared;
            return j;
        }).ToArray());
        ctx.RunFrames(1);
        all[1].gameObject.SetActive(false);
        all[4].enabled = false;
        ctx.RunFrames(1);
        // They come back in the opposite order from that in which they went off. A list that
        // simply appended them would give 0, 2, 3, 5, 4, 1.
        all[4].enabled = true;
        all[1].gameObject.SetActive(true);
        shared.Clear();
        ctx.RunFrames(1);
        var updates = shared.Where(s => s.EndsWith(".Update")).ToArray();
        Assert.Equal(new[] { "0.Update", "1.Update", "2.Update", "3.Update", "4.Update", "5.Update" }, updates);
    }

    [Fact]
    public void A_behaviour_switched_off_by_an_earlier_one_gets_no_update_that_frame()
    {
        using var ctx = new EngineContext();
        var (first, second) = ctx.Build(() => (new GameObject("a").AddComponent<Counter>(), new GameObject("b").AddComponent<Counter>()));
        ctx.RunFrames(1);
        // The first object was created earlier, so its action runs before the walk reaches the
        // second, which misses this very frame.
        first.onUpdate = _ => second.gameObject.SetActive(false);
        ctx.RunFrames(1);
        Assert.Equal(2, first.updates);
        Assert.Equal(1, second.updates);
        // and switched back on from inside the walk, it is called again from the next frame on
        first.onUpdate = _ => second.gameObject.SetActive(true);
        ctx.RunFrames(2);
        // The count was 1. The second frame must add a call, while the frame of the switch itself
        // may or may not, so both 2 and 3 are accepted.
        Assert.InRange(second.updates, 2, 3);
        first.onUpdate = null;
        int before = second.updates;
        ctx.RunFrames(3);
        Assert.Equal(before + 3, second.updates);
    }

    [Fact]
    public void Components_are_found_on_the_object_its_children_and_its_parents()
    {
        using var ctx = new EngineContext();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        var onLeaf = leaf.AddComponent<Counter>();
        var onRoot = root.AddComponent<Runner>();
        Assert.Same(onLeaf, root.GetComponentInChildren<Counter>());
        Assert.Same(onRoot, leaf.GetComponentInParent<Runner>());
        Assert.Null(mid.GetComponent<Counter>());
        leaf.SetActive(false);
        // The search skips inactive objects unless asked to include them.
        Assert.Null(root.GetComponentInChildren<Counter>());
        Assert.Same(onLeaf, root.GetComponentInChildren<Counter>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Counter>(true));
        Assert.Same(mid.transform, root.transform.Find("mid"));
        // The leaf is still inactive here: a lookup by path through the transform finds it all the
        // same.
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
    }

    [Fact]
    public void Objects_are_found_by_name_and_by_tag_only_while_active()
    {
        using var ctx = new EngineContext();
        var a = new GameObject("car") { tag = "OtherCar" };
        var b = new GameObject("car2") { tag = "OtherCar" };
        Assert.Same(a, GameObject.Find("car"));
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("OtherCar").Length);
        a.SetActive(false);
        Assert.Null(GameObject.Find("car"));
        // The first match is now inactive, so the search goes on to the other object with the tag.
        Assert.Same(b, GameObject.FindWithTag("OtherCar"));
        Assert.Null(GameObject.Find("Car2")); // names are exact
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layers_outside_0_to_31_are_refused(int layer)
    {
        using var ctx = new EngineContext();
        var o = new GameObject("a");
        // The two rows are the nearest values outside the range on either side, which pins both
        // bounds.
        Assert.Throws<ArgumentOutOfRangeException>(() => o.layer = layer);
    }

    sealed class SelfDisabling : Behaviour
    {
        public List<string> log = new();
        /// <summary>
        /// Switching off inside Awake means OnEnable does not follow, and with no OnEnable there
        /// must be no OnDisable either.
        /// </summary>
        protected internal override void Awake() { log.Add("Awake"); enabled = false; }
        protected internal override void OnEnable() => log.Add("OnEnable");
        protected internal override void OnDisable() => log.Add("OnDisable");
        protected internal override void Start() => log.Add("Start");
    }

    [Fact]
    public void OnEnable_and_OnDisable_alternate_even_when_awake_switches_the_component_off()
    {
        using var ctx = new EngineContext();
        var c = ctx.Build(() => new GameObject("a").AddComponent<SelfDisabling>());
        ctx.RunFrames(1);
        Assert.Equal(new[] { "Awake" }, c.log);
        c.gameObject.SetActive(false);
        c.gameObject.SetActive(true);
        // The object went off and on, but the component is still disabled, so neither hook may
        // appear.
        Assert.Equal(new[] { "Awake" }, c.log);
        c.enabled = true;
        // Setting the value it already has must not bring a second OnEnable.
        c.enabled = true;
        ctx.RunFrames(1);
        c.gameObject.SetActive(false);
        // Deactivating has already brought OnDisable, so destroying the object must not bring
        // another.
        Component.Destroy(c.gameObject);
        ctx.RunFrames(1);
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "OnDisable" }, c.log);
    }
}
