/*
 * Moves the car in fixed steps: VehicleMovements applies the state chosen on the previous step,
 * StateController measures speed and distance and chooses the next one, and the sensor pass may
 * then override drag and steering. The fields avoiding and reverse_gear link the two halves: the
 * first takes the front wheels away from waypoint steering, the second flips the motor torque.
 * Delayed work, such as blinker phases, stand-still checks and the end of a reversal, waits in
 * queues that Update empties. A car needs a live target whenever its last measured distance is not
 * below PointRemainingDistance.
 */
using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Traffic;

/// <summary>Drives a traffic car on its wheel colliders toward one point at a time (the junction chooser on the
/// same car hands out the points), keeps it under its top speed, brakes before sharp turns and before the point,
/// halts on request and works the lights. The sensor pass and the wheel visuals live in the other half of
/// this class.</summary>
public partial class TrafficAIRealistic_new : Behaviour
{
    public WheelCollider WheelFR = null!;
    public WheelCollider WheelFL = null!;
    public WheelCollider WheelRR = null!;
    public WheelCollider WheelRL = null!;
    public Transform WheelFRTransform = null!;
    public Transform WheelFLTransform = null!;
    public Transform WheelRRTransform = null!;
    public Transform WheelRLTransform = null!;
    public GameObject HeadLights = null!;
    public GameObject BrakeLights = null!;
    public GameObject BlinkerLeft = null!;
    public GameObject BlinkerRight = null!;
    /// <summary>
    /// Closer than this, StateController leaves state and steering as they are, so the car carries
    /// on with its last decision until the target or the distance changes.
    /// </summary>
    public float PointRemainingDistance = 3f;
    public float maxTorque = 700f;
    public float steerValue = 30f;
    public float brakeValue = 1500f;
    public float topSpeed = 14f;
    /// <summary>
    /// In this class stop and trafficStop only feed TrafficRules.NextState, so they change nothing
    /// while the car is within PointRemainingDistance of its target.
    /// </summary>
    public bool stop;
    public bool trafficStop;
    public bool UseHeadLights = true;
    /// <summary>
    /// The point's transform is written to as well as read: StateController turns it to face the
    /// way the car faces.
    /// </summary>
    public GameObject? move_to_target;
    public Transform front_mid = null!;
    public Transform front_left = null!;
    public Transform front_right = null!;
    public float sensorLength = 8f;

    VehicleStates CurrentState = VehicleStates.Speeding;
    float currentSpeed;
    float steerUsedValue;
    float steeringFactor;
    bool blinkerOnce;
    /// <summary>
    /// Keeps its last measured value when the target is gone. It starts at 0, so a car that has
    /// never had a target waits quietly instead of throwing.
    /// </summary>
    float DistanceRemaining;
    bool reverse_gear;
    bool avoiding;

    Rigidbody body = null!;
    readonly DueTimes offBlinkerCalls = new();
    readonly DueTimes onBlinkerCalls = new();

    // read-outs for the scene's wiring, the spawner and tests
    public VehicleStates State => CurrentState;
    public float CurrentSpeed => currentSpeed;
    public float SteerUsedValue => steerUsedValue;
    public float Distance => DistanceRemaining;
    public bool ReverseGear => reverse_gear;
    public bool Avoiding => avoiding;
    public bool BlinkerLocked => blinkerOnce;

    /// <summary>
    /// Fetched in Awake because ResetDriving and every physics step use it without a null check.
    /// </summary>
    protected override void Awake() => body = GetComponent<Rigidbody>()!;

    protected override void Start()
    {
        once_for_speed = false;
        reverse_gear = false;
        avoiding = false;
        front_col_bool = false;
        right_col_bool = false;
        left_col_bool = false;
        // The field is 0 until this runs, which would hold the waypoint steering angle at 0.
        steeringFactor = 1f;
        if (UseHeadLights) HeadLights.SetActive(true);
    }

    protected override void FixedUpdate()
    {
        // Every reversing step queues an end call. The first to fall due ends the reversal about 3
        // s after it began; the later ones still run and clear the flag again.
        if (reverse_gear) notReverseCalls.Schedule(3f);
        // The order matters: VehicleMovements rewrites drag, so Sensors must come after it for its
        // own drag to last until the next step. Sensors also needs the speed that StateController
        // has just stored.
        VehicleMovements();
        StateController();
        WheelVisualMovements();
        Sensors();
    }

    /// <summary>Runs the calls that fell due this frame, at the point of the frame where scheduled calls run.</summary>
    protected override void Update()
    {
        // One time serves all four queues, and each is drained in a loop because several physics
        // steps can fall due in one frame. An OnBlinker call queued by OffBlinker here is due 0.5
        // s later, so it waits for a later frame.
        double now = EngineContext.Current.Time.timeAsDouble;
        while (offBlinkerCalls.TakeDue(now)) OffBlinker();
        while (onBlinkerCalls.TakeDue(now)) OnBlinker();
        while (speedCheckCalls.TakeDue(now)) speed_check();
        while (notReverseCalls.TakeDue(now)) not_reverse();
    }

