using System.Numerics;
using Jitter2.Collision.Shapes;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace NineCalls.Engine;

/// <summary>A shape that takes part in contacts. It belongs to the nearest rigid body on its object or above
/// it (one compound body); without one it is static. A trigger reports overlaps and pushes nothing.</summary>
public abstract class Collider : Component
{
    bool _isTrigger;
    Vector3 _center;

    // runtime state, owned by the physics system
    internal int id;                    // stable order of hooks; given once per collider
    internal ColliderShape? shape;      // the shape in the world while registered
    internal JRigidBody? staticBody;    // set when the collider is static
    internal Rigidbody? owner;          // set when it is part of a rigid body
    internal bool registered;           // wants to be in the world: between OnEnable and OnDisable
    internal bool queued;               // waits in the system's list of colliders to place
    internal int staticIndex = -1;      // slot in the system's list of static colliders

    /// <summary>Reports overlaps (trigger hooks) and pushes nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 center
    {
        get => _center;
        set { if (_center == value) return; _center = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            var sys = System;
            if (sys != null) sys.Flush();
            if (registered) return owner;
            // not in the world yet (still being built) or switched off: the body it would belong to
            for (var t = transform; t != null; t = t.parent)
            {
                var comps = t.gameObject.components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is Rigidbody rb && rb.enabled && rb.lifeState != LifeState.Destroyed) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space bounding box of the shape.</summary>
    public Bounds bounds
    {
        get
        {
            System?.Flush();
            if (shape != null)
            {
                var box = shape.WorldBoundingBox;
                var lo = PhysicsMath.ToNumerics(box.Min);
                var hi = PhysicsMath.ToNumerics(box.Max);
                return new Bounds((lo + hi) * 0.5f, hi - lo);
            }
            return new Bounds(transform.TransformPoint(_center), Vector3.Zero);
        }
    }

    internal PhysicsSystem? System => lifeState == LifeState.Destroyed ? null : gameObject.context.Physics;

    /// <summary>The shape at this scale, centred on its own origin; null for colliders that are not shapes (wheels).</summary>
    internal abstract RigidBodyShape? CreateShape(Vector3 worldScale);

    /// <summary>Turns the shape's own axes to the object's (capsules lying along X or Z).</summary>
    internal virtual Quaternion ShapeRotation => Quaternion.Identity;

    /// <summary>Volume, for the centre of mass of a compound body.</summary>
    internal abstract float Volume(Vector3 worldScale);

    /// <summary>A size or centre changed: the shape is rebuilt before the next step or query.</summary>
    protected void ShapeChanged()
    {
        if (!registered) return;
        System?.Reshape(this);
    }

    protected internal override void OnEnable() => gameObject.context.Physics.Register(this);
    protected internal override void OnDisable() => gameObject.context.Physics.Unregister(this);
    protected internal override void OnDestroy() => gameObject.context.Physics.Unregister(this);

    protected internal override void OnCopied()
    {
        id = 0; shape = null; staticBody = null; owner = null;
        registered = false; queued = false; staticIndex = -1;
    }
}

/// <summary>A box of <see cref="size"/> around <see cref="Collider.center"/>.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 _size = Vector3.One;

    public Vector3 size
    {
        get => _size;
        set { if (_size == value) return; _size = value; ShapeChanged(); }
    }

    internal override RigidBodyShape CreateShape(Vector3 s)
    {
        var d = Vector3.Abs(_size * s);
        return new BoxShape(MathF.Max(d.X, 1e-4f), MathF.Max(d.Y, 1e-4f), MathF.Max(d.Z, 1e-4f));
    }

    internal override float Volume(Vector3 s) { var d = Vector3.Abs(_size * s); return d.X * d.Y * d.Z; }
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="Collider.center"/>.</summary>
public sealed class SphereCollider : Collider
{
    float _radius = 0.5f;

    public float radius
    {
        get => _radius;
        set { if (_radius == value) return; _radius = value; ShapeChanged(); }
    }

    internal float WorldRadius(Vector3 s) => MathF.Max(1e-4f, MathF.Abs(_radius) * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))));

    internal override RigidBodyShape CreateShape(Vector3 s) => new SphereShape(WorldRadius(s));

    internal override float Volume(Vector3 s) { float r = WorldRadius(s); return 4.18879f * r * r * r; }
}

/// <summary>A capsule of total <see cref="height"/> (caps included) along the local axis <see cref="direction"/>
/// (0 = X, 1 = Y, 2 = Z).</summary>
public sealed class CapsuleCollider : Collider
{
    float _radius = 0.5f;
    float _height = 2f;
    int _direction = 1;

    public float radius { get => _radius; set { if (_radius == value) return; _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { if (_height == value) return; _height = value; ShapeChanged(); } }

    public int direction
    {
        get => _direction;
        set { if (_direction == value) return; _direction = Math.Clamp(value, 0, 2); ShapeChanged(); }
    }

    void WorldDims(Vector3 s, out float r, out float h)
    {
        var a = Vector3.Abs(s);
        float along = _direction == 0 ? a.X : _direction == 1 ? a.Y : a.Z;
        float across = _direction == 0 ? MathF.Max(a.Y, a.Z) : _direction == 1 ? MathF.Max(a.X, a.Z) : MathF.Max(a.X, a.Y);
        r = MathF.Max(1e-4f, MathF.Abs(_radius) * across);
        h = MathF.Max(2f * r, MathF.Abs(_height) * along);
    }

    internal override RigidBodyShape CreateShape(Vector3 s)
    {
        WorldDims(s, out float r, out float h);
        return new CapsuleShape(r, MathF.Max(1e-4f, h - 2f * r));
    }

    // Jitter's capsule lies along Y
    internal override Quaternion ShapeRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal override float Volume(Vector3 s)
    {
        WorldDims(s, out float r, out float h);
        return MathF.PI * r * r * (h - 2f * r) + 4.18879f * r * r * r;
    }
}
