using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Platform;

/// <summary>Drives a mission car on its wheel colliders along a list of waypoints at a set speed (the police
/// car, the crash cars, the enemy car). Disabling it takes the driving away: the motor lets go and the car
/// rolls to a stop on a light rolling brake.</summary>
public sealed class RouteDriver : Behaviour
{
    public WheelCollider WheelFL = null!;
    public WheelCollider WheelFR = null!;
    public WheelCollider WheelRL = null!;
    public WheelCollider WheelRR = null!;
    /// <summary>The route, driven in order.</summary>
    public Transform[] waypoints = Array.Empty<Transform>();
    /// <summary>Cruising speed, units per second.</summary>
    public float speed = 10f;
    public float maxTorque = 900f;
    public float brakeTorque = 2500f;
    public float maxSteer = 32f;
    /// <summary>A waypoint counts as passed within this distance.</summary>
    public float reachRadius = 4f;
    /// <summary>Start again at the first waypoint after the last; otherwise brake and hold at the last.</summary>
    public bool loop;
    /// <summary>Brake torque left on the rear wheels once disabled, so the car rolls out rather than coasting forever.</summary>
    public float rollingBrake = 120f;

    Rigidbody body = null!;
    int current;

    /// <summary>Index of the waypoint being driven to.</summary>
    public int CurrentWaypoint => current;
    /// <summary>The last waypoint of a non-looping route has been reached.</summary>
    public bool finished { get; private set; }

    protected override void Awake() => body = GetComponent<Rigidbody>()!;

    protected override void OnEnable() => finished = false;

    protected override void OnDisable()
    {
        if (WheelRL == null) return;
        foreach (var w in Wheels())
        {
            w.motorTorque = 0f;
            w.brakeTorque = 0f;
        }
        WheelRL.brakeTorque = rollingBrake;
        WheelRR.brakeTorque = rollingBrake;
    }

    /// <summary>Sets a new route and starts it from its first waypoint.</summary>
    public void SetRoute(Transform[] route, float cruiseSpeed)
    {
        waypoints = route;
        speed = cruiseSpeed;
        current = 0;
        finished = false;
    }

    protected override void FixedUpdate()
    {
        if (waypoints.Length == 0 || finished) { Hold(); return; }
        Vector3 position = transform.position;
        Vector3 target = waypoints[current].position;
        if (Flat(target - position).Length() < reachRadius)
        {
            if (current + 1 < waypoints.Length) current++;
            else if (loop) current = 0;
            else { finished = true; Hold(); return; }
            target = waypoints[current].position;
        }

        Vector3 local = transform.InverseTransformPoint(target);
        float angle = MathF.Atan2(local.X, local.Z) * Mathf.Rad2Deg;
        float steer = Math.Clamp(angle, -maxSteer, maxSteer);
        WheelFL.steerAngle = steer;
        WheelFR.steerAngle = steer;

        // slow into sharp bends so the car stays on the road
        float wanted = speed * Math.Clamp(1.2f - MathF.Abs(angle) / 90f, 0.45f, 1f);
        float forwardSpeed = Vector3.Dot(body.velocity, transform.forward);
        float error = wanted - forwardSpeed;
        if (error > 0f)
        {
            float torque = maxTorque * Math.Clamp(error / 2f, 0.15f, 1f);
            SetDrive(torque, 0f);
        }
        else if (error < -1.5f) SetDrive(0f, brakeTorque * Math.Clamp(-error / 4f, 0.2f, 1f));
        else SetDrive(0f, 0f);
    }

    void Hold() => SetDrive(0f, brakeTorque);

    void SetDrive(float motor, float brake)
    {
        WheelRL.motorTorque = motor;
        WheelRR.motorTorque = motor;
        foreach (var w in Wheels()) w.brakeTorque = brake;
    }

    WheelCollider[] wheels = Array.Empty<WheelCollider>();

    WheelCollider[] Wheels()
    {
        if (wheels.Length == 0) wheels = new[] { WheelFL, WheelFR, WheelRL, WheelRR };
        return wheels;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
