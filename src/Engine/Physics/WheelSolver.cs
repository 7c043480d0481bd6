using System.Numerics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace NineCalls.Engine;

/// <summary>Suspension and tyres of the wheels of one body, applied as impulses before the world step (so they
/// act in this step, not the next). The tyre is a friction circle: motor, brake and rolling forces along the
/// wheel, a sideways force that cancels sliding up to the grip, both together limited by grip × load, so a
/// car grips at city speeds and slides (drifts) when it asks for more.</summary>
internal static class WheelSolver
{
    const float RollingResistance = 0.015f;
    /// <summary>Share of a wheel's sideways sliding cancelled in one step; below 1 so four wheels do not overshoot.</summary>
    const float LateralGain = 0.8f;
    /// <summary>Stiffness of the bump stop, as a multiple of the spring, when the wheel is pushed past full compression.</summary>
    const float BumpStopFactor = 10f;

    public static void Apply(PhysicsSystem sys, Rigidbody rb, float dt)
    {
        var body = rb.body!;
        var wheels = rb.wheels;
        if (!body.IsActive)
        {
            // a parked car sleeps until something drives it or hits it
            bool driven = false;
            for (int i = 0; i < wheels.Count; i++) if (wheels[i].motorTorque != 0f && wheels[i].registered) driven = true;
            if (!driven) return;
            body.SetActivationState(true);
        }

        var q = PhysicsMath.ToNumerics(body.Orientation);
        var pos = PhysicsMath.ToNumerics(body.Position);
        var up = Vector3.Transform(Vector3.UnitY, q);
        var down = -up;
        var g = PhysicsMath.ToNumerics(sys.world.Gravity);
        float gAlongDown = MathF.Max(0f, Vector3.Dot(g, down));
        int live = 0;
        for (int i = 0; i < wheels.Count; i++) if (wheels[i].registered && wheels[i].enabled) live++;
        if (live == 0) return;
        float share = rb.mass / live;
        int layer = rb.gameObject.layer;

        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.registered || !w.enabled) { w.grounded = false; continue; }
            var top = pos + Vector3.Transform(w.anchor, q);
            float sd = MathF.Max(0f, w.suspensionDistance);
            float r = MathF.Max(1e-3f, w.radius);
            float rayLen = sd + r;
            var jo = PhysicsMath.ToJitter(top);
            var jd = PhysicsMath.ToJitter(down);
            w.suspensionImpulse = w.tyreImpulse = Vector3.Zero;
            if (!sys.WheelRay(body, layer, jo, jd, rayLen, out var groundShape, out JVector jn, out float lambda))
            {
                w.grounded = false;
                w.compression = 0f;
                w.hit = default;
                w.wheelCenter = top + down * sd;
                continue;
            }

            var n = PhysicsMath.ToNumerics(jn);
            if (Vector3.Dot(n, up) < 0f) n = -n;
            var contact = top + down * lambda;
            float compression = rayLen - lambda;
            float over = MathF.Max(0f, compression - sd);
            compression = MathF.Min(compression, sd);

            // relative velocity of the contact point against the ground's body
            var vp = PointVelocity(body, contact, pos);
            var groundBody = groundShape!.RigidBody;
            if (groundBody.MotionType != Jitter2.Dynamics.MotionType.Static)
                vp -= PointVelocity(groundBody, contact, PhysicsMath.ToNumerics(groundBody.Position));
            float compressionSpeed = -Vector3.Dot(vp, up);

            // suspension: carries the wheel's share of the weight at the rest point, spring and damper around it
            var spring = w.suspensionSpring;
            float rest = sd * (1f - Mathf.Clamp01(spring.targetPosition));
            float load = share * gAlongDown + spring.spring * (compression - rest) + spring.damper * compressionSpeed
                         + BumpStopFactor * spring.spring * over;
            if (load < 0f) load = 0f;
            w.suspensionImpulse = up * (load * dt);
            w.impulsePoint = contact;

