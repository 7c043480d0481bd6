using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Scenes;

namespace NineCalls.Game.Platform;

/// <summary>Drives the player's car toward the scene's <see cref="AutopilotObjective"/> through the vehicle
/// controller's own inputs: a route over the junction graph along the right-hand lanes, a speed that
/// slows for corners, for obstacles seen ahead and for the stop at the goal, and a hold with the
/// handbrake once the car stands in the zone. A car that stays stuck backs out and plans again.</summary>
public sealed class AutopilotDriver : Behaviour
{
    public float cruiseSpeed = 12f;
    public float cornerSpeed = 5.5f;
    /// <summary>The deceleration the speed plan counts on (below what the brakes give, so stops are not late).</summary>
    public float planDeceleration = 3f;
    /// <summary>The front wheels' angle at full steering input.</summary>
    public float maxSteerAngle = 32f;
    /// <summary>Half the car's length: where the obstacle rays start.</summary>
    public float halfLength = 2.3f;
    /// <summary>The road network; taken from the scene's city when not set.</summary>
    public CityLayout? roads;

    VehicleController vehicle = null!;
    Rigidbody body = null!;
    readonly AutopilotRoute route = new();
    readonly AutopilotSteering steering = new();
    AutopilotObjective? plannedObjective;
    Vector3 plannedGoal;
    float sinceReplan;
    float stuckSeconds;
    float reverseSeconds;
    float reverseSteer;

    /// <summary>The throttle, steering and handbrake given on the last physics step (for tests and the HUD).</summary>
    public float lastThrottle, lastSteer;
    public bool lastHandbrake;
    /// <summary>Whether the car stands in its zone and holds.</summary>
    public bool holding { get; private set; }

    protected override void Start()
    {
        vehicle = GetComponent<VehicleController>() ?? throw new InvalidOperationException($"'{name}' has no VehicleController to drive.");
        body = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"'{name}' has no Rigidbody.");
        roads ??= CityMap.Find()?.Layout;
        vehicle.autopilotActive = true;
    }

    protected override void OnDisable()
    {
        if (vehicle != null) vehicle.autopilotActive = false;
    }

    protected override void OnEnable()
    {
        if (vehicle != null) vehicle.autopilotActive = true;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        var objective = AutopilotObjective.Current;
        var p = Flat(transform.position);
        var forward = FlatDirection(transform.forward);
        float speed = Vector3.Dot(body.velocity, forward);
        holding = false;

        if (objective == null) { Apply(0f, 0f, true, speed); holding = true; return; }

        if (reverseSeconds > 0f)
        {
            reverseSeconds -= dt;
            Apply(-0.7f, reverseSteer, false, speed, reversing: true);
            if (reverseSeconds <= 0f) Plan(objective, p, forward);
            return;
        }

        var goal = Flat(objective.position);
        if (objective.mode == AutopilotMode.ReachAndHold && objective.Contains(transform.position, 0.6f) && Math.Abs(speed) < 2.5f)
        {
            holding = true;
            Apply(0f, 0f, true, speed);
            return;
        }

        sinceReplan += dt;
        bool moving = objective.mode is AutopilotMode.Follow or AutopilotMode.Ram;
        if (objective != plannedObjective || Vector3.Distance(goal, plannedGoal) > (moving ? 6f : 2f)
            || (moving && sinceReplan > 1.5f) || route.DistanceFrom(p) > 12f)
            Plan(objective, p, forward);

        route.Advance(p);
        float lookahead = Math.Clamp(4f + Math.Abs(speed) * 0.7f, 5f, 14f);
        var aim = route.PointAhead(p, lookahead);
        if (objective.mode == AutopilotMode.Ram && Vector3.Distance(p, goal) < 20f) aim = goal;

        float target = SpeedPlan(objective, p, goal);
        var ramming = objective.mode == AutopilotMode.Ram ? objective.GetComponentInParent<Rigidbody>() : null;
        target = Math.Min(target, steering.Look(transform, forward, halfLength, speed, planDeceleration, body, ramming, dt));
        var left = new Vector3(-forward.Z, 0f, forward.X);
        aim += left * steering.shift;
        float steer = AutopilotSteering.SteerToward(p, forward, aim, maxSteerAngle);

        // standing still while wanting to go: wait a little for a car ahead, then back out and try again
        bool wantsToGo = target > 1.5f || (steering.nearestAhead < 6f && !steering.blockedByVehicle);
        if (wantsToGo && Math.Abs(speed) < 0.4f) stuckSeconds += dt; else stuckSeconds = 0f;
        if (stuckSeconds > (steering.blockedByVehicle ? 6f : 2.5f))
        {
            stuckSeconds = 0f;
            reverseSeconds = 1.6f;
            reverseSteer = steer >= 0f ? -1f : 1f;
            steering.shift = Math.Min(AutopilotSteering.MaxShift, steering.shift + 1f);
        }

        float throttle = SpeedControl(target, speed);
        bool handbrake = target < 0.2f && Math.Abs(speed) < 0.8f;
        Apply(throttle, steer, handbrake, speed);
    }

    float SpeedPlan(AutopilotObjective objective, Vector3 p, Vector3 goal)
    {
        float target = Math.Min(cruiseSpeed, route.CornerLimit(p, 40f, cruiseSpeed, cornerSpeed, planDeceleration));
        switch (objective.mode)
        {
            case AutopilotMode.ReachAndHold:
            {
                float remaining = route.RemainingFrom(p);
                target = Math.Min(target, MathF.Sqrt(2f * planDeceleration * Math.Max(0f, remaining - 0.3f)));
                break;
            }
            case AutopilotMode.Follow:
            {
                float gap = Vector3.Distance(p, goal);
                var other = objective.GetComponentInParent<Rigidbody>();
                float theirs = other == null ? 0f : other.velocity.Length();
                float wanted = theirs + 0.5f * (gap - objective.followDistance);
                target = Math.Min(target * 1.2f, Math.Max(0f, wanted));
                break;
            }
            case AutopilotMode.Ram:
                target *= 1.3f;
                break;
            case AutopilotMode.Cruise:
                break;
        }
        return target;
    }

    static float SpeedControl(float target, float speed)
    {
        float error = target - speed;
        if (error >= 0f) return Math.Clamp(0.25f + error * 0.35f, 0f, 1f);
        // slower wanted: brake in proportion, and never push into reverse while rolling forward
        return Math.Clamp(error * 0.4f, -1f, 0f);
    }

    void Apply(float throttle, float steer, bool handbrake, float speed, bool reversing = false)
    {
        // a negative throttle while still rolling forward only brakes; reverse only when asked to reverse
        if (!reversing && throttle < 0f && speed < 0.3f) throttle = 0f;
        lastThrottle = throttle;
        lastSteer = steer;
        lastHandbrake = handbrake;
        vehicle.SetAutopilotInput(throttle, steer, handbrake);
    }

    void Plan(AutopilotObjective objective, Vector3 p, Vector3 forward)
    {
        plannedObjective = objective;
        plannedGoal = Flat(objective.position);
        sinceReplan = 0f;
        route.Plan(roads, p, forward, plannedGoal);
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    internal static Vector3 FlatDirection(Vector3 v)
    {
        var f = new Vector3(v.X, 0f, v.Z);
        float l = f.Length();
        return l < 1e-5f ? Vector3.UnitZ : f / l;
    }
}
