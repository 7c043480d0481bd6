using NineCalls.Game.Traffic;
using S = NineCalls.Game.Traffic.VehicleStates;

namespace NineCalls.Game.Tests;

/// <summary>The arithmetic of the traffic car: rounding, the state table, steering, drag, avoidance.</summary>
public class TrafficRulesTests
{
    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1.5f, 2f)]
    [InlineData(0.49f, 0f)]
    [InlineData(9.6f, 10f)]
    [InlineData(10.5f, 10f)]
    public void Speed_rounds_halves_to_even(float magnitude, float rounded) =>
        Assert.Equal(rounded, TrafficRules.RoundSpeed(magnitude));

    const float P = 3f, T = 14f;

    // current, v, d, heading, stop, trafficStop, expected, clampNow
    public static TheoryData<S, float, float, float, bool, bool, S, bool> Table => new()
    {
        // rule 1: below 10 and free: Speeding, or one step of SpeedClamper out of Braking; heading never brakes here
        { S.Speeding, 9f, 30f, 170f, false, false, S.Speeding, false },
        { S.Braking, 9f, 30f, 0f, false, false, S.SpeedClamper, false },
        { S.SpeedClamper, 5f, 30f, 0f, false, false, S.Speeding, false },
        { S.NotSpeeding, 0f, 30f, 0f, false, false, S.Speeding, false },
        // rule 2: a sharp turn brakes, halted or not
        { S.Speeding, 12f, 30f, 61f, false, false, S.Braking, false },
        { S.NotSpeeding, 0f, 30f, 90f, true, false, S.Braking, false },
        { S.Speeding, 12f, 30f, 60f, false, false, S.Speeding, false },
        // rule 3: close to the point while fast and still beyond p + 2
        { S.Speeding, 11f, 16.9f, 0f, false, false, S.Braking, false },
        { S.Speeding, 11f, 17f, 0f, false, false, S.Speeding, false },
        { S.Speeding, 11f, P + 2f, 0f, false, false, S.Speeding, false },
        // exactly 10 matches neither rule 1 nor rule 3
        { S.Speeding, 10f, 10f, 0f, false, false, S.Speeding, false },
        { S.Braking, 10f, 30f, 0f, false, false, S.Braking, false },
        { S.Braking, 10f, 10f, 0f, false, false, S.Braking, false },
        // rule 4 keeps Braking in Braking
        { S.Braking, 12f, 30f, 0f, false, false, S.Braking, false },
        { S.NotSpeeding, 14f, 30f, 0f, false, false, S.Speeding, false },
        // rule 5: over the top speed clamps at once and stores NotSpeeding, also out of Braking
        { S.Speeding, 15f, 30f, 0f, false, false, S.NotSpeeding, true },
        { S.Braking, 15f, 30f, 0f, false, false, S.NotSpeeding, true },
        // rules 6 to 9: halted cars, trafficStop first
        { S.Speeding, 0f, 30f, 0f, false, true, S.NotSpeeding, false },
        { S.Speeding, 4f, 30f, 0f, false, true, S.Braking, false },
        { S.Speeding, 0f, 30f, 0f, true, false, S.NotSpeeding, false },
        { S.Speeding, 20f, 30f, 0f, true, false, S.Braking, false },
        { S.Speeding, 20f, 30f, 0f, true, true, S.Braking, false },
        // out of SpeedClamper at speed the next rule to match is rule 4
        { S.SpeedClamper, 12f, 30f, 0f, false, false, S.Speeding, false },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void State_table_first_matching_rule_wins(S current, float v, float d, float heading, bool stop, bool trafficStop, S expected, bool clampNow)
    {
        var decision = TrafficRules.NextState(current, v, d, P, T, heading, stop, trafficStop);
        Assert.Equal(expected, decision.State);
        Assert.Equal(clampNow, decision.ClampNow);
    }

    [Fact]
    public void No_rule_matches_leaves_the_state_unchanged()
    {
        // NaN speed matches no comparison at all
        foreach (S s in Enum.GetValues<S>())
            Assert.Equal(s, TrafficRules.NextState(s, float.NaN, 30f, P, T, 0f, false, false).State);
    }

    [Theory]
    [InlineData(0.5f, 20f, 30f, 10f)]
    [InlineData(-3f, 50f, 30f, -30f)]
    [InlineData(2f, 170f, 30f, 30f)]
    [InlineData(0f, 90f, 30f, 0f)]
    public void Steering_target_is_side_times_clamped_heading(float side, float heading, float steerValue, float expected) =>
        Assert.Equal(expected, TrafficRules.SteerTarget(side, heading, steerValue), 4);

    [Theory]
    [InlineData(0f, 10f, 0.02f, 2f)]
    [InlineData(5f, -30f, 0.02f, -2f)]
    [InlineData(0f, 10f, 0.2f, 10f)]
    [InlineData(3f, 10f, 0f, 3f)]
    public void Steering_moves_toward_the_target_by_step_times_ten(float current, float target, float step, float expected) =>
        Assert.Equal(expected, TrafficRules.SmoothSteer(current, target, step), 4);

    [Theory]
    [InlineData(TrafficRules.Ray.Mid, 10f, 14f, (4 * 10 + 14) * 4f / (2 * 14))]
    [InlineData(TrafficRules.Ray.Left, 10f, 14f, (4 * 10 + 14) * 4f / (6 * 14))]
    [InlineData(TrafficRules.Ray.Right, 10f, 14f, (6 * 10 + 14) * 4f / (4 * 14))]
    [InlineData(TrafficRules.Ray.Mid, 0f, 14f, 2f)]
    public void Slow_down_drag_per_ray(TrafficRules.Ray ray, float v, float t, float expected) =>
        Assert.Equal(expected, TrafficRules.SlowForDrag(ray, v, t), 4);

    [Fact]
    public void Braking_and_avoiding_drag()
    {
        Assert.Equal((4 * 12f + 14f) * 4f / 28f, TrafficRules.BrakingDrag(12f, 14f), 4);
        Assert.Equal((2 * 6f + 14f) * 2f / 28f, TrafficRules.AvoidingDrag(6f, 14f), 4);
    }

    [Theory]
    [InlineData(true, true, true, 8f)]
    [InlineData(true, true, false, -4f)]
    [InlineData(true, false, true, 4f)]
    [InlineData(true, false, false, -4f)]
    [InlineData(false, true, true, -8f)]
    [InlineData(false, true, false, -4f)]
    [InlineData(false, false, true, 4f)]
    public void Avoidance_table(bool front, bool right, bool left, float multiplier) =>
        Assert.Equal(multiplier, TrafficRules.AvoidMultiplier(front, right, left));

    [Fact]
    public void All_clear_means_no_avoidance() => Assert.Null(TrafficRules.AvoidMultiplier(false, false, false));
}
