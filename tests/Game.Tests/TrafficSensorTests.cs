/*
 * Places unit cubes in the way of a car's three rays and checks flags, drag, wheel angles and
 * reversing after single steps. The obstacle's layer decides the effect: 8 ends the pass, 9 and 10
 * raise the ray's flag, 11 adds slow-down drag and 0 stands for other layers. The flags then give
 * an avoidance multiplier, which steers the front wheels in place of the waypoint angle. Flags
 * outlive a step, so tests switch obstacles on and off between steps to see what clears them.
 * Later tests hold the car at rest to reach the timed reverse gear.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Traffic;

namespace NineCalls.Game.Tests;

/// <summary>The sensor pass: three rays by layer, the avoidance decision and steering, backing out, wheel visuals.
/// Obstacles are boxes put where one ray meets them and the others miss.</summary>
public class TrafficSensorTests
{
    // ray origins sit 0.89 above the car's root, which floats at y = 20
    const float RayY = 20.89f;
    static readonly Vector3 MidSpot = new(0, RayY, 6f);
    /// <summary>
    /// Tied to the fixture's sideRayYaw of 18 and sensorLength of 8. Over 7 ahead such a ray drifts
    /// 7 x tan 18 = 2.3 sideways, and the cube spans 2 to 3. Changing either value means moving
    /// these spots.
    /// </summary>
    static readonly Vector3 LeftSpot = new(-2.5f, RayY, 7f);
    static readonly Vector3 RightSpot = new(2.5f, RayY, 7f);

    static GameObject Obstacle(TrafficFixture f, Vector3 at, int layer, bool trigger = false)
    {
        GameObject? go = null;
        f.Ctx.Lifecycle.Build(() => go = TrafficFixture.Box($"Obstacle{layer}", at, Vector3.One, layer, trigger));
        return go!;
    }

    static TrafficFixture Car()
    {
        var f = new TrafficFixture();
        f.Car.move_to_target = f.PointAt(new Vector3(0, 0, 200)); // far ahead: plain Speeding
        return f;
    }

    [Fact]
    public void A_junction_volume_on_the_mid_ray_ends_the_pass_before_the_side_rays()
    {
        using var f = Car();
        var left = Obstacle(f, LeftSpot, 9);
        var right = Obstacle(f, RightSpot, 9);
        f.StepAt(5f);
        Assert.True(f.Car.LeftObstacle && f.Car.RightObstacle);
        // Both sides blocked with a clear front gives -8, twice the value of one blocked side.
        Assert.Equal(-8f, f.Car.AvoidMultiplierValue);
        var junction = Obstacle(f, MidSpot, 8, trigger: true);
        // The side cubes go away while the volume stands on the mid ray. Flags that stay up
        // afterwards show that the side rays were not cast.
        left.SetActive(false);
        right.SetActive(false);
        f.StepAt(5f);
        Assert.True(f.Car.LeftObstacle && f.Car.RightObstacle); // not cast this step
        junction.SetActive(false);
        f.StepAt(5f);
        Assert.False(f.Car.LeftObstacle || f.Car.RightObstacle || f.Car.FrontObstacle);
        Assert.False(f.Car.Avoiding);
    }

    [Fact]
    public void Slow_down_layer_raises_drag_with_speed_and_leaves_the_flag_alone()
    {
        using var f = Car();
        var slow = Obstacle(f, MidSpot, 11);
        f.StepAt(5f);
        // For a top speed of 14 this would be (4 x 5 + 14) x 4 / 28 = 4.86.
        Assert.Equal(TrafficRules.SlowForDrag(TrafficRules.Ray.Mid, 5f, f.Car.topSpeed), f.Body.drag, 3);
        Assert.False(f.Car.FrontObstacle);
        Assert.False(f.Car.Avoiding);

        slow.SetActive(false);
        var steer = Obstacle(f, MidSpot, 9);
        f.StepAt(5f);
        Assert.True(f.Car.FrontObstacle);
        // Both cubes share one spot, so only one may be active at a time for the ray to meet the
        // intended layer.
        steer.SetActive(false);
        slow.SetActive(true);
        f.StepAt(2f); // the decision is made at 2, but no avoidance drag replaces the slow-down drag
        Assert.True(f.Car.FrontObstacle);
        // The two drags are far enough apart to tell: at speed 2 and a top speed of 14, slow-down
        // gives 3.14 and avoidance 1.29.
        Assert.Equal(TrafficRules.SlowForDrag(TrafficRules.Ray.Mid, 2f, f.Car.topSpeed), f.Body.drag, 3);
    }

    [Theory]
    [InlineData(TrafficRules.Ray.Left)]
    [InlineData(TrafficRules.Ray.Right)]
    public void Side_ray_slow_down_drag(TrafficRules.Ray ray)
    {
        using var f = Car();
        Obstacle(f, ray == TrafficRules.Ray.Left ? LeftSpot : RightSpot, 11);
        f.StepAt(6f);
        // The side rays have different formulas, so mixing them up would show: at speed 6 and a
        // top speed of 14 the left gives 1.81 and the right 3.57.
        Assert.Equal(TrafficRules.SlowForDrag(ray, 6f, f.Car.topSpeed), f.Body.drag, 3);
    }

    [Fact]
    public void The_right_ray_keeps_its_flag_on_other_layers_until_it_sees_nothing()
    {
        using var f = Car();
        var steer = Obstacle(f, RightSpot, 9);
        f.StepAt(5f);
        Assert.True(f.Car.RightObstacle);
        steer.SetActive(false);
        // A hit on layer 0 neither raises nor clears the right flag, so the car goes on avoiding.
        // The mid and left rays differ, as the next test shows.
        var wall = Obstacle(f, RightSpot, 0);
        f.StepAt(5f);
        Assert.True(f.Car.RightObstacle);
        Assert.True(f.Car.Avoiding);
        Assert.Equal(-4f, f.Car.AvoidMultiplierValue);
        wall.SetActive(false);
        f.StepAt(5f);
        Assert.False(f.Car.RightObstacle);
        Assert.False(f.Car.Avoiding);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Mid_and_left_rays_clear_their_flag_on_other_layers(bool mid)
    {
        using var f = Car();
        var spot = mid ? MidSpot : LeftSpot;
        // Layer 10 raises the flag just as layer 9 does in the other tests.
        var steer = Obstacle(f, spot, 10);
        f.StepAt(5f);
        Assert.True(mid ? f.Car.FrontObstacle : f.Car.LeftObstacle);
        steer.SetActive(false);
        Obstacle(f, spot, 0);
        f.StepAt(5f);
        Assert.False(mid ? f.Car.FrontObstacle : f.Car.LeftObstacle);
    }

    [Fact]
    public void Avoiding_steers_both_front_wheels_by_steer_value_times_multiplier_times_step_and_adds_drag()
    {
        using var f = Car();
        Obstacle(f, LeftSpot, 9);
        f.StepAt(6f);
        Assert.True(f.Car.Avoiding);
        // With the fixture's steerValue of 30 this is 30 x 4 x 0.02 = 2.4 degrees. It is positive,
        // so the car turns right, away from the obstacle on its left.
        float angle = f.Car.steerValue * 4f * TrafficFixture.Step;
        Assert.Equal(angle, f.Car.WheelFL.steerAngle, 3);
        Assert.Equal(angle, f.Car.WheelFR.steerAngle, 3);
        Assert.Equal(TrafficRules.AvoidingDrag(6f, f.Car.topSpeed), f.Body.drag, 3);
        f.StepAt(6f); // waypoint steering stays off the wheels while avoiding
        Assert.Equal(angle, f.Car.WheelFL.steerAngle, 3);
    }

    [Fact]
    public void Creeping_makes_no_decision_and_avoiding_keeps_its_value()
    {
        using var f = Car();
        var right = Obstacle(f, RightSpot, 9);
        f.StepAt(5f);
        Assert.True(f.Car.Avoiding);
        right.SetActive(false);
        // The rays are still cast at 1, which clears the flag, but no decision follows, so
        // Avoiding stays on from the step before. At speed 2 a decision is made.
        f.StepAt(1f);
        Assert.False(f.Car.RightObstacle);
        Assert.True(f.Car.Avoiding);
        f.StepAt(5f);
        Assert.False(f.Car.Avoiding);
    }

    [Fact]
    public void Be_in_line_hands_the_wheels_back()
    {
        using var f = Car();
        var right = Obstacle(f, RightSpot, 9);
        f.StepAt(5f);
        Assert.True(f.Car.Avoiding);
        // No step runs after the call and the obstacle is still in place, so the change comes from
        // the call alone.
        f.Car.be_in_line();
        Assert.False(f.Car.Avoiding);
    }

    [Fact]
    public void While_a_chooser_is_inside_a_junction_no_car_casts_or_avoids()
    {
        using var f = Car();
        var right = Obstacle(f, RightSpot, 9);
        f.StepAt(5f);
        Assert.True(f.Car.Avoiding);
        right.SetActive(false);
        // Raised by hand only after a step has run, because the chooser's start in the first frame
        // would clear it again.
        new_AI_robber.enter_bool = true;
        f.StepAt(5f);
        Assert.False(f.Car.Avoiding);
        Assert.True(f.Car.RightObstacle); // no ray was cast
        // Lowered to see the rays cast again, which also leaves the static flag down for whatever
        // runs next.
        new_AI_robber.enter_bool = false;
        f.StepAt(5f);
        Assert.False(f.Car.RightObstacle);
    }

    [Fact]
    public void A_car_held_at_rest_backs_out_for_three_seconds_then_cannot_reverse_for_three_more()
    {
        using var f = Car();
        var reversing = new List<(float t, bool rev, float torque)>();
        // 650 steps make 13 s, enough for the wait of 3 s, the reversing up to 6 s, the block up
        // to 9 s and a second reversing.
        for (int i = 0; i < 650; i++)
        {
            // The velocity goes back to 0 before every step, so the car counts as standing even
            // while the motor pulls.
            f.StepAt(0f);
            reversing.Add((f.Ctx.Time.time, f.Car.ReverseGear, f.Car.WheelRL.motorTorque));
        }
        // Takes the first sample at or after t. The small margin keeps a summed float time just
        // under t from slipping to the next step.
        bool At(float t) => reversing.First(r => r.t >= t - 1e-4f).rev;
        Assert.False(At(2.9f));
        Assert.True(At(3.2f));
        Assert.True(At(5.9f));
        Assert.False(At(6.2f));
        Assert.False(At(8.9f));
        Assert.True(At(9.3f)); // a new stand-still check found it at rest again
        float firstOn = reversing.First(r => r.rev).t;
        float firstOff = reversing.First(r => r.t > firstOn && !r.rev).t;
        Assert.InRange(firstOn, 3.0f, 3.1f);
        Assert.InRange(firstOff - firstOn, 2.9f, 3.1f);
        // in Speeding the motor pulls backwards while reversing
        Assert.Contains(reversing, r => r.rev && r.torque == -f.Car.maxTorque);
    }

    [Fact]
    public void A_stand_still_check_needs_the_car_exactly_at_rest()
    {
        using var f = Car();
        // 4 s is 200 steps, and each slow one schedules a check 3 s ahead. Those from the first
        // second have run and found the car moving; about 150 are still pending.
        f.HoldFor(4f, 1f); // creeping at 1: checks are scheduled but find it moving
        Assert.False(f.Car.OnceForSpeed);
        Assert.False(f.Car.ReverseGear);
        Assert.True(f.Car.PendingSpeedChecks > 100);
    }

    [Fact]
    public void A_check_that_finds_the_car_at_rest_waits_for_the_next_slow_pass()
    {
        using var f = Car();
        f.HoldFor(3.06f, 0f);
        f.StepAt(0f);
        Assert.True(f.Car.ReverseGear);
        using var g = Car();
        // Caps the loop at 200 steps, or 4 s, so a finding that never comes fails the range check
        // below instead of hanging the test.
        int steps = 0;
        while (!g.Car.OnceForSpeed && steps++ < 200) g.StepAt(0f); // the first check, 3 s after the first slow pass
        Assert.InRange(g.Ctx.Time.time, 3.0f, 3.1f);
        Assert.False(g.Car.ReverseGear);
        // The finding is kept and not dropped: OnceForSpeed stays set over ten fast steps, and the
        // single slow step after them engages reverse.
        for (int i = 0; i < 10; i++) g.StepAt(5f); // moving when the finding would act: it waits
        Assert.True(g.Car.OnceForSpeed);
        Assert.False(g.Car.ReverseGear);
        g.StepAt(0f);
        Assert.True(g.Car.ReverseGear);
    }

    [Fact]
    public void Front_wheel_meshes_follow_the_steer_angle_and_all_wheels_spin_at_whole_rates()
    {
        using var f = Car();
        f.Car.PointRemainingDistance = 0.1f;
        // About 27 degrees to the right, under the sharp turn limit of 60, so the car steers
        // without braking.
        f.Car.move_to_target!.transform.position = f.Car.transform.TransformPoint(new Vector3(20, 0, 40));
        // The angle closes a fifth of the gap per step and reaches the wheels one step late, so it
        // needs a few steps to pass 1 degree.
        for (int i = 0; i < 4; i++) f.StepAt(5f);
        float steer = f.Car.WheelFL.steerAngle;
        Assert.True(steer > 1f);
        Assert.Equal(steer, Mathf.DeltaAngle(0, f.Car.WheelFLTransform.localEulerAngles.Y), 1);
        Assert.Equal(steer, Mathf.DeltaAngle(0, f.Car.WheelFRTransform.localEulerAngles.Y), 1);

        using var g = Car();
        var before = g.Car.WheelRLTransform.localRotation;
        g.StepAt(5.4f); // rounds to 5: 5 x 100 x 0.02 = 10 degrees
        Assert.Equal(10f, VectorMath.Angle(before, g.Car.WheelRLTransform.localRotation), 1);
        before = g.Car.WheelRRTransform.localRotation;
        // 0.4 rounds to 0, so the wheel must not turn at all, even though the car moves.
        g.StepAt(0.4f);
        Assert.Equal(0f, VectorMath.Angle(before, g.Car.WheelRRTransform.localRotation), 3);
    }

    [Fact]
    public void Wheels_spin_backwards_while_reversing()
    {
        using var f = Car();
        // Past the 3 s check and still inside the 3 s of reversing, so the next step runs in
        // reverse gear.
        f.HoldFor(3.2f, 0f);
        Assert.True(f.Car.ReverseGear);
        var mesh = f.Car.WheelRLTransform;
        var before = mesh.localRotation;
        f.StepAt(-f.Car.transform.forward * 3f);
        var turned = Quaternion.Inverse(before) * mesh.localRotation; // rotation in the wheel's own frame
        Assert.True(turned.X < 0f, "a negative turn about the axle");
        // 3 x 100 x 0.02 = 6 degrees. This angle has no sign, which is why the direction is
        // checked apart, through X.
        Assert.Equal(6f, VectorMath.Angle(before, mesh.localRotation), 1);
    }
}