    /// <summary>The drive output of the current state.</summary>
    void VehicleMovements()
    {
        float v = currentSpeed;
        float T = topSpeed;
        switch (CurrentState)
        {
            case VehicleStates.Speeding:
                body.drag = 0f;
                // Only this state looks at reverse_gear; in the others a reversing car gets no
                // backward drive from here.
                float torque = reverse_gear ? -maxTorque : maxTorque;
                WheelRL.motorTorque = torque;
                WheelRR.motorTorque = torque;
                WheelRL.brakeTorque = 0f;
                WheelRR.brakeTorque = 0f;
                BrakeLights.SetActive(false);
                break;
            case VehicleStates.SpeedClamper:
                WheelRL.motorTorque = 0f;
                WheelRR.motorTorque = 0f;
                WheelRL.brakeTorque = 0f;
                WheelRR.brakeTorque = 0f;
                body.drag = 0f;
                BrakeLights.SetActive(false);
                break;
            // Slows with the rear wheel brakes and leaves motorTorque at its last value. Braking
            // does the opposite: it cuts the motor, slows through drag and leaves brakeTorque
            // alone.
            case VehicleStates.NotSpeeding:
                WheelRL.brakeTorque = brakeValue;
                WheelRR.brakeTorque = brakeValue;
                body.drag = 0f;
                BrakeLights.SetActive(false);
                break;
            case VehicleStates.Braking:
                WheelRL.motorTorque = 0f;
                WheelRR.motorTorque = 0f;
                body.drag = TrafficRules.BrakingDrag(v, T);
                BrakeLights.SetActive(true);
                break;
            default:
                // Returning here also skips the steering below.
                return;
        }
        // While avoiding, the front wheels belong to Sensors, and writing the waypoint angle would
        // undo its steering.
        if (!avoiding)
        {
            float angle = steerUsedValue * steeringFactor;
            WheelFL.steerAngle = angle;
            WheelFR.steerAngle = angle;
        }
    }

    /// <summary>Speed state update and waypoint steering.</summary>
    void StateController()
    {
        // Stored before the early return below, because Sensors and the next VehicleMovements need
        // a current speed even when the car is close to its point.
        currentSpeed = TrafficRules.RoundSpeed(body.velocity.Length());
        var target = move_to_target;
        bool hasTarget = target != null && !target.destroyed;
        Vector3 position = transform.position;
        if (hasTarget) DistanceRemaining = Vector3.Distance(position, target!.transform.position);
        if (DistanceRemaining < PointRemainingDistance) return;
        // Reached when the target is missing or destroyed and the last distance was not yet below
        // PointRemainingDistance.
        if (!hasTarget) throw new InvalidOperationException($"'{gameObject.name}' has no target point to drive to.");

        Transform point = target!.transform;
        Vector3 pointPosition = point.position;
        Quaternion rotation = transform.rotation;
        float headingError = VectorMath.Angle(rotation, VectorMath.LookRotation(pointPosition - position, VectorMath.Up));
        float side = transform.InverseTransformPoint(pointPosition).X;
        point.forward = transform.forward;
        // The previous result is fed back in, so steering changes gradually from step to step;
        // ResetDriving zeroes it for a fresh start.
        steerUsedValue = TrafficRules.SmoothSteer(steerUsedValue,
            TrafficRules.SteerTarget(side, headingError, steerValue), Time.deltaTime);
        lastHeadingError = headingError;

        var decision = TrafficRules.NextState(CurrentState, currentSpeed, DistanceRemaining, PointRemainingDistance,
            topSpeed, headingError, stop, trafficStop);
        if (decision.ClampNow)
        {
            // Applies the clamped output, motor and brakes off, within this step. The state stored
            // below may differ and takes effect only on the next step.
            CurrentState = VehicleStates.SpeedClamper;
            VehicleMovements();
        }
        CurrentState = decision.State;
    }

    float lastHeadingError;

    /// <summary>Heading error of the last state update that steered (degrees).</summary>
    public float HeadingError => lastHeadingError;

    public void LeftBlinker()
    {
        // One lock serves both sides. A blink started at 0 s goes dark at 0.5 s and unlocks at 1
        // s, so a call repeated every step flashes about once a second, and a request for the
        // other side is ignored until then.
        if (blinkerOnce) return;
        BlinkerLeft.SetActive(true);
        blinkerOnce = true;
        offBlinkerCalls.Schedule(0.5f);
    }

    public void RightBlinker()
    {
        if (blinkerOnce) return;
        BlinkerRight.SetActive(true);
        blinkerOnce = true;
        offBlinkerCalls.Schedule(0.5f);
    }

    public void OffBlinker()
    {
        // Both lights go off because the queued call does not record which side was lit.
        BlinkerLeft.SetActive(false);
        BlinkerRight.SetActive(false);
        onBlinkerCalls.Schedule(0.5f);
    }

    public void OnBlinker() => blinkerOnce = false;

    /// <summary>
    /// Hands the front wheels back to waypoint steering from the next VehicleMovements, unless
    /// Sensors sets avoiding again first.
    /// </summary>
    public void be_in_line() => avoiding = false;

    /// <summary>Starts the car afresh after the spawner has put it somewhere else.</summary>
    public void ResetDriving(GameObject firstTarget)
    {
        CurrentState = VehicleStates.Speeding;
        currentSpeed = 0f;
        steerUsedValue = 0f;
        DistanceRemaining = 0f;
        reverse_gear = false;
        avoiding = false;
        once_for_speed = false;
        front_col_bool = right_col_bool = left_col_bool = false;
        // Old checks would otherwise judge the car at its new place and could send it into
        // reverse. The blinker queues are kept, since a blink under way needs its pending calls to
        // switch off the light and release blinkerOnce.
        speedCheckCalls.Clear();
        notReverseCalls.Clear();
        body.drag = 0f;
        move_to_target = firstTarget;
    }
}
