/*
 * Tests how physics objects follow the life of their scene and components: scene loads, switching
 * a body off and on, lookups during building, resizing, and hooks that are disabled or throw. Each
 * test makes its own EngineContext, builds objects from PhysicsFixture inside a build or scene
 * callback, advances time with RunFrames or RunSeconds, and then checks poses, body counts or
 * recorded hooks. The small Behaviour classes nested here count the trigger hooks they get.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.Physics;

public class PhysicsLifecycleTests
{
    [Fact]
    public void A_scene_switch_empties_the_world_but_keeps_bodies_that_survive_loads()
    {
        using var ctx = new EngineContext();
        GameObject kept = null!;
        ctx.Scenes.Register(0, "A", () =>
        {
            PhysicsFixture.Ground();
            PhysicsFixture.Zone("zone", Vector3.Zero, new Vector3(3, 3, 3)).AddComponent<ContactRecorder>();
            kept = PhysicsFixture.Box("kept", new Vector3(0, 0.5f, 0), Vector3.One);
            kept.AddComponent<ContactRecorder>();
            World.DontDestroyOnLoad(kept);
            PhysicsFixture.Box("lost", new Vector3(3, 0.5f, 0), Vector3.One);
        });
        ctx.Scenes.Register(1, "B", () => PhysicsFixture.Ground());
        SceneManager.LoadScene(0);
        ctx.RunSeconds(0.5f);
        // The kept and lost boxes; the ground and the zone have no Rigidbody and are not counted.
        Assert.Equal(2, ctx.Physics.BodyCount);
        // The zone reaches 1.5 from the origin, so it holds the kept box, while the lost box
        // starts at x = 2.5 and stays outside.
        Assert.Equal(1, kept.GetComponent<ContactRecorder>()!.enters);

        SceneManager.LoadScene(1);
        ctx.RunSeconds(1f);
        Assert.Equal(1, ctx.Physics.BodyCount);
        Assert.InRange(kept.transform.position.Y, 0.45f, 0.55f); // rests on the new ground
        // The ray ends at y = 0.2, above the ground's top at 0 but below the lost box's top at 1,
        // so only a leftover of that box could be hit.
        Assert.False(Engine.Physics.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, 4.8f));
        Assert.Equal(0, kept.GetComponent<ContactRecorder>()!.exits); // the zone went with its scene, no hook into the void
    }

    [Fact]
    public void Switching_a_body_off_leaves_its_colliders_static_and_on_again_makes_them_move()
    {
        using var ctx = new EngineContext();
        GameObject box = null!;
        ctx.Lifecycle.Build(() => box = PhysicsFixture.Box("box", new Vector3(0, 5, 0), Vector3.One));
        var rb = box.GetComponent<Rigidbody>()!;
        var col = box.GetComponent<BoxCollider>()!;
        ctx.RunFrames(1);
        Assert.Same(rb, col.attachedRigidbody);
        rb.enabled = false;
        // Checked with no frame in between: the collider must let go of its body at once.
        Assert.Null(col.attachedRigidbody);
        Assert.Equal(0, ctx.Physics.BodyCount);
        float y = box.transform.position.Y;
        ctx.RunSeconds(0.5f);
        Assert.Equal(y, box.transform.position.Y);
        // The collider stays in the world without its body, so a ray from above still meets the
        // box near y = 5.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 10f));
        rb.enabled = true;
        ctx.RunSeconds(0.5f);
        Assert.True(box.transform.position.Y < y - 0.5f);
    }

    [Fact]
    public void A_collider_knows_its_body_while_the_scene_is_still_being_built()
    {
        using var ctx = new EngineContext();
        Rigidbody? seen = null;
        ctx.Lifecycle.Build(() =>
        {
            var car = new GameObject("car");
            var rb = car.AddComponent<Rigidbody>();
            var child = new GameObject("bumper");
            child.transform.SetParent(car.transform, false);
            // The child has no Rigidbody of its own, so the lookup has to climb to the parent, and
            // it must do so before Build has returned.
            seen = child.AddComponent<BoxCollider>().attachedRigidbody;
            Assert.Same(rb, seen);
        });
        // Still null if the callback stopped before the lookup.
        Assert.NotNull(seen);
    }

    [Fact]
    public void Resizing_a_collider_and_turning_it_into_a_trigger_take_effect()
    {
        using var ctx = new EngineContext();
        GameObject box = null!;
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground();
            box = PhysicsFixture.Box("box", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        ctx.RunSeconds(1f);
        box.GetComponent<BoxCollider>()!.size = new Vector3(1, 3, 1);
        ctx.RunSeconds(1f);
        // The box grows about its centre, so its underside is suddenly 1 below the ground's top;
        // it must be pushed up until its centre is at half the new height, 1.5.
        Assert.InRange(box.transform.position.Y, 1.45f, 1.55f);
        Assert.InRange(box.GetComponent<BoxCollider>()!.bounds.size.Y, 2.99f, 3.01f);
        box.GetComponent<BoxCollider>()!.isTrigger = true;
        ctx.RunSeconds(1f);
        Assert.True(box.transform.position.Y < 0f); // falls through the ground
    }

    sealed class DisabledListener : Behaviour
    {
        public int enters;
        protected internal override void OnTriggerEnter(Collider other) => enters++;
    }

    [Fact]
    public void Contact_hooks_reach_disabled_behaviours_of_active_objects()
    {
        using var ctx = new EngineContext();
        DisabledListener listener = null!;
        ctx.Lifecycle.Build(() =>
        {
            var zone = PhysicsFixture.Zone("zone", Vector3.Zero, new Vector3(3, 3, 3));
            listener = zone.AddComponent<DisabledListener>();
            listener.enabled = false;
            // Without gravity the box stays inside the zone, so one enter is expected however long
            // the run is.
            PhysicsFixture.Box("box", Vector3.Zero, Vector3.One).GetComponent<Rigidbody>()!.useGravity = false;
        });
        ctx.RunSeconds(0.2f);
        Assert.Equal(1, listener.enters);
    }

    sealed class Thrower : Behaviour
    {
        public int calls;
        /// <summary>
        /// Counts before throwing, so calls is also the number of exceptions thrown.
        /// </summary>
        protected internal override void OnTriggerStay(Collider other) { calls++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void An_exception_in_a_contact_hook_ends_that_call_only()
    {
        using var ctx = new EngineContext();
        Thrower thrower = null!;
        ContactRecorder rec = null!;
        ctx.Lifecycle.Build(() =>
        {
            var zone = PhysicsFixture.Zone("zone", Vector3.Zero, new Vector3(3, 3, 3));
            thrower = zone.AddComponent<Thrower>();
            // Sits on the same object as the thrower: equal counts below show that the exception
            // kept no stay hook from its neighbour.
            rec = zone.AddComponent<ContactRecorder>();
            PhysicsFixture.Box("box", Vector3.Zero, Vector3.One).GetComponent<Rigidbody>()!.useGravity = false;
        });
        ctx.RunSeconds(0.5f);
        Assert.True(thrower.calls > 10);
        Assert.Equal(thrower.calls, rec.stays);
        Assert.Equal(thrower.calls, ctx.Guard.ExceptionCount);
        // The guard counts each exception, but the repeated message goes to the log only once.
        Assert.Equal(1, ctx.Log.CountOf("boom"));
    }
}
