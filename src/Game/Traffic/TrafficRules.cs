namespace NineCalls.Game.Traffic;

/// <summary>The arithmetic of a traffic car's driving, kept apart from the component so each rule can be
/// checked on its own: speed rounding, the speed state table, waypoint steering, drag and avoidance.</summary>
public static class TrafficRules
{
    /// <summary>Speed the state table reasons with: whole units per second, halves to the even neighbour.</summary>
    public static float RoundSpeed(float magnitude) => MathF.Round(magnitude, MidpointRounding.ToEven);

    /// <summary>What the state update decided: the new state, and whether the over-speed rule asks for
    /// <see cref="VehicleStates.SpeedClamper"/>'s output to be applied at once before storing the new state.</summary>
    public readonly record struct Decision(VehicleStates State, bool ClampNow);

    /// <summary>The speed state table, first matching rule wins. v is the rounded speed, d the distance to the
    /// point, p the arrival radius, T the top speed.</summary>
    public static Decision NextState(VehicleStates current, float v, float d, float p, float T,
        float headingError, bool stop, bool trafficStop)
    {
        bool free = !stop && !trafficStop;
        if (v < 10f && free)
            return new(current == VehicleStates.Braking ? VehicleStates.SpeedClamper : VehicleStates.Speeding, false);
        if (headingError > 60f) return new(VehicleStates.Braking, false);
        if (v > 10f && d < 17f && d > p + 2f && free) return new(VehicleStates.Braking, false);
        if (v > 0f && v <= T && free && current != VehicleStates.Braking) return new(VehicleStates.Speeding, false);
        if (v > T && free) return new(VehicleStates.NotSpeeding, true);
        if (v == 0f && trafficStop) return new(VehicleStates.NotSpeeding, false);
        if (v > 0f && trafficStop) return new(VehicleStates.Braking, false);
        if (v == 0f && stop) return new(VehicleStates.NotSpeeding, false);
        if (v > 0f && stop) return new(VehicleStates.Braking, false);
        return new(current, false);
    }

    /// <summary>The steer angle waypoint steering aims at: the sideways offset (clamped to ±1) times the heading
    /// error (clamped to [0, steerValue]).</summary>
    public static float SteerTarget(float sideOffset, float headingError, float steerValue) =>
        Math.Clamp(sideOffset, -1f, 1f) * Math.Clamp(headingError, 0f, MathF.Max(0f, steerValue));

    /// <summary>One step of the smoothed waypoint steer angle toward its target, factor step × 10 clamped to [0, 1].</summary>
    public static float SmoothSteer(float current, float target, float step) =>
        current + (target - current) * Math.Clamp(step * 10f, 0f, 1f);

    /// <summary>The speed-proportional drag family: (a × v + T) × b / (c × T).</summary>
    public static float Drag(float a, float b, float c, float v, float T) => (a * v + T) * b / (c * T);

    /// <summary>Drag while in <see cref="VehicleStates.Braking"/>.</summary>
    public static float BrakingDrag(float v, float T) => Drag(4f, 4f, 2f, v, T);

    /// <summary>Drag while avoidance steering is working (above 2 units per second).</summary>
    public static float AvoidingDrag(float v, float T) => Drag(2f, 2f, 2f, v, T);

    /// <summary>Which ray of the sensor pass, in the order they are cast.</summary>
    public enum Ray { Mid = 0, Left = 1, Right = 2 }

    /// <summary>Drag a ray raises when it sees something to slow down for: (4,4,2) mid, (4,4,6) left, (6,4,4) right.</summary>
    public static float SlowForDrag(Ray ray, float v, float T) => ray switch
    {
        Ray.Mid => Drag(4f, 4f, 2f, v, T),
        Ray.Left => Drag(4f, 4f, 6f, v, T),
        _ => Drag(6f, 4f, 4f, v, T),
    };

    /// <summary>The avoidance decision on the three obstacle flags: null for all clear, else the signed steering
    /// factor (positive steers right, away from an obstacle on the left).</summary>
    public static float? AvoidMultiplier(bool front, bool right, bool left) => (front, right, left) switch
    {
        (true, true, true) => 8f,
        (true, true, false) => -4f,
        (true, false, true) => 4f,
        (true, false, false) => -4f,
        (false, true, true) => -8f,
        (false, true, false) => -4f,
        (false, false, true) => 4f,
        _ => null,
    };

    /// <summary>Layer meanings for the sensor rays.</summary>
    public const int JunctionLayer = 8;
    public const int SteerAroundLayerA = 9;
    public const int SteerAroundLayerB = 10;
    public const int SlowForLayer = 11;
}
