/*
 * Mirrors rigid bodies and colliders into a Jitter2 world and steps it. Register, Unregister and
 * Reshape mostly queue work; Flush then builds it, with RebuildBody for a body and the colliders
 * under it and PlaceCollider for colliders that have no body, and either may queue more for the
 * other. Step flushes, syncs moved transforms, applies forces, wheels and drag, runs the world,
 * writes poses back and then handles triggers and contacts. A transform's version, compared with
 * the one stored at the last sync, tells a script's write from the system's own.
 */
using System.Numerics;
using JWorld = Jitter2.World;
using SolveMode = Jitter2.SolveMode;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace NineCalls.Engine;

/// <summary>The physics world of one engine, on Jitter2: it keeps bodies and colliders in step with their
/// components, is stepped by the loop, and turns contacts into trigger and collision hooks.
/// Structural changes (components switched on or off, shapes resized) are gathered and applied before the
/// next step or query, so the order in which components wake does not matter.</summary>
public sealed partial class PhysicsSystem
{
    readonly EngineContext ctx;
    internal readonly JWorld world;

    readonly List<Rigidbody> bodies = new();          // built bodies, in the order they were built
    // colliders without a body, each on its own static Jitter body; their transforms and the versions they were
    // placed at sit side by side so the per-step check for moved statics touches little memory
    Collider[] staticColliders = new Collider[64];
    Transform[] staticTransforms = new Transform[64];
    int[] staticVersions = new int[64];
    /// <summary>
    /// Slots below this count are live. A collider's staticIndex is its slot in all three arrays,
    /// so they must grow, swap and clear together.
    /// </summary>
    int staticCount;
    readonly List<Collider> pendingColliders = new();
    readonly List<Rigidbody> pendingBodies = new();
    readonly List<Collider> gathered = new();          // scratch for body rebuilds
    readonly List<Collider> previousColliders = new(); // scratch for body rebuilds
    /// <summary>
    /// What each body held after its last rebuild, wheels included. It lets a rebuild release
    /// colliders that have since left the body's hierarchy. Keys compare by reference.
    /// </summary>
    readonly Dictionary<Rigidbody, List<Collider>> bodyColliders = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Must follow each collider's shape: the key comes from the shape, so an entry has to be
    /// removed before c.shape is set to null.
    /// </summary>
    readonly Dictionary<ulong, Collider> colliderByShapeId = new();
    bool dirty;
    /// <summary>
    /// Ids start at 1 because 0 on a collider means that none has been given yet; nextBodyOrder
    /// works the same way.
    /// </summary>
    int nextColliderId = 1;
    int nextBodyOrder = 1;
    /// <summary>
    /// True while world.Step runs; Flush then leaves the queues alone, so the world's bodies and
    /// shapes are not rebuilt in the middle of a step.
    /// </summary>
    bool stepping;

