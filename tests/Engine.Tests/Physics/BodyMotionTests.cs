/*
 * Checks how rigid bodies answer to drag, impulses, constraints, sleep and direct writes to their
 * transforms. Each test opens its own EngineContext, builds a scene, most often inside
 * Lifecycle.Build, and then alternates between acting on a body and running frames or seconds.
 * Velocity is read straight after an impulse where the change must be immediate, and after some
 * frames where the simulation has to carry it out. Expected values come from simple mechanics such
 * as impulse divided by mass, with ranges that leave room for the solver.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// Makes a unit box 10 units up with gravity and angular drag off, so a test sees only the
    /// motion it causes itself. The body is assigned inside the Build callback, which has run by
    /// the time Build returns.
    /// </summary>
    static Rigidbody FloatingBox(EngineContext ctx, float mass = 1f)
    {
        Rigidbody rb = null!;
        ctx.Lifecycle.Build(() =>
        {
            rb = PhysicsFixture.Box("box", new Vector3(0, 10, 0), new Vector3(1, 1, 1), mass).GetComponent<Rigidbody>()!;
            rb.useGravity = false;
            rb.angularDrag = 0f;
        });
        return rb;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void Drag_scales_the_velocity_by_one_over_one_plus_drag_times_step_every_step(float drag)
    {
        using var ctx = new EngineContext();
        var rb = FloatingBox(ctx);
        rb.drag = drag;
        rb.velocity = new Vector3(10, 0, 0);
        // Steps are counted rather than assumed, so the formula holds for whatever step length the
        // context uses.
        long before = ctx.Physics.StepCount;
        ctx.RunSeconds(1f);
        long steps = ctx.Physics.StepCount - before;
        // Each step multiplies the speed by 1 / (1 + drag * step). With drag 0 the factor is 1 and
        // the speed stays at 10; a larger drag compounds over the steps.
        double expected = 10.0 * Math.Pow(1.0 / (1.0 + drag * ctx.Time.fixedDeltaTime), steps);
        Assert.Equal(expected, rb.velocity.X, 3);
    }

    [Fact]
    public void A_kinematic_body_follows_its_transform_ignores_forces_and_pushes_a_dynamic_body()
    {
        using var ctx = new EngineContext();
        GameObject pusher = null!, crate = null!;
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground();
            pusher = PhysicsFixture.Box("pusher", new Vector3(-3, 1, 0), new Vector3(1, 2, 3), kinematic: true);
            crate = PhysicsFixture.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 5f);
        });
        var rb = pusher.GetComponent<Rigidbody>()!;
        // Upward impulse that a dynamic body would answer by rising; the check on Y below shows
        // that the kinematic one does not.
        rb.AddForce(new Vector3(0, 1000, 0), ForceMode.Impulse);
        for (int i = 0; i < 120; i++)
        {
            // 120 frames of 4/60 add up to 8 units, which takes the pusher from X = -3 to 5. The
            // transform is written before every frame, so the body has a new pose to follow each
            // time.
            pusher.transform.position += new Vector3(4f / 60f, 0, 0); // 4 units per second
            ctx.RunFrames(1);
        }
        Assert.InRange(pusher.transform.position.Y, 0.999f, 1.001f); // no gravity, no impulse
        Assert.InRange(pusher.transform.position.X, 4.99f, 5.01f);
        // The pusher's front face ends at 5.5, so a crate kept flush against it would have its
        // centre near 6. The bound of 5.4 leaves some slack for contact.
        Assert.True(crate.transform.position.X > 5.4f, $"crate at {crate.transform.position}");
    }

    [Fact]
    public void A_kinematic_body_put_far_away_jumps_there_without_flinging_what_was_in_between()
    {
        using var ctx = new EngineContext();
        GameObject lift = null!, crate = null!;
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground();
            lift = PhysicsFixture.Box("lift", new Vector3(-10, 1, 0), new Vector3(1, 2, 3), kinematic: true);
            crate = PhysicsFixture.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One);
        });
        ctx.RunSeconds(1f);
        // A single write carries the lift from X = -10 to 10, straight across the crate at 0. Were
        // the move swept like the small steps of a pusher, the crate would be knocked away from X
        // = 0.
        lift.transform.position = new Vector3(10, 1, 0);
        ctx.RunSeconds(1f);
        Assert.InRange(crate.transform.position.X, -0.05f, 0.05f);
        Assert.InRange(lift.transform.position.X, 9.99f, 10.01f);
    }

    [Fact]
    public void Moving_the_transform_of_a_dynamic_body_teleports_it()
    {
        using var ctx = new EngineContext();
        var rb = FloatingBox(ctx);
        rb.velocity = new Vector3(1, 0, 0);
        ctx.RunFrames(5);
        rb.transform.position = new Vector3(50, 3, -7);
        ctx.RunFrames(1);
        // The frame after the write still moves the body at 1 unit per second, about 0.017 units,
        // so the tolerance has to be wider than that.
        Assert.InRange(Vector3.Distance(rb.transform.position, new Vector3(50, 3, -7)), 0f, 0.05f);
        Assert.InRange(rb.velocity.X, 0.99f, 1.01f); // keeps its motion
    }

    [Fact]
    public void Freezing_everything_holds_the_body_and_clearing_the_constraints_lets_it_fall()
    {
        using var ctx = new EngineContext();
        Rigidbody rb = null!;
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground();
            rb = PhysicsFixture.Box("car", new Vector3(0, 5, 0), new Vector3(2, 1, 4), 1200f).GetComponent<Rigidbody>()!;
            rb.constraints = RigidbodyConstraints.FreezeAll;
        });
        ctx.RunSeconds(1f);
        // On a free 1200 kg body this impulse would give 2.5 units per second on both X and Y, so
        // a second of running would show any leak through the constraints.
        rb.AddForce(new Vector3(3000, 3000, 0), ForceMode.Impulse);
        rb.AddTorque(new Vector3(0, 0, 5000), ForceMode.Impulse);
        ctx.RunSeconds(1f);
        Assert.InRange(Vector3.Distance(rb.transform.position, new Vector3(0, 5, 0)), 0f, 1e-3f);
        Assert.InRange(VectorMath.Angle(rb.transform.rotation, Quaternion.Identity), 0f, 0.01f);

        rb.constraints = RigidbodyConstraints.None;
        ctx.RunSeconds(2f);
        // The box is 1 unit high, so it rests with its centre at 0.5. Falling the 4.5 units takes
        // about one second, and the other is left for settling.
        Assert.InRange(rb.transform.position.Y, 0.45f, 0.6f);
    }

    [Fact]
    public void Freezing_rotation_keeps_a_struck_body_upright_while_it_still_moves()
    {
        using var ctx = new EngineContext();
        var rb = FloatingBox(ctx);
        rb.constraints = RigidbodyConstraints.FreezeRotation;
        // The push acts one unit above the body's position, so without the constraint it would
        // spin the box about -Z. The linear part is untouched: 10 divided by mass 1 gives 10 units
        // per second.
        rb.AddForceAtPosition(new Vector3(10, 0, 0), rb.transform.position + new Vector3(0, 1, 0), ForceMode.Impulse);
        ctx.RunSeconds(0.5f);
        Assert.InRange(rb.velocity.X, 9.9f, 10.1f);
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
    }

    [Fact]
    public void An_upward_impulse_of_200_lifts_a_1200_kg_car_and_an_impulse_torque_about_forward_rolls_it()
    {
        using var ctx = new EngineContext();
        TestCar car = null!;
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground();
            car = TestCar.Build(Vector3.Zero);
        });
        // The car needs time to settle and fall asleep, because the test also has to show that the
        // impulse wakes it.
        ctx.RunSeconds(2f);
        float restY = car.root.transform.position.Y;
        var rb = car.body;
        Assert.True(rb.IsSleeping());

        rb.AddForce(car.root.transform.up * 200f, ForceMode.Impulse);
        // Read before any frame runs, so neither gravity nor the springs have had a chance to
        // change the 0.1667 units per second.
        Assert.Equal(200f / 1200f, rb.velocity.Y, 4); // at once
        Assert.False(rb.IsSleeping());

        // the crash prop throws for a few steps: impulses up and about the car's forward axis every step
        float maxY = restY;
        for (int i = 0; i < 6; i++)
        {
            rb.AddForce(car.root.transform.up * 200f, ForceMode.Impulse);
            rb.AddTorque(car.root.transform.forward * 400f, ForceMode.Impulse);
            ctx.RunFrames(1);
            maxY = MathF.Max(maxY, car.root.transform.position.Y);
        }
        // The highest point can come after the last push, so the peak is tracked for another 30
        // frames.
        for (int i = 0; i < 30; i++) { ctx.RunFrames(1); maxY = MathF.Max(maxY, car.root.transform.position.Y); }
        Assert.True(maxY > restY + 0.01f, $"rose {maxY - restY}");
        // By now the car may still be turning or may have come to rest on a tilt; either one
        // proves that the torque had an effect.
        Assert.True(rb.angularVelocity.Length() > 0.5f || Vector3.Dot(car.root.transform.up, Vector3.UnitY) < 0.99f);
        // positive torque about +Z rolls +Y toward -X
        Assert.True(car.root.transform.up.X < -0.05f, $"up {car.root.transform.up}");
    }

    [Fact]
    public void A_force_at_the_centre_of_mass_only_moves_while_one_off_centre_also_turns()
    {
        using var ctx = new EngineContext();
        var rb = FloatingBox(ctx, mass: 2f);
        rb.centerOfMass = new Vector3(0, -0.4f, 0);
        ctx.RunFrames(1);
        Assert.Equal(rb.transform.TransformPoint(new Vector3(0, -0.4f, 0)), rb.worldCenterOfMass);
        rb.AddForce(new Vector3(4, 0, 0), ForceMode.Impulse);
        // No frame runs between the pushes and the checks, so these are the direct results of the
        // impulses: 4 / 2 = 2 units per second and no spin, since the force passes through the
        // centre of mass.
        Assert.Equal(Vector3.Zero, rb.angularVelocity);
        Assert.Equal(2f, rb.velocity.X, 4);
        rb.AddForceAtPosition(new Vector3(4, 0, 0), rb.transform.position, ForceMode.Impulse); // 0.4 above the centre of mass
        Assert.True(rb.angularVelocity.Z < -0.1f); // pushed +X above its centre: it tips toward +X (about -Z)
        // Where the force acts changes only the spin. The second impulse adds the same 2 units per
        // second as the first, giving 4.
        Assert.Equal(4f, rb.velocity.X, 4);
    }

    [Fact]
    public void A_sleeping_body_wakes_when_pushed()
    {
        using var ctx = new EngineContext();
        Rigidbody rb = null!;
        ctx.Lifecycle.Build(() =>
        {
            PhysicsFixture.Ground();
            rb = PhysicsFixture.Box("box", new Vector3(0, 0.5f, 0), Vector3.One).GetComponent<Rigidbody>()!;
        });
        ctx.RunSeconds(3f);
        Assert.True(rb.IsSleeping());
        // VelocityChange leaves mass out, so the box starts up at 5 units per second. Three frames
        // lift it roughly 0.2 units from its resting height of 0.5.
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        ctx.RunFrames(3);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.transform.position.Y > 0.55f);
        rb.Sleep();
        Assert.True(rb.IsSleeping());
        ctx.RunSeconds(1f);
        // Writing the velocity has to wake the body just as a force does, without waiting for a
        // frame.
        rb.velocity = new Vector3(3, 0, 0);
        Assert.False(rb.IsSleeping());
        float x = rb.transform.position.X;
        ctx.RunFrames(6);
        // Six frames at 3 units per second cover at most about 0.3 units; the bound of 0.1 allows
        // for friction.
        Assert.True(rb.transform.position.X > x + 0.1f);
    }

    [Fact]
    public void Bodies_and_colliders_added_at_run_time_or_copied_take_part()
    {
        using var ctx = new EngineContext();
        ctx.Lifecycle.Build(() => PhysicsFixture.Ground());
        ctx.RunFrames(2);
        // Made after frames have already run and outside Lifecycle.Build, so the collider and the
        // body must join a running simulation.
        var template = new GameObject("crate");
        template.transform.position = new Vector3(0, 3, 0);
        template.AddComponent<BoxCollider>();
        template.AddComponent<Rigidbody>();
        var copy = World.Instantiate(template, new Vector3(5, 3, 0), Quaternion.Identity);
        ctx.RunSeconds(2f);
        Assert.InRange(template.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(copy.transform.position.X, 4.95f, 5.05f);
        // The copy's collider must belong to the copy's own body; one still tied to the template's
        // would move with the wrong object.
        Assert.NotSame(template.GetComponent<Rigidbody>(), copy.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Equal(3, ctx.Physics.BodyCount + 1); // two bodies; the ground is static
    }
}
