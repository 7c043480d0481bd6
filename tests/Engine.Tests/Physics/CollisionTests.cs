/*
 * Checks which contact events scripts receive and what they carry. Each test opens its own
 * EngineContext, puts recording components on the objects that should or should not touch, runs
 * the simulation and then compares counts, tags and vectors. NormalProbe keeps the data of the
 * latest strike, while StayCounter counts the three phases of a contact. The recorders have to be
 * in place before the first touch, because the start of a contact is reported only once.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.Physics;

public class CollisionTests
{
    [Fact]
    public void A_box_dropped_on_a_tagged_floor_strikes_it_once_with_its_fall_speed()
    {
        using var ctx = new EngineContext();
        GameObject box = null!, floor = null!;
        ctx.Lifecycle.Build(() =>
        {
            floor = PhysicsFixture.Ground();
            floor.tag = "police";
            floor.AddComponent<ContactRecorder>();
            // The underside starts at 5, half a unit below the centre, which is the fall height
            // behind the expected speed.
            box = PhysicsFixture.Box("box", new Vector3(0, 5.5f, 0), Vector3.One);
            box.tag = "Player";
            box.AddComponent<ContactRecorder>();
        });
        ctx.RunSeconds(4f);
        var onBox = box.GetComponent<ContactRecorder>()!;
        var onFloor = floor.GetComponent<ContactRecorder>()!;
        // Comparing the whole list checks the count as well as the tag: a bounce reported as a
        // second strike would add an entry.
        Assert.Equal(new[] { "police" }, onBox.struckTags);
        Assert.Equal(new[] { "Player" }, onFloor.struckTags);
        // fell 5 units: about sqrt(2 g h) ≈ 9.9 units per second
        Assert.InRange(onBox.lastRelativeSpeed, 9f, 10.5f);
        Assert.Equal(0, onBox.collisionExits);
    }

    [Fact]
    public void Two_bodies_that_part_report_the_end_of_the_contact()
    {
        using var ctx = new EngineContext();
        GameObject a = null!, b = null!;
        ctx.Lifecycle.Build(() =>
        {
            a = PhysicsFixture.Box("a", new Vector3(0, 0, 0), Vector3.One);
            b = PhysicsFixture.Box("b", new Vector3(3, 0, 0), Vector3.One);
            a.GetComponent<Rigidbody>()!.useGravity = false;
            b.GetComponent<Rigidbody>()!.useGravity = false;
            a.GetComponent<Rigidbody>()!.velocity = new Vector3(4, 0, 0);
            a.AddComponent<ContactRecorder>();
        });
        var rec = a.GetComponent<ContactRecorder>()!;
        // The faces start 2 units apart and close at 4 units per second, so they meet after about
        // half a second, well within the 120 frames allowed.
        Assert.True(ctx.RunUntil(() => rec.collisions == 1, 120));
        ctx.RunSeconds(0.5f);
        Assert.Equal(0, rec.collisionExits); // they touch and move on together
        // Boxes of equal mass that do not bounce share the speed, about 2 units per second each,
        // so in half a second b gets from 3 to about 4.
        Assert.True(b.transform.position.X > 3.5f); // b was pushed
        // Reversing a is what ends the contact; the counts below must show one exit and no second
        // strike.
        a.GetComponent<Rigidbody>()!.velocity = new Vector3(-4, 0, 0);
        ctx.RunSeconds(0.5f);
        Assert.Equal(1, rec.collisions);
        Assert.Equal(1, rec.collisionExits);
    }

    sealed class NormalProbe : Behaviour
    {
        public Vector3 normal, relative;
        /// <summary>
        /// Overwrites the previous values, so after several strikes only the last one is left to
        /// read.
        /// </summary>
        protected internal override void OnCollisionEnter(Collision c) { normal = c.normal; relative = c.relativeVelocity; }
    }

    [Fact]
    public void The_contact_normal_points_toward_this_side_and_the_relative_velocity_is_the_other_minus_this()
    {
        using var ctx = new EngineContext();
        GameObject box = null!, floor = null!;
        ctx.Lifecycle.Build(() =>
        {
            floor = PhysicsFixture.Ground();
            box = PhysicsFixture.Box("box", new Vector3(0, 3, 0), Vector3.One);
        });
        var onBox = box.AddComponent<NormalProbe>();
        var onFloor = floor.AddComponent<NormalProbe>();
        ctx.RunSeconds(2f);
        Assert.True(Vector3.Dot(onBox.normal, Vector3.UnitY) > 0.99f);
        Assert.True(Vector3.Dot(onFloor.normal, -Vector3.UnitY) > 0.99f);
        // The box falls 2.5 units and lands at about 7 units per second. Other minus this gives 0
        // - (-7) = 7 on the box and -7 - 0 = -7 on the floor.
        Assert.True(onBox.relative.Y > 6f);   // the floor comes up at the falling box
        Assert.True(onFloor.relative.Y < -6f); // the box comes down at the floor
    }

    sealed class StayCounter : Behaviour
    {
        public int enters, stays, exits;
        protected internal override void OnCollisionEnter(Collision c) => enters++;
        protected internal override void OnCollisionStay(Collision c) => stays++;
        protected internal override void OnCollisionExit(Collision c) => exits++;
    }

    [Fact]
    public void A_resting_contact_stays_once_per_step_and_a_rebuilt_body_starts_a_fresh_contact()
    {
        using var ctx = new EngineContext();
        GameObject box = null!;
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground();
            box = PhysicsFixture.Box("box", new Vector3(0, 0.6f, 0), Vector3.One);
        });
        var counter = box.AddComponent<StayCounter>();
        // The box starts 0.1 above its resting height, so it lands early in this half second and
        // the contact is steady before counting begins.
        ctx.RunSeconds(0.5f);
        Assert.Equal(1, counter.enters);
        int s0 = counter.stays;
        long k0 = ctx.Physics.StepCount;
        ctx.RunSeconds(0.5f);
        // Compared with physics steps rather than frames, because the stay event is due once per
        // step.
        Assert.Equal(ctx.Physics.StepCount - k0, counter.stays - s0);

        box.GetComponent<Rigidbody>()!.mass = 50f; // the body is rebuilt with new shapes
        ctx.RunSeconds(0.5f);
        Assert.Equal(1, counter.exits);
        Assert.Equal(2, counter.enters);
        // Both baselines are taken again, so the steps around the rebuild, where the contact ends
        // and restarts, stay out of the comparison.
        s0 = counter.stays;
        k0 = ctx.Physics.StepCount;
        ctx.RunSeconds(0.5f);
        Assert.Equal(ctx.Physics.StepCount - k0, counter.stays - s0);
    }

    [Fact]
    public void Colliders_on_layers_that_ignore_each_other_pass_through()
    {
        using var ctx = new EngineContext();
        GameObject box = null!;
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground(layer: 9);
            box = PhysicsFixture.Box("box", new Vector3(0, 2, 0), Vector3.One);
            box.layer = 12;
            box.AddComponent<ContactRecorder>();
        });
        // The Engine prefix is needed because inside this namespace the bare name Physics means
        // the test namespace. The rule is set before the first frame, ahead of any contact.
        Engine.Physics.IgnoreLayerCollision(9, 12);
        ctx.RunSeconds(2f);
        // Two seconds of free fall cover nearly 20 units, so a box that passed through is far
        // below -5, while a floor that held it would keep it near 0.5.
        Assert.True(box.transform.position.Y < -5f);
        Assert.Equal(0, box.GetComponent<ContactRecorder>()!.collisions);
        // Asked with the layers swapped, which shows that the rule holds in either order.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(12, 9));
    }

    [Fact]
    public void A_child_collider_of_a_body_reports_strikes_to_the_child_and_the_body_object()
    {
        using var ctx = new EngineContext();
        GameObject car = null!, bumper = null!;
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground().tag = "Enviroment";
            car = new GameObject("car");
            car.transform.position = new Vector3(0, 3, 0);
            car.AddComponent<Rigidbody>().mass = 10f;
            car.AddComponent<ContactRecorder>();
            bumper = new GameObject("bumper");
            bumper.transform.SetParent(car.transform, false);
            bumper.transform.localPosition = new Vector3(0, -0.5f, 0);
            // The car object has a body but no collider of its own, so any contact it reports must
            // come through this child.
            bumper.AddComponent<BoxCollider>().size = new Vector3(2, 0.5f, 1);
            bumper.AddComponent<ContactRecorder>();
        });
        ctx.RunSeconds(2f);
        Assert.Equal(new[] { "Enviroment" }, car.GetComponent<ContactRecorder>()!.struckTags);
        Assert.Equal(new[] { "Enviroment" }, bumper.GetComponent<ContactRecorder>()!.struckTags);
        // the bumper carries the body: its bottom rests on the floor
        Assert.InRange(car.transform.position.Y, 0.7f, 0.8f);
    }
}