    internal PhysicsSystem(EngineContext ctx)
    {
        this.ctx = ctx;
        world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new LayerAndTriggerFilter(this),
        };
        for (int i = 0; i < 32; i++) collisionMask[i] = uint.MaxValue;
        // The delegates are kept in fields so that DestroyBody unsubscribes the same instances
        // RebuildBody subscribed, with no new delegate for each body.
        beginCollide = OnBeginCollide;
        endCollide = OnEndCollide;
        rayPre = RayPreFilter;
        rayPost = RayPostFilter;
        rayPostAll = RayPostFilterAll;
        wheelPre = WheelPreFilter;
    }

    /// <summary>A kinematic body moved further than this in one step is placed there, not driven there.</summary>
    const float KinematicTeleportDistance = 5f;

    /// <summary>Sliding friction of every surface: the usual game default (Jitter's own is a slippery 0.2).</summary>
    public const float DefaultFriction = 0.6f;

    /// <summary>Gravity of the world, units per second squared.</summary>
    public Vector3 gravity
    {
        get => PhysicsMath.ToNumerics(world.Gravity);
        set => world.Gravity = PhysicsMath.ToJitter(value);
    }

    /// <summary>Whether ray casts report trigger colliders (on by default).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Number of physics steps taken.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies currently in the world (built rigid bodies).</summary>
    public int BodyCount => bodies.Count;

    // ---------------- registration (from component hooks) ----------------

    internal void Register(Collider c)
    {
        if (c.registered) return;
        c.registered = true;
        // The id stays with the collider, so switching it off and on again does not change it.
        if (c.id == 0) c.id = nextColliderId++;
        QueueCollider(c);
    }

    /// <summary>
    /// A collider on a body leaves through that body's rebuild, since Gather passes over
    /// unregistered colliders. A static one is removed at once. If it is still queued,
    /// PlaceCollider sees the cleared flag and skips it.
    /// </summary>
    internal void Unregister(Collider c)
    {
        if (!c.registered) return;
        c.registered = false;
        if (c.owner != null) QueueBody(c.owner);
        else RemoveStatic(c);
    }

    /// <summary>An object moved to another layer: its shapes' filters follow.</summary>
    internal void OnLayerChanged(GameObject go)
    {
        // The layer is written into the live shape, so no rebuild is queued. A collider without a
        // shape yet is passed over, and children are not visited.
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider { shape: { } s } c) s.layer = c.gameObject.layer;
    }

    /// <summary>A collider's size, centre or trigger flag changed.</summary>
    internal void Reshape(Collider c)
    {
        if (c.owner != null) QueueBody(c.owner);
        else QueueCollider(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        if (rb.order == 0) rb.order = nextBodyOrder++;
        QueueBody(rb);
    }

    /// <summary>
    /// The Jitter body lives on until the next Flush, where RebuildBody finds the flag cleared and
    /// destroys it, putting its registered colliders back in the queue.
    /// </summary>
    internal void Unregister(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        QueueBody(rb);
    }

    /// <summary>Mass or centre of mass changed.</summary>
    internal void Reshape(Rigidbody rb) => QueueBody(rb);

    /// <summary>
    /// The queued flag keeps an item from being listed twice, however many changes it gets before
    /// the next Flush.
    /// </summary>
    void QueueCollider(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        pendingColliders.Add(c);
        dirty = true;
    }

    void QueueBody(Rigidbody rb)
    {
        if (rb.queued) return;
        rb.queued = true;
        pendingBodies.Add(rb);
        dirty = true;
    }

    /// <summary>The nearest rigid body on the object or above it that takes part in physics.</summary>
    internal static Rigidbody? FindOwner(GameObject go)
    {
        // Starts at the object itself and climbs. An unregistered body is stepped over, so a
        // collider beneath it goes to the next registered body further up.
        for (var t = go.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.registered) return rb;
        }
        return null;
    }

    // ---------------- applying structural changes ----------------

    /// <summary>Applies pending structural changes; cheap when there are none.</summary>
    internal void Flush()
    {
        // When called during world.Step this returns with dirty still set, and the Flush at the
        // end of Step does the work.
        if (!dirty || stepping) return;
        dirty = false;
        int guard = 0;
        // Work makes work: destroying a body queues its colliders, and placing a collider can
        // queue a body. The limit of 16 rounds stops items that keep queueing each other from
        // hanging the loop; whatever is queued in here sets dirty again, so a later Flush picks up
        // the rest.
        while ((pendingBodies.Count > 0 || pendingColliders.Count > 0) && guard++ < 16)
        {
            // Bodies go before colliders, so colliders set free by a destroyed body are placed in
            // the same round. Count is read on each turn, so bodies queued during the pass are
            // handled in it too.
            for (int i = 0; i < pendingBodies.Count; i++)
            {
                var rb = pendingBodies[i];
                // Cleared before the rebuild, so that the rebuild can queue this same body again.
                rb.queued = false;
                RebuildBody(rb);
            }
            pendingBodies.Clear();
            for (int i = 0; i < pendingColliders.Count; i++)
            {
                var c = pendingColliders[i];
                c.queued = false;
                PlaceCollider(c);
            }
            pendingColliders.Clear();
        }
    }

    /// <summary>
    /// Decides where a collider lives: on the nearest body above it, or on a static Jitter body of
    /// its own. It builds no shape for the first case but queues the bodies concerned, whose
    /// rebuilds do that.
    /// </summary>
    void PlaceCollider(Collider c)
    {
        if (!c.registered || c.lifeState == LifeState.Destroyed) return;
        var rb = FindOwner(c.gameObject);
        if (rb != null)
        {
            RemoveStatic(c);
            // If the owner is already right there is nothing to queue, as that body's rebuild has
            // taken the collider in. Otherwise the old owner has to let go of it and the new one
            // has to gather it.
            if (c.owner != rb)
            {
                if (c.owner != null) QueueBody(c.owner);
                QueueBody(rb);
            }
            return;
        }
        if (c.owner != null)
        {
            // its body went away; the body's rebuild already dropped the shape
            c.owner = null;
            c.shape = null;
        }
        // Also needed for a reshape: the old static body must be gone before CreateStatic makes
        // its replacement.
        RemoveStatic(c);
        if (c is WheelCollider) return; // a wheel needs a body
        CreateStatic(c);
    }

    void CreateStatic(Collider c)
    {
        var t = c.transform;
        // The scale is built into the shape here, while SyncStatics later updates position and
        // rotation. A null shape leaves the collider registered but out of the world.
        var baseShape = c.CreateShape(t.lossyScale);
        if (baseShape == null) return;
        var body = world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Friction = DefaultFriction;
        // The body sits at the transform's origin and the shape carries the offset. A centre of
        // (0, 1, 0) under a scale of 2 gives an offset of (0, 2, 0).
        var shape = new ColliderShape(baseShape, PhysicsMath.ToJitter(t.lossyScale * c.center), PhysicsMath.ToMatrix(c.ShapeRotation), c);
        body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        body.Position = PhysicsMath.ToJitter(t.position);
        body.Orientation = PhysicsMath.ToJitter(t.rotation);
        c.staticBody = body;
        c.shape = shape;
        colliderByShapeId[shape.ShapeId] = c;
        if (staticCount == staticColliders.Length)
        {
            Array.Resize(ref staticColliders, staticCount * 2);
            Array.Resize(ref staticTransforms, staticCount * 2);
            Array.Resize(ref staticVersions, staticCount * 2);
        }
        c.staticIndex = staticCount;
        staticColliders[staticCount] = c;
        staticTransforms[staticCount] = t;
        // With the version noted at placement, SyncStatics leaves this collider alone until its
        // transform is written again.
        staticVersions[staticCount] = t.version;
        staticCount++;
        if (c.isTrigger) AddTrigger(c);
    }

    /// <summary>
    /// Does nothing when there is no static body, so callers need not check first.
    /// </summary>
    void RemoveStatic(Collider c)
    {
        if (c.staticBody == null) return;
        // Either flag counts: after a change of the trigger flag the collider has the new value
        // while the shape may still carry the one it was built with.
        if (c.isTrigger || c.shape is { isTrigger: true }) RemoveTrigger(c);
        if (c.shape != null) colliderByShapeId.Remove(c.shape.ShapeId);
        // Has to run while the body is still in the world and c.staticBody still refers to it.
        ForgetContactsOf(c.staticBody);
        world.Remove(c.staticBody);
        c.staticBody = null;
        c.shape = null;
        // Fills the gap with the last entry, so removal costs the same at any size. With five
        // entries and i = 1, slot 4 moves to slot 1, its staticIndex becomes 1 and the count drops
        // to 4.
        int i = c.staticIndex, last = staticCount - 1;
        if (i >= 0 && i <= last && staticColliders[i] == c)
        {
            staticColliders[i] = staticColliders[last];
            staticTransforms[i] = staticTransforms[last];
            staticVersions[i] = staticVersions[last];
            // Comes before the last slot is cleared, because i and last are the same slot when the
            // last entry itself is removed.
            staticColliders[i].staticIndex = i;
            staticColliders[last] = null!;
            staticTransforms[last] = null!;
            staticCount--;
        }
        c.staticIndex = -1;
    }

    /// <summary>
    /// Takes the body out of the world and frees its colliders, which are queued again if still
    /// registered. The emptied list stays in bodyColliders for a later rebuild.
    /// </summary>
    void DestroyBody(Rigidbody rb)
    {
        if (rb.body == null) return;
        if (bodyColliders.TryGetValue(rb, out var list))
        {
            foreach (var c in list)
            {
                if (c.shape != null)
                {
                    colliderByShapeId.Remove(c.shape.ShapeId);
                    if (c.shape.isTrigger) RemoveTrigger(c);
                }
                c.shape = null;
                if (c.owner == rb)
                {
                    c.owner = null;
                    if (c.registered) QueueCollider(c); // becomes static or joins another body
                }
            }
            list.Clear();
        }
        // Without a body no wheel ray runs for these wheels, so a stale grounded state would
        // otherwise stay.
        foreach (var w in rb.wheels) w.grounded = false;
        rb.wheels.Clear();
        ForgetContactsOf(rb.body);
        rb.body.BeginCollide -= beginCollide;
        rb.body.EndCollide -= endCollide;
        world.Remove(rb.body);
        rb.body = null;
        bodies.Remove(rb);
    }

    /// <summary>
    /// Rebuilds shapes, centre of mass and mass from the current hierarchy. An existing Jitter body
    /// is kept, so a dynamic body keeps its velocity through a reshape. The centre of mass has to
    /// be known before any shape is added, since shape and wheel offsets are measured from it.
    /// </summary>
    void RebuildBody(Rigidbody rb)
    {
        if (!rb.registered || rb.lifeState == LifeState.Destroyed)
        {
            DestroyBody(rb);
            return;
        }

        var t = rb.transform;
        // Kept for the passes over all bodies in Step and SyncTransforms, which read the transform
        // from here.
        rb.tf = t;
        bool created = false;
        if (rb.body == null)
        {
            var b = world.CreateRigidBody();
            b.Tag = rb;
            b.Damping = (0f, 0f); // our own drag replaces Jitter's per-step damping
            b.Friction = DefaultFriction;
            b.BeginCollide += beginCollide;
            b.EndCollide += endCollide;
            JitterBodyRoom.Reserve(b);
            rb.body = b;
            bodies.Add(rb);
            created = true;
        }
        var body = rb.body;

        // who belongs to this body now
        gathered.Clear();
        Gather(rb.gameObject, rb, gathered);
        if (!bodyColliders.TryGetValue(rb, out var owned)) bodyColliders[rb] = owned = new List<Collider>();
        previousColliders.Clear();
        previousColliders.AddRange(owned);

        // drop the old shapes (Jitter drops their contacts without a word: we report them ended)
        if (!created) ForgetContactsOf(body);
        foreach (var c in previousColliders)
        {
            if (c.shape != null)
            {
                colliderByShapeId.Remove(c.shape.ShapeId);
                if (c.shape.isTrigger) RemoveTrigger(c);
                body.RemoveShape(c.shape, MassInertiaUpdateMode.Preserve);
                c.shape = null;
            }
            if (c.owner == rb) c.owner = null;
        }
        owned.Clear();
        rb.wheels.Clear();

        // centre of mass: set by the game, or the volume-weighted centre of the solid colliders
        var rot = t.rotation;
        // Centres are weighed in the body's local space. Volumes 1 at x = 0 and 3 at x = 4 give 12
        // / 4 = 3. Triggers and wheels do not count, and with no solid volume the centre is the
        // object's origin.
        if (!rb.centerOfMassSet)
        {
            Vector3 sum = Vector3.Zero;
            float total = 0f;
            foreach (var c in gathered)
            {
                if (c.isTrigger || c is WheelCollider) continue;
                var ct = c.transform;
                float v = c.Volume(ct.lossyScale);
                sum += t.InverseTransformPoint(ct.TransformPoint(c.center)) * v;
                total += v;
            }
            rb.CenterOfMassRaw = total > 0f ? sum / total : Vector3.Zero;
        }
        rb.comOffset = rb.CenterOfMassRaw * t.lossyScale;
        // Jitter's body position is the centre of mass, not the transform's origin, so p is the
        // origin plus the offset turned into world space. WriteBack undoes this with the same
        // comOffset.
        var p = t.position + Vector3.Transform(rb.comOffset, rot);
        var invRot = Quaternion.Inverse(rot);

        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float shapeMass = 0f;
        foreach (var c in gathered)
        {
            // Must come before the new shape is stored, because RemoveStatic sets c.shape to null
            // and drops its id.
            if (c.staticBody != null) RemoveStatic(c);
            if (c.owner != null && c.owner != rb) QueueBody(c.owner);
            c.owner = rb;
            owned.Add(c);
            if (c is WheelCollider w)
            {
                // where the suspension starts, in the body's frame (wheels are placed once, with the body)
                w.anchor = Vector3.Transform(w.transform.TransformPoint(w.center) - p, invRot);
                rb.wheels.Add(w);
                // A wheel adds neither a shape nor mass to the body; it meets the ground through
                // its suspension ray.
                continue;
            }
            var ct = c.transform;
            var baseShape = c.CreateShape(ct.lossyScale);
            if (baseShape == null) continue;
            // The collider's centre as seen from the centre of mass, in the body's own axes. With
            // no rotation, p at (0, 1, 0) and a centre at (0, 3, 0) give (0, 2, 0).
            var rel = Vector3.Transform(ct.TransformPoint(c.center) - p, invRot);
            var relRot = invRot * ct.rotation * c.ShapeRotation;
            var shape = new ColliderShape(baseShape, PhysicsMath.ToJitter(rel), PhysicsMath.ToMatrix(relRot), c);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.shape = shape;
            colliderByShapeId[shape.ShapeId] = c;
            // A trigger is in the world as a shape but is left out of the mass and inertia sums.
            if (c.isTrigger) { AddTrigger(c); continue; }
            shape.CalculateMassInertia(out JSymmetricMatrix si, out _, out float sm);
            inertia += si;
            shapeMass += sm;
        }

        float mass = rb.mass;
        // Inertia grows in proportion to mass, so the summed inertia is scaled to the mass asked
        // for: shapes adding up to 8 on a body of mass 2 are scaled by 0.25. The threshold avoids
        // dividing by almost zero. The fallback equals a solid ball of radius 0.5, as 2/5 * 0.5 *
        // 0.5 = 0.1.
        if (shapeMass > 1e-9f) inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        else inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass); // a body without solid shapes: a small ball
        // The shapes were added and removed with Preserve, so the body's mass and inertia are set
        // here, once for the whole rebuild.
        body.SetMassInertia(inertia, mass);

        body.Position = PhysicsMath.ToJitter(p);
        body.Orientation = PhysicsMath.ToJitter(rot);
        // The rebuild has taken in the transform as it is now, so the next step must not treat it
        // as a fresh script write.
        rb.syncedVersion = t.version;
        ApplyMotionType(rb);
        // Velocity given before the body existed is applied now. A body that was already there
        // keeps its own, and a kinematic one starts at rest.
        if (created && !rb.isKinematic)
        {
            body.Velocity = PhysicsMath.ToJitter(MaskLinear(rb, rb.StoredVelocity));
            body.AngularVelocity = PhysicsMath.ToJitter(MaskAngular(rb, rb.StoredAngularVelocity));
        }
    }

    /// <summary>Colliders that belong to <paramref name="rb"/>: on its object and below, not under another body.</summary>
    static void Gather(GameObject go, Rigidbody rb, List<Collider> into)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider c && c.registered && c.lifeState != LifeState.Destroyed) into.Add(c);
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            // An inactive child is skipped with everything below it.
            if (!child.activeInHierarchy) continue;
            var other = FindOwnBody(child);
            // A registered body on the child claims that whole branch, so the descent stops here.
            if (other != null && other != rb) continue;
            Gather(child, rb, into);
        }
    }

    static Rigidbody? FindOwnBody(GameObject go)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody r && r.registered) return r;
        return null;
    }

    /// <summary>
    /// Brings kinematic state, gravity and frozen axes over to the Jitter body. Each rebuild ends
    /// up here, so rebuilding a dynamic body also wakes it.
    /// </summary>
    internal void ApplyMotionType(Rigidbody rb)
    {
        var body = rb.body;
        if (body == null) return;
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        var axes = MotionAxes.All;
        var c = rb.constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (!rb.isKinematic)
        {
            body.AllowedMotion = axes;
            // Masking the present velocity stops motion along a newly frozen axis at once.
            body.Velocity = PhysicsMath.ToJitter(MaskLinear(rb, PhysicsMath.ToNumerics(body.Velocity)));
            body.AngularVelocity = PhysicsMath.ToJitter(MaskAngular(rb, PhysicsMath.ToNumerics(body.AngularVelocity)));
            body.SetActivationState(true);
            rb.sleepRequest = 1;
        }
        else
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>
    /// Clears the parts of a world-space velocity along frozen axes. The velocity changes made here
    /// pass through this or MaskAngular, so a push cannot start motion on a frozen axis.
    /// </summary>
    internal Vector3 MaskLinear(Rigidbody rb, Vector3 v)
    {
        var c = rb.constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        return v;
    }

    internal Vector3 MaskAngular(Rigidbody rb, Vector3 w)
    {
        var c = rb.constraints;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
        return w;
    }

    /// <summary>The Jitter body of a rigid body, after pending changes are applied; null while it is not in the world.</summary>
    internal JRigidBody? BodyOf(Rigidbody rb)
    {
        Flush();
        return rb.body;
    }

    // ---------------- forces ----------------

    internal void AddForce(Rigidbody rb, Vector3 f, ForceMode mode)
    {
        var body = BodyOf(rb);
        // A zero force returns before WakeUp, so adding nothing each frame does not keep a body
        // awake.
        if (body == null || rb.isKinematic || f == Vector3.Zero) return;
        switch (mode)
        {
            // Force and Acceleration add up until PrepareBody multiplies them by dt; Impulse and
            // VelocityChange act at once. On a mass of 2, an impulse of 10 adds 5 units per second
            // now, while a force of 10 over a step of 0.02 s adds 0.1.
            case ForceMode.Force: rb.pendingForce += f; break;
            case ForceMode.Acceleration: rb.pendingAccel += f; break;
            case ForceMode.Impulse:
                body.Velocity += PhysicsMath.ToJitter(MaskLinear(rb, f / rb.mass));
                break;
            case ForceMode.VelocityChange:
                body.Velocity += PhysicsMath.ToJitter(MaskLinear(rb, f));
                break;
        }
        WakeUp(rb);
    }

    internal void AddTorque(Rigidbody rb, Vector3 torque, ForceMode mode)
    {
        var body = BodyOf(rb);
        if (body == null || rb.isKinematic || torque == Vector3.Zero) return;
        switch (mode)
        {
            case ForceMode.Force: rb.pendingTorque += torque; break;
            case ForceMode.Acceleration: rb.pendingAngularAccel += torque; break;
            case ForceMode.Impulse:
                // An impulse is turned into spin through the inertia, whereas VelocityChange below
                // is taken as the spin itself.
                body.AngularVelocity += PhysicsMath.ToJitter(MaskAngular(rb, AngularImpulseToVelocity(body, torque)));
                break;
            case ForceMode.VelocityChange:
                body.AngularVelocity += PhysicsMath.ToJitter(MaskAngular(rb, torque));
                break;
        }
        WakeUp(rb);
    }

    /// <summary>
    /// Multiplies by the inverse inertia in world axes, so the same impulse turns the body less
    /// about an axis with more inertia.
    /// </summary>
    static Vector3 AngularImpulseToVelocity(JRigidBody body, Vector3 angularImpulse)
    {
        var j = PhysicsMath.ToJitter(angularImpulse);
        JVector.Transform(j, body.Data.InverseInertiaWorld, out JVector dw);
        return PhysicsMath.ToNumerics(dw);
    }

    internal void MovePosition(Rigidbody rb, Vector3 target)
    {
        var body = BodyOf(rb);
        // Without a kinematic body this is a plain transform write, which the next step treats as
        // a teleport.
        if (body == null || !rb.isKinematic) { rb.transform.position = target; return; }
        // The first move since the last step fills in the other half of the pose from the
        // transform, so PrepareBody finds both. A following MoveRotation then keeps this position,
        // and a repeated MovePosition replaces it.
        if (!rb.hasKinematicTarget) { rb.kinematicTargetRotation = rb.transform.rotation; rb.hasKinematicTarget = true; }
        rb.kinematicTargetPosition = target;
    }

    internal void MoveRotation(Rigidbody rb, Quaternion target)
    {
        var body = BodyOf(rb);
        if (body == null || !rb.isKinematic) { rb.transform.rotation = target; return; }
        if (!rb.hasKinematicTarget) { rb.kinematicTargetPosition = rb.transform.position; rb.hasKinematicTarget = true; }
        rb.kinematicTargetRotation = target;
    }

    // Jitter changes a body's sleep at the start of the next step; until then we answer with what was asked.
    internal void Sleep(Rigidbody rb)
    {
        var body = BodyOf(rb);
        if (body == null || rb.isKinematic) return;
        // Written through the raw data because the velocity setters would count as waking the
        // body.
        ref var d = ref body.Data;
        d.Velocity = JVector.Zero;
        d.AngularVelocity = JVector.Zero;
        body.SetActivationState(false);
        // -1 means sleep was asked for, 1 waking and 0 neither. IsSleeping trusts this before
        // IsActive, and WriteBack resets it after the step.
        rb.sleepRequest = -1;
    }

    internal void WakeUp(Rigidbody rb)
    {
        var body = BodyOf(rb);
        if (body == null || rb.isKinematic) return;
        body.SetActivationState(true);
        rb.sleepRequest = 1;
    }

    internal bool IsSleeping(Rigidbody rb)
    {
        var body = BodyOf(rb);
        if (body == null || rb.isKinematic) return false;
        if (rb.sleepRequest != 0) return rb.sleepRequest < 0;
        return !body.IsActive;
    }

    // ---------------- stepping ----------------

    /// <summary>One world step of <paramref name="dt"/> seconds, then contact hooks.</summary>
    internal void Step(float dt)
    {
        // Leaves before the division below and without counting a step.
        if (dt <= 0f) return;
        Flush();
        StepCount++;
        float invDt = 1f / dt;

        SyncStatics();
        SizeContactTables();
        // one pass per body keeps its data in cache: teleports and forces, wheels, drag
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            PrepareBody(rb, dt, invDt);
            // Runs after PrepareBody, so the wheels work from the teleported pose and the
            // velocities with this step's forces in them.
            if (rb.wheels.Count > 0 && !rb.isKinematic) WheelSolver.Apply(this, rb, dt);
            ApplyDrag(rb, dt);
        }

        lastArbiter = null;
        stepping = true;
        // The finally matters: if an exception left stepping set, every later Flush would return
        // without doing anything.
        try { world.Step(dt, multiThread: false); }
        finally { stepping = false; }

        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            WriteBack(rb);
            for (int w = 0; w < rb.wheels.Count; w++) WheelSolver.AdvanceSpin(rb.wheels[w], dt);
        }

        // Both calls come after the write-back, so transforms already hold the new poses. The
        // Flush that follows applies structural changes queued during the step or by the hooks.
        DetectTriggers();
        DispatchContacts();
        Flush();
    }

    /// <summary>Moves bodies and static colliders whose transforms scripts wrote since the last step to where the
    /// transforms say, so queries see them there now. Without it they move at the next physics step.</summary>
    public void SyncTransforms()
    {
        Flush();
        SyncStatics();
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var t = rb.tf;
            // A kinematic body keeps its version difference, so the next step can still turn the
            // move into a velocity that pushes others. Other bodies are placed here and keep their
            // velocity.
            if (t.version == rb.syncedVersion || rb.isKinematic) continue;
            var rot = t.rotation;
            rb.body!.Position = PhysicsMath.ToJitter(t.position + Vector3.Transform(rb.comOffset, rot));
            rb.body.Orientation = PhysicsMath.ToJitter(rot);
            rb.syncedVersion = t.version;
        }
    }

    void SyncStatics()
    {
        for (int i = 0; i < staticCount; i++)
        {
            var t = staticTransforms[i];
            if (t.version == staticVersions[i]) continue;
            staticVersions[i] = t.version;
            var body = staticColliders[i].staticBody!;
            body.Position = PhysicsMath.ToJitter(t.position);
            body.Orientation = PhysicsMath.ToJitter(t.rotation);
        }
    }

    /// <summary>
    /// Readies one body for the step. A kinematic body gets the velocity that brings it to its
    /// target; a dynamic one is teleported if its transform was written, then takes its gathered
    /// forces.
    /// </summary>
    void PrepareBody(Rigidbody rb, float dt, float invDt)
    {
        var body = rb.body!;
        var t = rb.tf;
        if (rb.isKinematic)
        {
            // a kinematic body moves to where its transform (or MovePosition) says, at a velocity that pushes others
            Vector3 targetPos; Quaternion targetRot;
            // A target from MovePosition or MoveRotation wins over a direct transform write. It is
            // used up here, and the transform is set right away because WriteBack leaves kinematic
            // bodies alone.
            if (rb.hasKinematicTarget)
            {
                targetPos = rb.kinematicTargetPosition;
                targetRot = rb.kinematicTargetRotation;
                rb.hasKinematicTarget = false;
                t.SetPositionAndRotation(targetPos, targetRot);
            }
            else if (t.version != rb.syncedVersion)
            {
                targetPos = t.position;
                targetRot = t.rotation;
            }
            else
            {
                // Without a new target the body must stop, or last step's velocity would carry it
                // on. The setters are used only when there is motion to clear, since they count as
                // waking the body.
                if (body.Velocity.LengthSquared() > 0f || body.AngularVelocity.LengthSquared() > 0f)
                {
                    body.Velocity = JVector.Zero;
                    body.AngularVelocity = JVector.Zero;
                }
                return;
            }
            var p = targetPos + Vector3.Transform(rb.comOffset, targetRot);
            var cur = PhysicsMath.ToNumerics(body.Position);
            var curRot = PhysicsMath.ToNumerics(body.Orientation);
            if (Vector3.DistanceSquared(p, cur) > KinematicTeleportDistance * KinematicTeleportDistance)
            {
                // a jump, not a motion: put it there without sweeping everything in between aside
                body.Position = PhysicsMath.ToJitter(p);
                body.Orientation = PhysicsMath.ToJitter(targetRot);
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                rb.syncedVersion = t.version;
                return;
            }
            // The speed that covers the whole gap in one step: 0.1 units in 0.02 s is 5 units per
            // second.
            body.Velocity = PhysicsMath.ToJitter((p - cur) * invDt);
            body.AngularVelocity = PhysicsMath.ToJitter(AngularVelocityBetween(curRot, targetRot, invDt));
            rb.syncedVersion = t.version;
            return;
        }

        if (t.version != rb.syncedVersion)
        {
            // a script wrote the transform: teleport
            var rot = t.rotation;
            body.Position = PhysicsMath.ToJitter(t.position + Vector3.Transform(rb.comOffset, rot));
            body.Orientation = PhysicsMath.ToJitter(rot);
            rb.syncedVersion = t.version;
        }

        // The test spares an idle body a velocity write that would count as waking it. The sums
        // are cleared after use, so a force lasts for one step and must be added again to go on.
        if (rb.pendingForce != Vector3.Zero || rb.pendingAccel != Vector3.Zero)
        {
            var dv = (rb.pendingForce / rb.mass + rb.pendingAccel) * dt;
            body.Velocity += PhysicsMath.ToJitter(MaskLinear(rb, dv));
            rb.pendingForce = rb.pendingAccel = Vector3.Zero;
        }
        if (rb.pendingTorque != Vector3.Zero || rb.pendingAngularAccel != Vector3.Zero)
        {
            var dw = AngularImpulseToVelocity(body, rb.pendingTorque * dt) + rb.pendingAngularAccel * dt;
            body.AngularVelocity += PhysicsMath.ToJitter(MaskAngular(rb, dw));
            rb.pendingTorque = rb.pendingAngularAccel = Vector3.Zero;
        }
    }

    /// <summary>
    /// Finds the turn that leads from one rotation to the other and spreads it over one step. A
    /// quarter turn about Y is 1.571 radians, so a step of 0.02 s gives about 78.5 radians per
    /// second about Y.
    /// </summary>
    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float invDt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        // A quaternion and its negative are the same rotation. Making W positive picks the shorter
        // way round: 90 degrees back instead of 270 forward.
        if (d.W < 0) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        float sinHalf = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        // With almost no turn the axis is undefined, and the division below would be by nearly
        // zero.
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, d.W);
        return new Vector3(d.X, d.Y, d.Z) / sinHalf * (angle * invDt);
    }

    static void ApplyDrag(Rigidbody rb, float dt)
    {
        if (rb.isKinematic) return;
        var body = rb.body!;
        if (!body.IsActive) return;
        // through the raw data: Jitter's setters would count this as waking the body, and it would never sleep
        ref var d = ref body.Data;
        // The factor stays between 0 and 1 for any positive drag, so drag slows a body but cannot
        // reverse it. At dt = 0.02, drag 1 gives about 0.98 and drag 100 gives 1/3.
        if (rb.drag > 0f) d.Velocity *= 1f / (1f + rb.drag * dt);
        if (rb.angularDrag > 0f) d.AngularVelocity *= 1f / (1f + rb.angularDrag * dt);
    }

    void WriteBack(Rigidbody rb)
    {
        // The step has applied the sleep or wake request, so IsActive can answer again.
        rb.sleepRequest = 0;
        if (rb.isKinematic) return;
        var body = rb.body!;
        if (!body.IsActive)
        {
            // asleep: no motion (the last pushes of wheels or forces before it fell asleep are dropped)
            ref var d = ref body.Data;
            d.Velocity = JVector.Zero;
            d.AngularVelocity = JVector.Zero;
            // A sleeping body whose transform nobody wrote needs no update, and skipping it leaves
            // the transform's version unchanged.
            if (rb.syncedVersion == rb.tf.version) return;
        }
        var t = rb.tf;
        var rot = PhysicsMath.ToNumerics(body.Orientation);
        // Steps back from the centre of mass to the transform's origin, using the new rotation.
        var p = PhysicsMath.ToNumerics(body.Position) - Vector3.Transform(rb.comOffset, rot);
        t.SetPositionAndRotation(p, rot);
        // Read after the write, so the system's own update is not taken for a script's teleport on
        // the next step.
        rb.syncedVersion = t.version;
    }

    /// <summary>Called by the scene director after everything of the old scene was destroyed.</summary>
    internal void OnSceneUnloaded()
    {
        // The pending removals go first, as they still end contacts one body at a time; then the
        // remaining contact state is cleared.
        Flush();
        ClearContactState();
    }
}