            // tyre frame on the ground plane; positive steer turns toward +X (right)
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, w.steerAngle * Mathf.Deg2Rad);
            var wheelRot = q * steer;
            var fwd = Vector3.Transform(Vector3.UnitZ, wheelRot);
            fwd -= n * Vector3.Dot(fwd, n);
            float fl = fwd.Length();
            if (fl < 1e-6f) { w.grounded = false; continue; }
            fwd /= fl;
            var side = Vector3.Cross(n, fwd);
            float vf = Vector3.Dot(vp, fwd);
            float vs = Vector3.Dot(vp, side);

            // along the wheel: motor, brake (never past a stop), rolling resistance
            float stopForce = -vf * share / dt;
            float fx = w.motorTorque / r;
            float brakeMax = MathF.Abs(w.brakeTorque) / r;
            float brake = Math.Clamp(stopForce - fx, -brakeMax, brakeMax);
            bool brakeHolds = brakeMax > 0f && MathF.Abs(stopForce - fx) <= brakeMax;
            fx += brake;
            float roll = RollingResistance * load;
            fx += Math.Clamp(stopForce - fx, -roll, roll) * (brakeHolds ? 0f : 1f);

            // sideways: cancel the slide, within grip
            float fy = -vs * share / dt * LateralGain;

            // friction circle
            float muX = MathF.Max(0f, w.forwardFriction.extremumValue * w.forwardFriction.stiffness);
            float muY = MathF.Max(0f, w.sidewaysFriction.extremumValue * w.sidewaysFriction.stiffness);
            float maxX = muX * load, maxY = muY * load;
            float nx = maxX > 0f ? fx / maxX : (fx == 0f ? 0f : 1e9f);
            float ny = maxY > 0f ? fy / maxY : (fy == 0f ? 0f : 1e9f);
            float demand = MathF.Sqrt(nx * nx + ny * ny);
            bool sliding = demand > 1f;
            if (sliding) { fx /= demand; fy /= demand; }

            // tyre forces act at the height of the centre of mass: they steer the car without rolling it
            w.tyreImpulse = (fwd * fx + side * fy) * dt;
            w.tyrePoint = contact + up * Vector3.Dot(pos - contact, up);

            // wheel spin: rolls with the ground; spins up under excess torque; locks under a holding brake
            float rolling = vf / r;
            if (brakeHolds && w.motorTorque == 0f) w.angularVelocity = 0f;
            else if (sliding && MathF.Abs(w.motorTorque) / r > MathF.Abs(fx))
            {
                float inertia = MathF.Max(0.05f, 0.5f * w.mass * r * r);
                w.angularVelocity += (w.motorTorque - fx * r) / inertia * dt;
                float limit = MathF.Abs(rolling) + 60f;
                w.angularVelocity = Math.Clamp(w.angularVelocity, -limit, limit);
            }
            else w.angularVelocity = rolling;

            w.grounded = true;
            w.compression = compression;
            w.wheelCenter = top + down * (sd - compression);
            w.hit = new WheelHit
            {
                collider = groundShape.collider,
                point = contact,
                normal = n,
                forwardDir = fwd,
                sidewaysDir = side,
                force = load,
                forwardSlip = w.angularVelocity * r - vf,
                sidewaysSlip = vs,
            };
        }
        ApplyImpulses(body, wheels);
    }

    /// <summary>Every wheel's forces come from the same state of the body (computed first, applied together),
    /// so one wheel's push does not skew what the next one measures.</summary>
    static void ApplyImpulses(JRigidBody body, List<WheelCollider> wheels)
    {
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            if (!w.grounded) continue;
            if (w.suspensionImpulse != Vector3.Zero) ApplyQuietly(body, w.suspensionImpulse, w.impulsePoint);
            if (w.tyreImpulse != Vector3.Zero) ApplyQuietly(body, w.tyreImpulse, w.tyrePoint);
        }
    }

    /// <summary>An impulse at a world point that, unlike Jitter's own, does not count as waking the body,
    /// so a parked car can still fall asleep.</summary>
    static void ApplyQuietly(JRigidBody body, Vector3 impulse, Vector3 point)
    {
        ref var d = ref body.Data;
        var j = PhysicsMath.ToJitter(impulse);
        var r = PhysicsMath.ToJitter(point) - d.Position;
        JVector.Cross(r, j, out JVector angular);
        d.Velocity += JVector.Multiply(j, d.InverseMassVector);
        JVector.Transform(angular, d.InverseInertiaWorld, out JVector dw);
        d.AngularVelocity += dw;
    }

    /// <summary>After the step: free wheels spin down, every wheel turns by its spin for the visual pose.</summary>
    public static void AdvanceSpin(WheelCollider w, float dt)
    {
        if (!w.grounded)
        {
            float r = MathF.Max(1e-3f, w.radius);
            float inertia = MathF.Max(0.05f, 0.5f * w.mass * r * r);
            w.angularVelocity += w.motorTorque / inertia * dt;
            float brake = (MathF.Abs(w.brakeTorque) / inertia + w.wheelDampingRate) * dt;
            w.angularVelocity = w.angularVelocity > 0f ? MathF.Max(0f, w.angularVelocity - brake) : MathF.Min(0f, w.angularVelocity + brake);
        }
        w.spinAngle += w.angularVelocity * dt;
        if (w.spinAngle > MathF.PI * 2f || w.spinAngle < -MathF.PI * 2f) w.spinAngle %= MathF.PI * 2f;
    }

    static Vector3 PointVelocity(JRigidBody b, Vector3 point, Vector3 bodyPos)
    {
        var v = PhysicsMath.ToNumerics(b.Velocity);
        var av = PhysicsMath.ToNumerics(b.AngularVelocity);
        return v + Vector3.Cross(av, point - bodyPos);
    }
}
