using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Platform;

public sealed partial class VehicleController
{
    protected override void FixedUpdate()
    {
        ReadInput(out float throttle, out float steerTarget, out bool handbrake, out bool reset);
        if (reset) ResetUpright();
        float dt = Time.deltaTime;

        var rb = body;
        float v = forwardSpeed;

        // the wheels follow the stick at a steady rate, and come back to centre faster than they go out
        float rate = MathF.Abs(steerTarget) < MathF.Abs(steerInput) || MathF.Sign(steerTarget) != MathF.Sign(steerInput) ? steerSpeed * 1.6f : steerSpeed;
        steerInput = Mathf.MoveTowards(steerInput, steerTarget, rate * dt);
        float speedShare = Mathf.Clamp01(MathF.Abs(v) / topSpeed);
        float steerAngle = steerInput * Mathf.Lerp(maxSteerAngle, highSpeedSteerAngle, speedShare);

        float motor = 0f, brake = 0f;
        isBraking = false;
        isReversing = false;
        if (throttle > 0.05f)
        {
            if (v < -1f) { brake = maxBrakeTorque * throttle; isBraking = true; }
            else if (v < topSpeed) motor = maxMotorTorque * throttle * (1f - 0.6f * speedShare * speedShare);
        }
        else if (throttle < -0.05f)
        {
            if (v > 1f) { brake = maxBrakeTorque * -throttle; isBraking = true; }
            else
            {
                isReversing = true;
                if (v > -reverseSpeed) motor = maxMotorTorque * 0.7f * throttle;
            }
        }
        else brake = coastBrakeTorque;

        throttleInput = throttle;
        handbrakeOn = handbrake;
        float rearBrake = handbrake ? MathF.Max(brake, handbrakeTorque) : brake;
        ApplyDrive(motor, steerAngle, brake, rearBrake);

        if (rb != null && downforce > 0f) rb.AddForce(-transform.up * (downforce * v * v));
        if (rb != null && MathF.Abs(steerTarget) < 0.05f && MathF.Abs(steerInput) < 0.05f && !handbrake && IsGrounded() && MathF.Abs(v) > 1f) HoldStraight(rb);
        else heldHeading = float.NaN;
        UpdateEngineRpm(v, throttle);
        WatchForFlip();
    }

    protected override void Update()
    {
        if (brakeLights != null && brakeLights.activeSelf != (isBraking || handbrakeOn)) brakeLights.SetActive(isBraking || handbrakeOn);
        if (reverseLights != null && reverseLights.activeSelf != isReversing) reverseLights.SetActive(isReversing);
        if (engineAudio != null) engineAudio.pitch = 0.55f + 1.25f * (engineRpm - IdleRpm) / (RedlineRpm - IdleRpm);
        SyncWheel(wheelFL, wheelFLMesh);
        SyncWheel(wheelFR, wheelFRMesh);
        SyncWheel(wheelRL, wheelRLMesh);
        SyncWheel(wheelRR, wheelRRMesh);
    }

    float heldHeading = float.NaN;

    /// <summary>With the wheel centred, a gentle torque holds the heading the car had when the player let go of the steering,
    /// so the car runs straight down a street and does not wander.</summary>
    void HoldStraight(Rigidbody rb)
    {
        var up = transform.up;
        var f = transform.forward;
        float heading = MathF.Atan2(f.X, f.Z);
        if (float.IsNaN(heldHeading)) heldHeading = heading;
        float error = Mathf.DeltaAngle(heldHeading * Mathf.Rad2Deg, heading * Mathf.Rad2Deg) * Mathf.Deg2Rad;
        if (MathF.Abs(error) > 0.35f) { heldHeading = heading; error = 0f; } // knocked off course: take the new line
        float yawRate = Vector3.Dot(rb.angularVelocity, up);
        rb.AddTorque(-up * ((yawRate + error * 2f) * straightLineAssist * rb.mass));
    }

    bool IsGrounded() =>
        (wheelFL?.isGrounded ?? false) || (wheelFR?.isGrounded ?? false) || (wheelRL?.isGrounded ?? false) || (wheelRR?.isGrounded ?? false);

    /// <summary>All four wheels drive (steady for a newcomer); the front ones steer; the hand brake holds the rear ones.</summary>
    void ApplyDrive(float motor, float steerAngle, float brake, float rearBrake)
    {
        SetWheel(wheelFL, motor, brake, steerAngle, true);
        SetWheel(wheelFR, motor, brake, steerAngle, true);
        SetWheel(wheelRL, motor, rearBrake, 0f, false);
        SetWheel(wheelRR, motor, rearBrake, 0f, false);
    }

    static void SetWheel(WheelCollider? w, float motor, float brake, float steer, bool steers)
    {
        if (w == null) return;
        w.motorTorque = motor;
        w.brakeTorque = brake;
        if (steers) w.steerAngle = steer;
    }

    static void SyncWheel(WheelCollider? w, Transform? mesh)
    {
        if (w == null || mesh == null) return;
        w.GetWorldPose(out var pos, out var rot);
        mesh.SetPositionAndRotation(pos, rot);
    }

    /// <summary>A five-speed box in miniature: the engine note climbs through each gear and drops at the change.</summary>
    void UpdateEngineRpm(float v, float throttle)
    {
        float speed = MathF.Abs(v);
        float gearTop = topSpeed / 5f;
        int gear = Math.Min(4, (int)(speed / gearTop));
        float inGear = (speed - gear * gearTop) / gearTop;
        float target = IdleRpm + (RedlineRpm - IdleRpm) * (0.25f + 0.65f * inGear) * Mathf.Clamp01(speed / 1.5f);
        if (MathF.Abs(throttle) > 0.05f) target = MathF.Max(target, IdleRpm + 1400f * MathF.Abs(throttle));
        engineRpm = Mathf.Lerp(engineRpm, target, Time.deltaTime * 8f);
    }

    /// <summary>A car on its side or roof that has come to rest rights itself after a few seconds.</summary>
    void WatchForFlip()
    {
        bool upsideDown = transform.up.Y < 0.35f;
        if (!upsideDown) { upsideDownSince = -1f; return; }
        if (upsideDownSince < 0f) upsideDownSince = Time.time;
        var rb = body;
        bool resting = rb == null || rb.velocity.Length() < 2.5f;
        if (resting && Time.time - upsideDownSince >= flipRecoverySeconds) ResetUpright();
    }
}
