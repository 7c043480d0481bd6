/*
 * Tests when trigger hooks fire, on which objects and in what order. Most tests put a
 * ContactRecorder on a zone, on the body that meets it, or on both, run the engine, and compare
 * counters or the text log. GlideThroughZone supplies the common scene of a box sliding through a
 * zone; other tests build cars, static walls, kinematic bodies or child sensors. OrderLog
 * instances share one list, which shows the order of hooks across objects.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A kinematic-free mover: a dynamic body without gravity gliding along +Z through a zone at z = 10.</summary>
    static (GameObject mover, GameObject zone) GlideThroughZone(EngineContext ctx, float speed = 5f)
    {
        GameObject mover = null!, zone = null!;
        ctx.Lifecycle.Build(() =>
        {
            // The zone spans z 8 to 12 and the mover is 1 long, so they overlap while the mover's
            // centre is between 7.5 and 12.5.
            zone = PhysicsFixture.Zone("zone", new Vector3(0, 0, 10), new Vector3(4, 4, 4), "target");
            zone.AddComponent<ContactRecorder>();
            mover = PhysicsFixture.Box("car", new Vector3(0, 0, 0), Vector3.One);
            mover.tag = "Player";
            var rb = mover.GetComponent<Rigidbody>()!;
            // With no gravity and no ground the mover keeps its height and speed, so the time of
            // contact can be worked out from the speed alone.
            rb.useGravity = false;
            rb.velocity = new Vector3(0, 0, speed);
            mover.AddComponent<ContactRecorder>();
        });
        return (mover, zone);
    }

    [Fact]
    public void A_body_driving_through_a_zone_enters_stays_every_step_and_leaves_once()
    {
        using var ctx = new EngineContext();
        var (mover, zone) = GlideThroughZone(ctx);
        var onZone = zone.GetComponent<ContactRecorder>()!;
        var onCar = mover.GetComponent<ContactRecorder>()!;
        ctx.RunSeconds(4f); // 20 units: well past the zone

        Assert.Equal(1, onZone.enters);
        Assert.Equal(1, onZone.exits);
        Assert.Equal(1, onCar.enters);
        Assert.Equal(1, onCar.exits);
        // overlapping while the 1-unit box is within the 4-unit zone: 5 units at 5 units/s, 0.02 s steps
        Assert.InRange(onZone.stays, 45, 52);
        // Both sides of a contact get the same number of stay hooks.
        Assert.Equal(onZone.stays, onCar.stays);
        Assert.Equal(new[] { "enter car", "exit car" }, onZone.log);
        Assert.Equal(new[] { "enter zone", "exit zone" }, onCar.log);
        // the trigger pushed nothing
        Assert.InRange(mover.GetComponent<Rigidbody>()!.velocity.Z, 4.99f, 5.01f);
    }

    [Fact]
    public void A_zone_switched_off_while_the_body_is_inside_reports_the_exit_to_the_body_and_enters_again_when_back_on()
    {
        using var ctx = new EngineContext();
        var (mover, zone) = GlideThroughZone(ctx, speed: 1f);
        var onCar = mover.GetComponent<ContactRecorder>()!;
        var onZone = zone.GetComponent<ContactRecorder>()!;
        // The centre has to travel from 0 to 7.5 at 1 unit/s before contact; the frame limit ends
        // the wait if the enter never comes.
        Assert.True(ctx.RunUntil(() => onCar.enters == 1, 600));
        // At 1 unit/s the overlap lasts about 5 seconds, so the body is still well inside during
        // all the switching that follows.
        ctx.RunSeconds(0.5f);
        zone.SetActive(false);
        ctx.RunSeconds(0.1f);
        Assert.Equal(1, onCar.exits);
        Assert.Equal(0, onZone.exits); // an inactive object gets no hooks
        int staysWhileOff = onCar.stays;
        ctx.RunSeconds(0.5f);
        // No stay hooks may reach the body while the zone is off.
        Assert.Equal(staysWhileOff, onCar.stays);
        zone.SetActive(true);
        ctx.RunSeconds(0.1f);
        Assert.Equal(2, onCar.enters);
        // The zone has now seen two enters and no exit, so code on an object that gets deactivated
        // cannot count on the two being paired.
        Assert.Equal(2, onZone.enters); // the zone, active again, sees the car arrive
    }

    [Fact]
    public void A_car_on_its_wheels_driving_through_a_parking_zone_enters_and_leaves_it_once()
    {
        using var ctx = new EngineContext();
        TestCar car = null!;
        ContactRecorder onZone = null!;
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground(2000f);
            car = TestCar.Build(new Vector3(0, 0.1f, 0));
            car.root.tag = "Player";
            onZone = PhysicsFixture.Zone("zone", new Vector3(0, 1, 25), new Vector3(6, 2, 6), "target").AddComponent<ContactRecorder>();
        });
        // Gives the car time to settle on its wheels before it is driven.
        ctx.RunSeconds(1f);
        car.body.drag = 0.3f;
        car.Drive(600f);
        // The zone spans z 22 to 28, so at 45 the car is clear of it. The frame limit keeps a car
        // that gets stuck from hanging the test.
        Assert.True(ctx.RunUntil(() => car.root.transform.position.Z > 45f, 60 * 20));
        // Comparing the whole log also catches a second enter or exit during the same pass.
        Assert.Equal(new[] { "enter car", "exit car" }, onZone.log);
        Assert.True(onZone.stays > 10);
    }

    sealed class OrderLog : Behaviour
    {
        /// <summary>
        /// One list shared by all instances and assigned right after AddComponent, before any hook
        /// can use it.
        /// </summary>
        public List<string> into = null!;
        protected internal override void OnTriggerEnter(Collider other) => into.Add(name + "<" + other.name);
    }

    [Fact]
    public void Hooks_of_one_step_come_in_the_order_the_colliders_were_made()
    {
        using var ctx = new EngineContext();
        var log = new List<string>();
        ctx.Lifecycle.Build(() =>
        {
            // The names here and below are not in alphabetical order, so hooks sorted by name
            // would fail the test.
            foreach (var n in new[] { "zoneB", "zoneA", "zoneC" })
                PhysicsFixture.Zone(n, Vector3.Zero, new Vector3(5, 5, 5)).AddComponent<OrderLog>().into = log;
            foreach (var n in new[] { "car2", "car1" })
            {
                var car = PhysicsFixture.Box(n, Vector3.Zero, Vector3.One);
                car.GetComponent<Rigidbody>()!.useGravity = false;
                car.AddComponent<OrderLog>().into = log;
            }
        });
        ctx.RunFrames(3);
        // The zones come in creation order, then the cars within each zone, and for each pair the
        // object made first is told first. The zones have no bodies and report nothing about each
        // other.
        Assert.Equal(new[]
        {
            "zoneB<car2", "car2<zoneB", "zoneB<car1", "car1<zoneB",
            "zoneA<car2", "car2<zoneA", "zoneA<car1", "car1<zoneA",
            "zoneC<car2", "car2<zoneC", "zoneC<car1", "car1<zoneC",
        }, log);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("disable")]
    [InlineData("deactivate")]
    public void A_body_that_goes_away_inside_a_zone_leaves_it(string how)
    {
        using var ctx = new EngineContext();
        var (mover, zone) = GlideThroughZone(ctx, speed: 1f);
        var onZone = zone.GetComponent<ContactRecorder>()!;
        Assert.True(ctx.RunUntil(() => onZone.enters == 1, 600));
        ctx.RunSeconds(0.2f);
        // Three ways to lose the contact: the whole object is destroyed, only its collider is
        // disabled, or the object is deactivated. The zone must see the same single exit for each.
        switch (how)
        {
            case "destroy": World.Destroy(mover); break;
            case "disable": mover.GetComponent<BoxCollider>()!.enabled = false; break;
            case "deactivate": mover.SetActive(false); break;
        }
        ctx.RunSeconds(0.1f);
        Assert.Equal(1, onZone.exits);
        int stays = onZone.stays;
        ctx.RunSeconds(0.3f);
        // After the exit the contact must be forgotten, with no further stay hooks.
        Assert.Equal(stays, onZone.stays);
    }

    [Fact]
    public void A_static_collider_in_a_static_zone_reports_nothing_but_a_kinematic_body_does()
    {
        using var ctx = new EngineContext();
        GameObject zone = null!, wall = null!, lift = null!;
        ctx.Lifecycle.Build(() =>
        {
            zone = PhysicsFixture.Zone("zone", Vector3.Zero, new Vector3(10, 10, 10));
            zone.AddComponent<ContactRecorder>();
            wall = new GameObject("wall");
            wall.AddComponent<BoxCollider>();
            // Kinematic, so gravity does not move it, yet its Rigidbody is enough to make the zone
            // report it.
            lift = PhysicsFixture.Box("lift", new Vector3(2, 0, 0), Vector3.One, kinematic: true);
        });
        ctx.RunSeconds(0.2f);
        var rec = zone.GetComponent<ContactRecorder>()!;
        // The wall lies inside the zone as well, but neither of them has a body, so it must not
        // appear.
        Assert.Equal(new[] { "enter lift" }, rec.log);
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_body_reports_to_the_child_and_to_the_body_object()
    {
        using var ctx = new EngineContext();
        GameObject car = null!, sensor = null!;
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground();
            car = PhysicsFixture.Box("car", new Vector3(0, 0.5f, 0), Vector3.One);
            car.AddComponent<ContactRecorder>();
            sensor = new GameObject("sensor");
            // Parented before the collider is added; the sensor has no Rigidbody and belongs to
            // the car's.
            sensor.transform.SetParent(car.transform, false);
            sensor.transform.localPosition = new Vector3(0, 0, 3);
            var c = sensor.AddComponent<SphereCollider>();
            c.isTrigger = true;
            c.radius = 1f;
            sensor.AddComponent<ContactRecorder>();
            var cone = new GameObject("cone");
            // At the same place as the sensor's centre, 3 in front of the car and clear of the
            // car's own box.
            cone.transform.position = new Vector3(0, 0.5f, 3);
            cone.AddComponent<BoxCollider>().size = new Vector3(0.3f, 1f, 0.3f);
        });
        ctx.RunSeconds(0.2f);
        Assert.Equal(car.GetComponent<Rigidbody>(), sensor.GetComponent<SphereCollider>()!.attachedRigidbody);
        // Looks for one entry and not the whole log, because the sensor's sphere reaches down to y
        // = -0.5 and so overlaps the ground too.
        Assert.Contains("enter cone", sensor.GetComponent<ContactRecorder>()!.log);
        Assert.Contains("enter cone", car.GetComponent<ContactRecorder>()!.log);
        // the trigger does not count as a solid part: the car rests on its box alone
        Assert.InRange(car.transform.position.Y, 0.45f, 0.55f);
    }
}
