/*
 * Drives one car through physics steps at set speeds and checks the state it stores and the
 * torque, brake, drag, lights and wheel angles that come out. TrafficFixture.StepAt sets the
 * velocity and runs one frame of one step, so a test is a list of speeds in order. Inside a step
 * the car first applies the output of the state stored before, then chooses the next state and
 * steering angle. An effect therefore shows one step after its choice, except over the top speed,
 * where the clamper's output lands in the same step. Rule numbers in the comments are those of the
 * table in TrafficRulesTests.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Traffic;

namespace NineCalls.Game.Tests;

/// <summary>The traffic car's physics-step sequence: drive output per state, state update, steering, arrival.</summary>
public class TrafficCarStateTests
{
    [Fact]
    public void A_car_without_a_point_keeps_speeding_with_full_torque_and_no_limit()
    {
        using var f = new TrafficFixture();
        // 30 is above the top speed, yet nothing clamps: without a point the state choice is
        // skipped, so Speeding's output repeats and Distance stays 0.
        for (int i = 0; i < 5; i++) f.StepAt(30f);
        Assert.Equal(VehicleStates.Speeding, f.Car.State);
        Assert.Equal(0f, f.Car.Distance);
        Assert.Equal(f.Car.maxTorque, f.Car.WheelRL.motorTorque);
        Assert.Equal(f.Car.maxTorque, f.Car.WheelRR.motorTorque);
        Assert.Equal(0f, f.Car.WheelFL.steerAngle);
        Assert.False(f.Car.BrakeLights.activeSelf);
    }

    [Fact]
    public void Start_lights_the_head_lights_and_starts_in_speeding()
    {
        using var f = new TrafficFixture();
        Assert.False(f.Car.HeadLights.activeSelf);
        f.StepAt(0f);
        Assert.True(f.Car.HeadLights.activeSelf);
        Assert.Equal(VehicleStates.Speeding, f.Car.State);
    }

    [Fact]
    public void Braking_before_the_point_holds_until_below_ten_then_one_step_of_clamper()
    {
        using var f = new TrafficFixture();
        f.Car.move_to_target = f.PointAt(new Vector3(0, 0, 40));
        float T = f.Car.topSpeed;
        f.StepAt(12f);
        Assert.Equal(VehicleStates.Speeding, f.Car.State); // 40 away: no reason to brake
        // The place is given in the car's frame because the car has moved since the first step. 15
        // is under the limit of 17 for braking ahead of a point, where 40 was beyond it.
        f.Car.move_to_target.transform.position = f.Car.transform.TransformPoint(new Vector3(0, 0, 15));
        f.StepAt(12f);
        Assert.Equal(VehicleStates.Braking, f.Car.State);
        f.StepAt(12f); // the Braking output is applied on the step after the choice
        Assert.Equal(TrafficRules.BrakingDrag(12f, T), f.Body.drag, 3);
        Assert.Equal(0f, f.Car.WheelRL.motorTorque);
        Assert.True(f.Car.BrakeLights.activeSelf);
        f.StepAt(10f); // exactly 10 is not below 10: still braking
        Assert.Equal(VehicleStates.Braking, f.Car.State);
        // 9.4 rounds to 9, which is below 10 and lets the car out of Braking. A speed of 9.6 would
        // round to 10 and hold it there.
        f.StepAt(9.4f);
        Assert.Equal(VehicleStates.SpeedClamper, f.Car.State);
        f.StepAt(9.4f);
        Assert.Equal(VehicleStates.Speeding, f.Car.State);
        Assert.False(f.Car.BrakeLights.activeSelf); // SpeedClamper's output put them out
        Assert.Equal(0f, f.Body.drag);
        // The step before only chose Speeding after putting out the clamper's output, so the motor
        // torque returns here, one step later.
        f.StepAt(9.4f);
        Assert.Equal(f.Car.maxTorque, f.Car.WheelRL.motorTorque);
    }

    [Fact]
    public void Over_the_top_speed_ends_the_step_with_the_clamper_output_and_stores_not_speeding()
    {
        using var f = new TrafficFixture();
        f.Car.move_to_target = f.PointAt(new Vector3(0, 0, 80));
        // The point is 80 away and straight ahead, so neither the distance nor the turn can brake
        // the car and only the top speed rule is left to match.
        f.StepAt(20f);
        Assert.Equal(VehicleStates.NotSpeeding, f.Car.State);
        Assert.Equal(0f, f.Car.WheelRL.motorTorque);
        Assert.Equal(0f, f.Car.WheelRL.brakeTorque);
        // the next step starts with NotSpeeding's brake and ends with the clamper's output again
        f.StepAt(20f);
        Assert.Equal(VehicleStates.NotSpeeding, f.Car.State);
        Assert.Equal(0f, f.Car.WheelRR.brakeTorque);
        Assert.Equal(0f, f.Body.drag);
    }

    /// <summary>
    /// Each output writes only some of the wheel values, and what it doesn't write stays from the
    /// state before. The order Speeding, NotSpeeding, Braking shows both leftovers: torque under
    /// the brake, then brake without torque.
    /// </summary>
    [Fact]
    public void Not_speeding_keeps_the_motor_torque_and_braking_keeps_the_brake_torque()
    {
        using var f = new TrafficFixture();
        f.Car.move_to_target = f.PointAt(new Vector3(0, 0, 80));
        f.StepAt(0f); // Speeding: full torque on
        f.Car.stop = true;
        f.StepAt(0f); // rule 8: NotSpeeding
        Assert.Equal(VehicleStates.NotSpeeding, f.Car.State);
        f.StepAt(0f); // NotSpeeding output: brake on, motor left alone
        Assert.Equal(f.Car.brakeValue, f.Car.WheelRL.brakeTorque);
        Assert.Equal(f.Car.maxTorque, f.Car.WheelRL.motorTorque);
        f.StepAt(5f); // rule 9: Braking
        Assert.Equal(VehicleStates.Braking, f.Car.State);
        f.StepAt(5f); // Braking output: motor off, brake left alone
        Assert.Equal(0f, f.Car.WheelRL.motorTorque);
        Assert.Equal(f.Car.brakeValue, f.Car.WheelRL.brakeTorque);
    }

    [Theory]
    [InlineData(0.5f, false, true, VehicleStates.NotSpeeding)] // 0.5 rounds to 0: standing
    [InlineData(1.5f, false, true, VehicleStates.Braking)]     // 1.5 rounds to 2
    [InlineData(0.4f, true, false, VehicleStates.NotSpeeding)] // trafficStop the same
    [InlineData(3f, true, true, VehicleStates.Braking)]
    public void Halted_cars_brake_by_drag_while_moving_and_hold_once_standing(float speed, bool trafficStop, bool stop, VehicleStates expected)
    {
        using var f = new TrafficFixture();
        f.Car.move_to_target = f.PointAt(new Vector3(0, 0, 80));
        f.Car.stop = stop;
        f.Car.trafficStop = trafficStop;
        // One step is enough, as the test reads the state chosen at its end and not that state's
        // output. Speeds below 10 don't take rule 1 here, because that rule wants a car that is
        // not halted.
        f.StepAt(speed);
        Assert.Equal(expected, f.Car.State);
    }

    [Fact]
    public void Exactly_ten_near_the_point_is_not_braking()
    {
        using var f = new TrafficFixture();
        // 12 lies under the braking limit of 17, so only the speed decides. At 10 the car is
        // neither below 10 nor above it, and the rule that follows gives Speeding.
        f.Car.move_to_target = f.PointAt(new Vector3(0, 0, 12));
        f.StepAt(10f);
        Assert.Equal(VehicleStates.Speeding, f.Car.State);
        f.StepAt(11f);
        Assert.Equal(VehicleStates.Braking, f.Car.State);
    }

    [Fact]
    public void A_sharp_turn_brakes_only_from_ten_up()
    {
        using var f = new TrafficFixture();
        // The point is about 40 away, too far for the distance rule, so any braking comes from the
        // heading passing 60 degrees. At 9 the rule for slow cars matches first and the heading is
        // not looked at.
        f.Car.move_to_target = f.PointAt(new Vector3(40, 0, 5)); // about 83 degrees to the right
        f.StepAt(9f);
        Assert.Equal(VehicleStates.Speeding, f.Car.State);
        f.StepAt(10f);
        Assert.Equal(VehicleStates.Braking, f.Car.State);
    }

    /// <summary>
    /// Row one gives 0.5 x 20 = 10. In row two -3 x 50 is far past the steerValue of 30 that the
    /// fixture sets, so the target is held at -30.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 20f, 10f)]
    [InlineData(-3f, 50f, -30f)]
    public void Steering_aims_at_side_times_heading_and_eases_in_by_step_times_ten(float side, float heading, float target)
    {
        using var f = new TrafficFixture();
        // Both points are only about 1.5 and 3.9 away. A larger arrival radius could take them in,
        // and steering would then freeze at 0.
        f.Car.PointRemainingDistance = 0.1f;
        // Puts the point at the wanted angle off the nose: for side 0.5 and heading 20, 0.5 / tan
        // 20 = 1.37 ahead. The heading has no sign, so left or right comes from side alone.
        float forward = MathF.Abs(side) / MathF.Tan(heading * Mathf.Deg2Rad);
        f.Car.move_to_target = f.PointAt(new Vector3(side, 0, forward));
        f.StepAt(0f);
        Assert.Equal(f.Car.HeadingError, heading, 2);
        // For a target of 10 the first step gives 2 and the second 2 + 8 x 0.2 = 3.6.
        float first = target * 0.2f; // factor 0.02 * 10
        Assert.Equal(first, f.Car.SteerUsedValue, 2);
        f.StepAt(0f);
        Assert.Equal(first + (target - first) * 0.2f, f.Car.SteerUsedValue, 2);
        // the wheels take the angle chosen in the step before
        Assert.Equal(first, f.Car.WheelFL.steerAngle, 2);
        Assert.Equal(first, f.Car.WheelFR.steerAngle, 2);
    }

    [Fact]
    public void The_point_is_turned_to_face_where_the_car_faces()
    {
        using var f = new TrafficFixture();
        var point = f.PointAt(new Vector3(10, 0, 30));
        // Starts the point well away from the car's facing, so the match below can only come from
        // the step.
        point.transform.rotation = VectorMath.Euler(0, 135, 0);
        f.Car.move_to_target = point;
        f.StepAt(0f);
        Assert.True(Vector3.Distance(f.Car.transform.forward, point.transform.forward) < 1e-4f);
    }

    [Fact]
    public void Within_the_arrival_radius_state_and_steering_freeze_while_the_output_repeats()
    {
        using var f = new TrafficFixture();
        // About 68 degrees to the right, over the limit of 60, so one step gives both Braking and
        // a steering angle to freeze.
        var point = f.PointAt(new Vector3(30, 0, 12));
        f.Car.move_to_target = point;
        f.StepAt(12f);
        Assert.Equal(VehicleStates.Braking, f.Car.State);
        float steer = f.Car.SteerUsedValue;
        Assert.NotEqual(0f, steer);
        // About 1.1 away and inside the arrival radius. At speed 4 a fresh choice would leave
        // Braking for SpeedClamper, so Braking holding through the loop shows that no choice is
        // made.
        point.transform.position = f.Car.transform.TransformPoint(new Vector3(0.5f, 0, 1f));
        for (int i = 0; i < 5; i++)
        {
            f.StepAt(4f);
            Assert.Equal(VehicleStates.Braking, f.Car.State);
            Assert.Equal(steer, f.Car.SteerUsedValue);
            Assert.True(f.Car.BrakeLights.activeSelf);
        }
        Assert.Equal(TrafficRules.BrakingDrag(4f, f.Car.topSpeed), f.Body.drag, 3); // output follows the current speed
        Assert.True(f.Car.Distance < f.Car.PointRemainingDistance);
    }
}
