/*
 * Checks when destroyed objects and components go away, and what a copy of a template shares with
 * it. Each test opens its own EngineContext, builds a few objects, advances by whole frames and
 * then reads flags, logs or counters. A destroy takes effect at the end of a frame, so a test has
 * to run at least one more frame before it looks for the result. Wiring supplies the references
 * and collections whose copies are compared with the template's.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests;

/// <summary>A template component with references into its own tree, out of it, and collections of both.</summary>
sealed class Wiring : Behaviour
{
    public GameObject? panel;
    public Transform? wheel;
    public Counter? counter;
    /// <summary>
    /// Set to an object outside the template's tree: a copy must keep this very reference, while
    /// panel, wheel and counter must change to the copy's own children.
    /// </summary>
    public GameObject? outside;
    public GameObject[] slots = Array.Empty<GameObject>();
    public List<Transform> points = new();
    public int[] numbers = Array.Empty<int>();
    public string label = "";
}

public class ObjectTests
{
    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame_children_first()
    {
        using var ctx = new EngineContext();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        var shared = new List<string>();
        var jp = parent.AddComponent<Journal>(); jp.label = "p"; jp.log = shared; jp.logEveryFrame = false;
        var jc = child.AddComponent<Journal>(); jc.label = "c"; jc.log = shared; jc.logEveryFrame = false;
        var killer = new GameObject("k").AddComponent<Counter>();
        ctx.RunFrames(1);
        bool seenInFrame = false;
        // The destroy is issued from inside an update of an object outside the doomed tree, so
        // Find can be tried within the same frame. Clearing onUpdate makes the callback run once.
        killer.onUpdate = _ =>
        {
            Component.Destroy(parent);
            seenInFrame = GameObject.Find("c") != null; // still there until the frame ends
            killer.onUpdate = null;
        };
        // Drops what the first frame logged, so the list ends up with only the calls the destroy
        // causes.
        shared.Clear();
        ctx.RunFrames(1);
        Assert.True(seenInFrame);
        Assert.True(parent.destroyed && child.destroyed);
        // Both journals write to one list, which is what makes the order between child and parent
        // visible.
        Assert.Equal(new[] { "c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy" }, shared);
        Assert.Null(GameObject.Find("p"));
    }

    [Fact]
    public void A_delayed_destroy_waits_its_scaled_seconds()
    {
        using var ctx = new EngineContext();
        var o = new GameObject("blast");
        ctx.Time.timeScale = 0.5f;
        Component.Destroy(o, 1f);
        // At half speed one scaled second takes two real ones, or 120 frames at 60 per second.
        // After 119 frames only 119/120 of the delay has passed.
        ctx.RunFrames(119);
        Assert.False(o.destroyed);
        ctx.RunFrames(1);
        Assert.True(o.destroyed);
    }

    [Fact]
    public void A_destroyed_component_goes_and_the_object_stays()
    {
        using var ctx = new EngineContext();
        var o = new GameObject("a");
        var c = o.AddComponent<Counter>();
        ctx.RunFrames(1);
        Component.Destroy(c);
        ctx.RunFrames(1);
        Assert.Null(o.GetComponent<Counter>());
        Assert.False(o.destroyed);
        ctx.RunFrames(3);
        // One update comes from the first frame and one from the frame at whose end the component
        // went; the three later frames add none.
        Assert.Equal(2, c.updates);
    }

    [Fact]
    public void A_copy_of_a_template_points_into_itself_and_shares_no_lists()
    {
        using var ctx = new EngineContext();
        var outside = new GameObject("world");
        var template = new GameObject("car") { tag = "OtherCar", layer = 9 };
        var panel = new GameObject("panel");
        panel.transform.SetParent(template.transform);
        panel.SetActive(false);
        var wheel = new GameObject("wheel");
        wheel.transform.SetParent(template.transform);
        wheel.transform.localPosition = new Vector3(1, 0, 2);
        var counter = wheel.AddComponent<Counter>();
        var w = template.AddComponent<Wiring>();
        w.panel = panel; w.wheel = wheel.transform; w.counter = counter; w.outside = outside;
        w.slots = new[] { panel, outside };
        w.points = new List<Transform> { wheel.transform, outside.transform };
        w.numbers = new[] { 1, 2, 3 };
        w.label = "x";

        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var copy = Component.Instantiate(template, new Vector3(10, 0, 0), rot);
        var cw = copy.GetComponent<Wiring>()!;

        Assert.Equal("car(Clone)", copy.name);
        Assert.Equal("OtherCar", copy.tag);
        Assert.Equal(9, copy.layer);
        Assert.NotSame(w, cw);
        Assert.Same(copy.transform.Find("panel")!.gameObject, cw.panel);
        Assert.False(cw.panel!.activeSelf);
        Assert.Same(copy.transform.Find("wheel"), cw.wheel);
        Assert.Same(cw.wheel!.GetComponent<Counter>(), cw.counter);
        Assert.Same(outside, cw.outside);
        Assert.NotSame(w.slots, cw.slots);
        // Elements are mapped one by one: the panel becomes the copy's panel and the outside
        // object stays as it is.
        Assert.Equal(new[] { cw.panel, outside }, cw.slots);
        Assert.NotSame(w.points, cw.points);
        Assert.Equal(new[] { cw.wheel, outside.transform }, cw.points);
        Assert.NotSame(w.numbers, cw.numbers);
        cw.numbers[0] = 99;
        Assert.Equal(1, w.numbers[0]);
        Assert.Equal("x", cw.label);
        // A quarter turn about +Y takes the wheel's local (1, 0, 2) to (2, 0, -1), and adding the
        // copy's position (10, 0, 0) gives (12, 0, -1). The tolerance absorbs rounding in the
        // rotation.
        Assert.True(Vector3.Distance(new Vector3(12, 0, -1), cw.wheel!.position) < 1e-4f);
        // the template itself is untouched
        Assert.Same(panel, w.panel);
        Assert.Equal(new Vector3(1, 0, 2), wheel.transform.position);
    }

    [Fact]
    public void A_copy_wakes_and_starts_as_a_new_object()
    {
        using var ctx = new EngineContext();
        var template = new GameObject("t");
        var c = template.AddComponent<Counter>();
        ctx.RunFrames(3);
        var copy = Component.Instantiate(template).GetComponent<Counter>()!;
        Assert.Equal(LifeState.Awoken, copy.lifeState);
        Assert.Equal(3, copy.updates); // fields are copied as they stand
        ctx.RunFrames(1);
        Assert.Equal(LifeState.Started, copy.lifeState);
        // The copied count of 1 plus the copy's own start makes 2; updates likewise go from the
        // copied 3 to 4.
        Assert.Equal(2, copy.starts);
        Assert.Equal(4, copy.updates);
        Assert.Equal(4, c.updates);
    }
}
