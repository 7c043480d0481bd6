using System.Numerics;
using Jitter2.Collision.Shapes;

namespace NineCalls.Engine;

/// <summary>Spring settings: stiffness, damping and the rest point (0 = fully extended, 1 = fully compressed).</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring; this.damper = damper; this.targetPosition = targetPosition;
    }
}

/// <summary>Grip of a tyre in one direction. Only <see cref="stiffness"/> (a multiplier on the grip) and
/// <see cref="extremumValue"/> (the friction coefficient at the peak) are used by our tyre model.</summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;
}

/// <summary>Where a wheel touches the ground.</summary>
public struct WheelHit
{
    public Collider collider;
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>Suspension force along the normal, newtons.</summary>
    public float force;
    /// <summary>Slip speed along the tyre (wheel surface speed minus ground speed), units per second.</summary>
    public float forwardSlip;
    /// <summary>Sideways sliding speed at the contact, units per second.</summary>
    public float sidewaysSlip;
}

/// <summary>A wheel of a car: a suspension ray along the body's down axis every physics step, a spring-damper
/// pushing the body up, and a tyre that turns motor and brake torque into a force along the wheel and resists
/// sliding sideways up to its grip. The component sits on its own object under the car's rigid body; its
/// position is the top of the suspension. Positive <see cref="steerAngle"/> turns the car right.</summary>
public sealed class WheelCollider : Collider
{
    public float radius = 0.35f;
    /// <summary>Travel of the suspension, world units.</summary>
    public float suspensionDistance = 0.3f;
    public JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    /// <summary>Mass of the wheel, kilograms (for its spin).</summary>
    public float mass = 20f;
    /// <summary>Motor torque on the axle, newton-metres; negative drives backwards.</summary>
    public float motorTorque;
    /// <summary>Brake torque, newton-metres, always against the wheel's rolling.</summary>
    public float brakeTorque;
    /// <summary>Steer angle in degrees about the car's up axis; positive turns right.</summary>
    public float steerAngle;
    /// <summary>How fast a free wheel's spin dies away.</summary>
    public float wheelDampingRate = 0.25f;
    public WheelFrictionCurve forwardFriction = new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public WheelFrictionCurve sidewaysFriction = new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    // runtime state, owned by the physics system
    internal float compression;          // current suspension compression, world units
    internal float angularVelocity;      // wheel spin, radians per second
    internal float spinAngle;            // radians, for the visual pose
    internal bool grounded;
    internal WheelHit hit;
    internal Vector3 wheelCenter;        // world, after the last step
    internal Vector3 anchor;             // top of the suspension in the body's frame, from the centre of mass
    internal Vector3 suspensionImpulse, impulsePoint, tyreImpulse, tyrePoint; // this step's push, applied together

    /// <summary>Spin in revolutions per minute.</summary>
    public float rpm => angularVelocity * (60f / (2f * MathF.PI));

    public bool isGrounded => grounded;

    /// <summary>The share of the body's mass this wheel carries.</summary>
    public float sprungMass
    {
        get
        {
            var rb = attachedRigidbody;
            return rb == null || rb.wheels.Count == 0 ? 0f : rb.mass / rb.wheels.Count;
        }
    }

    /// <summary>The ground contact of the last physics step; false while the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit result)
    {
        result = hit;
        return grounded;
    }

    /// <summary>World position and rotation of the wheel for its visible mesh: at the end of the suspension,
    /// turned by the steer angle and spun about its axle.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion rot)
    {
        var t = transform;
        var bodyRot = owner != null ? owner.transform.rotation : t.rotation;
        var up = Vector3.Transform(Vector3.UnitY, bodyRot);
        pos = t.TransformPoint(center) - up * (suspensionDistance - compression);
        var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad);
        var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
        rot = bodyRot * steer * spin;
    }

    internal override RigidBodyShape? CreateShape(Vector3 worldScale) => null;
    internal override float Volume(Vector3 worldScale) => 0f;

    protected internal override void OnCopied()
    {
        base.OnCopied();
        compression = 0; angularVelocity = 0; spinAngle = 0; grounded = false; hit = default;
    }
}
