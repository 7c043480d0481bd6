using System.Numerics;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace NineCalls.Engine;

/// <summary>A body moved by physics, or, kinematic, by its transform (and then pushing dynamic bodies).
/// The colliders on its object and on child objects make one compound body. Forces, impulses and torques
/// are in world space. Writing the transform of a dynamic body teleports it.</summary>
public sealed class Rigidbody : Component
{
    float _mass = 1f;
    bool _useGravity = true;
    bool _isKinematic;
    RigidbodyConstraints _constraints;
    Vector3 _centerOfMass;
    Vector3 _velocity, _angularVelocity;

    /// <summary>Linear drag: velocity is scaled by 1 / (1 + drag × step) every physics step.</summary>
    public float drag;
    /// <summary>Angular drag, the same rule for the angular velocity.</summary>
    public float angularDrag = 0.05f;

    // runtime state, owned by the physics system
    internal JRigidBody? body;
    internal Transform tf = null!;            // this object's transform, at hand for the per-step sync
    internal bool registered;                 // between OnEnable and OnDisable
    internal bool queued;                     // waits for a rebuild of its shapes
    internal bool centerOfMassSet;            // false: taken from the colliders
    internal Vector3 comOffset;               // centre of mass relative to the transform origin, in local axes, scaled
    internal int syncedVersion = -1;          // transform version after the last write by physics
    internal Vector3 pendingForce, pendingTorque;        // world, newtons / newton-metres, for this step
    internal Vector3 pendingAccel, pendingAngularAccel;  // world, mass-independent, for this step
    internal Vector3 kinematicTargetPosition;
    internal Quaternion kinematicTargetRotation;
    internal bool hasKinematicTarget;
    internal List<WheelCollider> wheels = new();
    internal int order;
    internal int sleepRequest;                // asked this step: 1 wake, -1 sleep (Jitter applies it next step)                       // stable order of bodies in the world

    PhysicsSystem Sys => gameObject.context.Physics;

    /// <summary>Mass in kilograms.</summary>
    public float mass
    {
        get => _mass;
        set
        {
            float m = MathF.Max(1e-4f, value);
            if (m == _mass) return;
            _mass = m;
            if (body != null) Sys.Reshape(this);
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (body != null) body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body ignores forces and follows its transform, pushing dynamic bodies out of its way.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body != null) Sys.ApplyMotionType(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            if (body != null) Sys.ApplyMotionType(this);
        }
    }

    /// <summary>Centre of mass in the object's local space. Setting it keeps it; by default it follows the colliders.</summary>
    public Vector3 centerOfMass
    {
        get { Sys.Flush(); return _centerOfMass; }
        set
        {
            _centerOfMass = value;
            centerOfMassSet = true;
            if (body != null) Sys.Reshape(this);
        }
    }

    internal Vector3 CenterOfMassRaw { get => _centerOfMass; set => _centerOfMass = value; }

    /// <summary>Forgets a set centre of mass; it follows the colliders again.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        if (body != null) Sys.Reshape(this);
    }

    public Vector3 worldCenterOfMass => transform.TransformPoint(centerOfMass);

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 velocity
    {
        get { var b = Sys.BodyOf(this); return b == null ? _velocity : PhysicsMath.ToNumerics(b.Velocity); }
        set
        {
            _velocity = value;
            var b = Sys.BodyOf(this);
            if (b != null && !_isKinematic)
            {
                b.Velocity = PhysicsMath.ToJitter(Sys.MaskLinear(this, value));
                if (value != Vector3.Zero) Sys.WakeUp(this);
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get { var b = Sys.BodyOf(this); return b == null ? _angularVelocity : PhysicsMath.ToNumerics(b.AngularVelocity); }
        set
        {
            _angularVelocity = value;
            var b = Sys.BodyOf(this);
            if (b != null && !_isKinematic)
            {
                b.AngularVelocity = PhysicsMath.ToJitter(Sys.MaskAngular(this, value));
                if (value != Vector3.Zero) Sys.WakeUp(this);
            }
        }
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    /// <summary>Position of the body (the transform's position).</summary>
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    /// <summary>Adds a force (or an impulse, or a velocity change) at the centre of mass, in world space.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => Sys.AddForce(this, force, mode);
    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, transform.rotation), mode);

    /// <summary>Adds a torque about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => Sys.AddTorque(this, torque, mode);
    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, transform.rotation), mode);

    /// <summary>Adds a force at a world point: a force at the centre of mass plus the torque of its lever.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        var lever = position - worldCenterOfMass;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(lever, force), mode);
    }

    /// <summary>Velocity of the body at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        velocity + Vector3.Cross(angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Moves a kinematic body to the position over the next physics step (pushing what is in the way);
    /// a dynamic body is teleported.</summary>
    public void MovePosition(Vector3 target) => Sys.MovePosition(this, target);

    public void MoveRotation(Quaternion target) => Sys.MoveRotation(this, target);

    /// <summary>Puts the body to sleep until something touches it or a force wakes it.</summary>
    public void Sleep() => Sys.Sleep(this);
    public void WakeUp() => Sys.WakeUp(this);
    public bool IsSleeping() => Sys.IsSleeping(this);

    protected internal override void OnEnable() => Sys.Register(this);
    protected internal override void OnDisable() => Sys.Unregister(this);
    protected internal override void OnDestroy() => Sys.Unregister(this);

    protected internal override void OnCopied()
    {
        body = null; registered = false; queued = false; syncedVersion = -1;
        pendingForce = pendingTorque = pendingAccel = pendingAngularAccel = Vector3.Zero;
        hasKinematicTarget = false; order = 0; tf = null!;
        wheels = new List<WheelCollider>(); // rebuilt from the copy's own wheels
    }
}
