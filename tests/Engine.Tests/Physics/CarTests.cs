/*
 * Checks a four-wheeled car at rest, accelerating, braking, steering and sliding. CarOnGround
 * gives each run a fresh car on a wide floor; the tests let it settle for a second or more, set
 * the controls and then run for a fixed time or until a speed is reached. TurnAtSpeed performs one
 * such run and returns its measurements, so that a gripping turn and a drifting one can be
 * compared.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.Physics;

public class CarTests
{
    static TestCar CarOnGround(EngineContext ctx, float yaw = 0f)
    {
        TestCar car = null!;
        ctx.Lifecycle.Build(() =>
        {
            // Made large so that the longer runs, which cover hundreds of units, do not take the
            // car off the edge.
            PhysicsFixture.Ground(2000f);
            car = TestCar.Build(new Vector3(0, 0.3f, 0), yaw);
        });
        return car;
    }

    [Fact]
    public void A_parked_car_settles_on_its_springs_without_jitter()
    {
        using var ctx = new EngineContext();
        var car = CarOnGround(ctx);
        ctx.RunSeconds(3f);
        Assert.All(car.All, w => Assert.True(w.isGrounded));
        float y0 = car.root.transform.position.Y;
        var samples = new List<float>();
        // Samples the height once per frame for a second. The spread between highest and lowest
        // reveals a jitter that a single reading could miss.
        for (int i = 0; i < 60; i++) { ctx.RunFrames(1); samples.Add(car.root.transform.position.Y); }
        Assert.InRange(samples.Max() - samples.Min(), 0f, 0.002f);
        Assert.InRange(car.Speed, 0f, 0.02f);
        // sits near the rest point of the springs: the ground at the wheels' contact
        Assert.InRange(y0, -0.05f, 0.05f);
        Assert.InRange(MathF.Abs(car.root.transform.position.X) + MathF.Abs(car.root.transform.position.Z), 0f, 0.02f);
    }

    [Fact]
    public void Motor_torque_brings_the_car_to_a_steady_top_speed()
    {
        using var ctx = new EngineContext();
        var car = CarOnGround(ctx);
        ctx.RunSeconds(1f);
        car.body.drag = 0.3f;
        // Two driven wheels at 800 with a radius of 0.35 push with about 4570. Against a drag of
        // 0.3 on 1200 kg that balances near 12.7 units per second, inside the range checked below.
        car.Drive(800f);
        ctx.RunSeconds(20f);
        float v1 = car.ForwardSpeed;
        ctx.RunSeconds(5f);
        float v2 = car.ForwardSpeed;
        Assert.InRange(v1, 8f, 25f);
        // Two readings five seconds apart must agree, which shows that the speed has levelled off
        // and is not just passing through the range.
        Assert.InRange(MathF.Abs(v2 - v1), 0f, 0.2f);
        Assert.True(car.root.transform.position.Z > 100f);
        Assert.InRange(MathF.Abs(car.root.transform.position.X), 0f, 1f); // straight ahead
        Assert.True(car.rearLeft.rpm > 0f);
    }

    [Fact]
    public void Brake_torque_stops_the_car_and_holds_it()
    {
        using var ctx = new EngineContext();
        var car = CarOnGround(ctx);
        ctx.RunSeconds(1f);
        car.Drive(600f);
        // The frame limit stands for 30 seconds at 60 frames per second. The assertion makes a car
        // that never gets up to speed fail here instead of spoiling the braking figures.
        Assert.True(ctx.RunUntil(() => car.ForwardSpeed > 15f, 60 * 30));
        car.Drive(0f, brakeTorque: 2000f);
        float z0 = car.root.transform.position.Z;
        Assert.True(ctx.RunUntil(() => car.Speed < 0.05f, 60 * 10));
        float stopDistance = car.root.transform.position.Z - z0;
        Assert.InRange(stopDistance, 10f, 60f); // about 5 m/s² or more of deceleration
        // The brakes stay on, so this shows that the stopped car is held and does not creep.
        ctx.RunSeconds(2f);
        Assert.InRange(car.Speed, 0f, 0.05f);
    }

    [Theory]
    [InlineData(20f, 1)]
    [InlineData(-20f, -1)]
    public void A_positive_steer_angle_turns_right(float steer, int side)
    {
        using var ctx = new EngineContext();
        var car = CarOnGround(ctx);
        ctx.RunSeconds(1f);
        car.body.drag = 0.1f;
        car.Drive(300f, steer: steer);
        ctx.RunSeconds(3f);
        var p = car.root.transform.position;
        // Multiplying by side lets one check serve both directions: for a left turn X = -3 becomes
        // 3.
        Assert.True(p.X * side > 1f, $"x = {p.X}");
        float yaw = car.root.transform.eulerAngles.Y;
        // Brings the angle into -180 to 180, so a left turn read as 340 becomes -20 and its sign
        // can be compared with side.
        if (yaw > 180f) yaw -= 360f;
        Assert.True(yaw * side > 10f, $"yaw = {yaw}");
        Assert.All(car.All, w => Assert.True(w.isGrounded));
        // stays upright
        Assert.True(Vector3.Dot(car.root.transform.up, Vector3.UnitY) > 0.95f);
    }

    [Fact]
    public void A_fast_sharp_turn_slides_instead_of_rolling_over()
    {
        using var ctx = new EngineContext();
        var car = CarOnGround(ctx);
        ctx.RunSeconds(1f);
        car.Drive(600f);
        Assert.True(ctx.RunUntil(() => car.ForwardSpeed > 20f, 60 * 30));
        car.Drive(0f, steer: 35f);
        ctx.RunSeconds(1.5f);
        // the tyres saturate: sideways slip shows and the car keeps its wheels on the road
        Assert.True(Vector3.Dot(car.root.transform.up, Vector3.UnitY) > 0.9f);
        // At least one wheel has to touch the ground and slip sideways; the hit is looked at only
        // when GetGroundHit reports one.
        Assert.Contains(car.All, w => w.GetGroundHit(out var h) && MathF.Abs(h.sidewaysSlip) > 0.5f);
    }

    /// <summary>Body slip angle (degrees between heading and travel) and yaw rate after a second of a 15° turn
    /// from 18 units per second, with or without the rear wheels locked.</summary>
    static (float slip, float yawRate, float up) TurnAtSpeed(bool lockRear)
    {
        using var ctx = new EngineContext();
        var car = CarOnGround(ctx);
        ctx.RunSeconds(1f);
        car.Drive(700f);
        Assert.True(ctx.RunUntil(() => car.ForwardSpeed > 18f, 60 * 30));
        car.Drive(0f, steer: 15f);
        // Must follow Drive, which has just set the rear brakes to zero. The front wheels stay
        // unbraked and keep steering.
        if (lockRear) car.rearLeft.brakeTorque = car.rearRight.brakeTorque = 5000f;
        ctx.RunSeconds(1f);
        var v = Vector3.Normalize(car.body.velocity);
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos gives
        // NaN, hence the clamp.
        float slip = MathF.Acos(Math.Clamp(Vector3.Dot(v, car.root.transform.forward), -1f, 1f)) * Mathf.Rad2Deg;
        return (slip, car.body.angularVelocity.Y, car.root.transform.up.Y);
    }

    [Fact]
    public void Locking_the_rear_wheels_in_a_fast_turn_drifts_the_tail_out()
    {
        var grip = TurnAtSpeed(lockRear: false);
        var drift = TurnAtSpeed(lockRear: true);
        // gripping: the car understeers along its heading; at 18 units/s a dry tyre holds about 1 g, a radius near 30
        Assert.InRange(grip.slip, 0f, 4f);
        // Speed divided by yaw rate is the turning radius: 18 / 0.6 = 30. The range also rejects a
        // car that does not turn or turns left.
        Assert.InRange(18f / grip.yawRate, 20f, 45f);
        // drifting: the rear lets go, the car turns faster than it travels
        Assert.True(drift.slip > 8f, $"slip {drift.slip}");
        Assert.True(drift.yawRate > grip.yawRate * 1.2f);
        Assert.True(drift.up > 0.95f && grip.up > 0.95f);
    }

    [Fact]
    public void Wheel_poses_follow_suspension_and_steering()
    {
        using var ctx = new EngineContext();
        var car = CarOnGround(ctx);
        ctx.RunSeconds(2f);
        car.frontRight.steerAngle = 30f;
        // No frame runs after the steer angle is set, so the pose has to reflect the new angle at
        // once.
        car.frontRight.GetWorldPose(out var pos, out var rot);
        Assert.True(car.frontRight.GetGroundHit(out var hit));
        Assert.InRange(pos.Y - hit.point.Y, 0.34f, 0.36f); // the wheel centre one radius above its contact
        var fwd = Vector3.Transform(Vector3.UnitZ, rot);
        // A turn of 30 degrees gives the wheel's forward vector an X of sin 30 = 0.5.
        Assert.True(fwd.X > 0.4f); // turned right
    }
}
