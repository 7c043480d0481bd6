using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Platform;

/// <summary>The player's car: drives a rigid body on four wheel colliders from the on-screen pedals and arrows, the keyboard
/// (arrows or WASD, space for the hand brake, R to put the car back on its wheels), a gamepad, or the autopilot.
/// Disabled, it takes no driving input and the car rolls to a stop. Striking anything tagged "Enviroment" costs 50 cash.</summary>
public sealed partial class VehicleController : Behaviour
{
    // ---- set by the scene ----
    public WheelCollider? wheelFL, wheelFR, wheelRL, wheelRR;
    /// <summary>The visible wheels; each follows its collider's pose (steer and spin).</summary>
    public Transform? wheelFLMesh, wheelFRMesh, wheelRLMesh, wheelRRMesh;
    public GameObject? headLights, brakeLights, reverseLights;
    /// <summary>The engine's looping sound; its pitch follows the engine speed. Muting it silences the engine at once.</summary>
    public AudioSource? engineAudio;
    public AudioSource? crashAudio;
    public Button? ThrottleButton, BrakeButton, LeftButton, RightButton, HandbrakeButton, ResetButton;

    /// <summary>Motor torque per driven wheel at full throttle, newton-metres.</summary>
    public float maxMotorTorque = 900f;
    public float maxBrakeTorque = 2600f;
    public float handbrakeTorque = 4000f;
    /// <summary>Brake torque with no pedal pressed: the car slows down by itself, so stopping is easy.</summary>
    public float coastBrakeTorque = 180f;
    public float maxSteerAngle = 34f;
    /// <summary>Steer angle at top speed: steering gets gentler as the car goes faster.</summary>
    public float highSpeedSteerAngle = 11f;
    /// <summary>How fast the wheels turn toward the steer input, full lock per second.</summary>
    public float steerSpeed = 3.2f;
    /// <summary>Forward top speed, metres per second (about 80 km/h).</summary>
    public float topSpeed = 22f;
    public float reverseSpeed = 7f;
    /// <summary>Downward push per (m/s)², keeps the car planted at speed.</summary>
    public float downforce = 2.5f;
    /// <summary>Yaw damping with the wheel centred, per kilogram of car: higher holds a straight line harder.</summary>
    public float straightLineAssist = 30f;
    /// <summary>Seconds on its side or roof before the car rights itself.</summary>
    public float flipRecoverySeconds = 2.5f;

    /// <summary>While set, the driving input comes from <see cref="SetAutopilotInput"/> instead of the player.</summary>
    public bool autopilotActive;

    // ---- state anyone may read ----
    /// <summary>Signed speed along the car's forward axis, metres per second.</summary>
    public float forwardSpeed => body == null ? 0f : Vector3.Dot(body.velocity, transform.forward);
    public float kmh => MathF.Abs(forwardSpeed) * 3.6f;
    /// <summary>The throttle the car is driven with this step: 1 full ahead, -1 full brake or reverse.</summary>
    public float throttleInput { get; private set; }
    /// <summary>The steer input after smoothing: -1 full left, 1 full right.</summary>
    public float steerInput { get; private set; }
    public bool isBraking { get; private set; }
    public bool isReversing { get; private set; }
    public bool handbrakeOn { get; private set; }
    public float engineRpm { get; private set; } = IdleRpm;
    /// <summary>How many times the car was put back on its wheels.</summary>
    public int recoveries { get; private set; }

    public const float IdleRpm = 900f, RedlineRpm = 6200f;

    Rigidbody? body;
    float autoThrottle, autoSteer;
    bool autoHandbrake;
    float upsideDownSince = -1f;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
    }

    protected override void Start()
    {
        if (engineAudio != null && engineAudio.clip != null && !engineAudio.isPlaying) engineAudio.Play();
    }

    protected override void OnDisable()
    {
        // no more driving input: take the foot off, and let the brakes bring the car to rest
        ApplyDrive(0f, 0f, maxBrakeTorque * 0.3f, maxBrakeTorque * 0.3f);
        throttleInput = 0f;
        isBraking = false;
        if (brakeLights != null) brakeLights.SetActive(false);
    }

    /// <summary>What the autopilot wants: throttle -1..1 (negative brakes, then reverses), steer -1..1, hand brake.</summary>
    public void SetAutopilotInput(float throttle, float steer, bool handbrake)
    {
        autoThrottle = Math.Clamp(throttle, -1f, 1f);
        autoSteer = Math.Clamp(steer, -1f, 1f);
        autoHandbrake = handbrake;
    }

    /// <summary>Frees the car after a stop froze it: 1 s later every rigid-body constraint is cleared.</summary>
    public void Unfreeze() => Invoke(nameof(UnfreezeNow), 1f);

    void UnfreezeNow()
    {
        var rb = body ?? GetComponent<Rigidbody>();
        if (rb != null) rb.constraints = RigidbodyConstraints.None;
    }

    /// <summary>Puts the car back on its wheels where it is, facing the way it was heading, at rest.</summary>
    public void ResetUpright()
    {
        var forward = transform.forward;
        forward.Y = 0;
        if (forward.LengthSquared() < 1e-4f) forward = Vector3.Transform(Vector3.UnitY, transform.rotation) with { Y = 0 };
        var yaw = forward.LengthSquared() < 1e-4f ? Quaternion.Identity : VectorMath.LookRotation(forward);
        var at = transform.position;
        transform.SetPositionAndRotation(at with { Y = GroundBelow(at) + 0.15f }, yaw);
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        upsideDownSince = -1f;
        recoveries++;
    }

    readonly RaycastHit[] probeHits = new RaycastHit[8];

    /// <summary>Height of the nearest solid surface under <paramref name="p"/> that is not part of this car.</summary>
    float GroundBelow(Vector3 p)
    {
        bool triggers = Physics.queriesHitTriggers;
        Physics.queriesHitTriggers = false;
        int n = Physics.RaycastNonAlloc(p + Vector3.UnitY * 4f, -Vector3.UnitY, probeHits, 20f);
        Physics.queriesHitTriggers = triggers;
        float best = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            var h = probeHits[i];
            if (h.collider == null || (body != null && h.collider.attachedRigidbody == body)) continue;
            if (h.point.Y > best) best = h.point.Y;
        }
        return float.IsNegativeInfinity(best) ? p.Y : best;
    }
}
