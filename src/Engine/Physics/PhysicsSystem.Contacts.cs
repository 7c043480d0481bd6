using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace NineCalls.Engine;

public sealed partial class PhysicsSystem
{
    // ---------------- layer collision matrix ----------------

    readonly uint[] collisionMask = new uint[32];

    /// <summary>Whether objects on these two layers collide (and meet in triggers).</summary>
    public bool LayersCollide(int a, int b) => (collisionMask[a & 31] & (1u << (b & 31))) != 0;

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if (a < 0 || a > 31 || b < 0 || b > 31) throw new ArgumentOutOfRangeException(nameof(a), "Layers run from 0 to 31.");
        if (ignore) { collisionMask[a] &= ~(1u << b); collisionMask[b] &= ~(1u << a); }
        else { collisionMask[a] |= 1u << b; collisionMask[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => !LayersCollide(a, b);

    /// <summary>Keeps triggers out of the solver and applies the layer matrix before any contact is made.</summary>
    sealed class LayerAndTriggerFilter(PhysicsSystem sys) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b)
        {
            if (a is not ColliderShape sa || b is not ColliderShape sb) return true;
            if (sa.isTrigger || sb.isTrigger) return false;
            return sys.LayersCollide(sa.layer, sb.layer);
        }
    }

    // ---------------- triggers ----------------

    /// <summary>A trigger and a collider that overlap; ordered by the trigger's id, then the other's.</summary>
    struct TriggerPair
    {
        public Collider trigger;
        public Collider other;
        public long key;
    }

    readonly List<Collider> triggers = new();   // placed trigger colliders, by id
    List<TriggerPair> pairsNow = new();
    List<TriggerPair> pairsBefore = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    readonly List<TriggerPair> pairScratch = new();

    struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    void AddTrigger(Collider c)
    {
        int lo = 0, hi = triggers.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (triggers[mid].id < c.id) lo = mid + 1; else hi = mid;
        }
        if (lo < triggers.Count && triggers[lo] == c) return;
        triggers.Insert(lo, c);
    }

    void RemoveTrigger(Collider c)
    {
        int i = triggers.IndexOf(c);
        if (i >= 0) triggers.RemoveAt(i);
    }

    /// <summary>Finds every (trigger, collider) overlap now, by a box query and an exact overlap test per candidate.
    /// Queries see sleeping, kinematic and static bodies alike.</summary>
    void DetectTriggers()
    {
        (pairsBefore, pairsNow) = (pairsNow, pairsBefore);
        pairsNow.Clear();
        for (int i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            var ts = t.shape;
            if (ts == null) continue;
            var tb = ts.RigidBody;
            candidates.Clear();
            var sink = new ProxySink(candidates);
            var box = ts.WorldBoundingBox;
            world.DynamicTree.Query(ref sink, in box);
            pairScratch.Clear();
            for (int k = 0; k < candidates.Count; k++)
            {
                if (candidates[k] is not ColliderShape os) continue;
                var o = os.collider;
                if (o == t) continue;
                if (os.isTrigger && o.id < t.id) continue; // a pair of triggers is handled by the older one
                if (t.owner != null && o.owner == t.owner) continue;
                if (t.owner == null && o.owner == null) continue;
                if (!LayersCollide(t.gameObject.layer, o.gameObject.layer)) continue;
                var ob = os.RigidBody;
                if (!NarrowPhase.Overlap(ts, os, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
                var pair = new TriggerPair { trigger = t, other = o, key = ((long)t.id << 32) | (uint)o.id };
                // candidates come in tree order: keep each trigger's list sorted by the other's id
                int at = pairScratch.Count;
                pairScratch.Add(pair);
                while (at > 0 && pairScratch[at - 1].key > pair.key) { pairScratch[at] = pairScratch[at - 1]; at--; }
                pairScratch[at] = pair;
            }
            pairsNow.AddRange(pairScratch);
        }
        candidates.Clear();
    }

    // ---------------- collisions ----------------

    struct ContactPair
    {
        public Collider a;
        public Collider b;
        public Vector3 relativeVelocity; // b minus a at the contact point
        public Vector3 point;
        public Vector3 normal;           // from b toward a
        public long beganStep;
    }

    readonly Action<Arbiter> beginCollide;
    readonly Action<Arbiter> endCollide;
    Arbiter? lastArbiter;
    readonly Dictionary<Arbiter, ContactPair> contacts = new(ReferenceEqualityComparer.Instance);
    readonly List<ContactPair> contactEvents = new();   // begun and ended this step, in the order they happened
    readonly List<bool> contactEventIsEnd = new();
    readonly List<Arbiter> forgetScratch = new();
    readonly List<ContactPair> staying = new();
    readonly Collision collision = new();

    void OnBeginCollide(Arbiter arbiter)
    {
        // both bodies raise the event one after the other; keep one
        if (ReferenceEquals(arbiter, lastArbiter)) return;
        lastArbiter = arbiter;
        ref ContactData cd = ref arbiter.Handle.Data;
        ArbiterKey key = cd.Key;
        if (!colliderByShapeId.TryGetValue(key.Key1, out var ca) || !colliderByShapeId.TryGetValue(key.Key2, out var cb)) return;
        var b1 = arbiter.Body1;
        var b2 = arbiter.Body2;
        // Body1 carries the shape of Key1
        if (ca.shape == null || ca.shape.RigidBody != b1) (ca, cb) = (cb, ca);

        Vector3 point = PhysicsMath.ToNumerics(b1.Position);
        Vector3 normal = Vector3.UnitY;
        if ((cd.UsageMask & ContactData.MaskContact0) != 0)
        {
            ref var c0 = ref cd.Contact0;
            point = PhysicsMath.ToNumerics(b1.Position + c0.RelativePosition1);
            normal = PhysicsMath.ToNumerics(c0.Normal);
        }
        var rel = PointVelocity(b2, point) - PointVelocity(b1, point);
        var pair = new ContactPair { a = ca, b = cb, relativeVelocity = rel, point = point, normal = -normal, beganStep = StepCount };
        contacts[arbiter] = pair;
        contactEvents.Add(pair);
        contactEventIsEnd.Add(false);
    }

    void OnEndCollide(Arbiter arbiter)
    {
        if (!contacts.Remove(arbiter, out var pair)) return;
        contactEvents.Add(pair);
        contactEventIsEnd.Add(true);
    }

    static Vector3 PointVelocity(JRigidBody b, Vector3 point)
    {
        var v = PhysicsMath.ToNumerics(b.Velocity);
        var w = PhysicsMath.ToNumerics(b.AngularVelocity);
        return v + Vector3.Cross(w, point - PhysicsMath.ToNumerics(b.Position));
    }

    /// <summary>A body leaves the world: Jitter reports no end for its contacts, so we do.</summary>
    void ForgetContactsOf(JRigidBody body)
    {
        if (contacts.Count == 0) return;
        forgetScratch.Clear();
        foreach (var kv in contacts)
            if (kv.Key.Body1 == body || kv.Key.Body2 == body) forgetScratch.Add(kv.Key);
        foreach (var a in forgetScratch)
        {
            var pair = contacts[a];
            contacts.Remove(a);
            contactEvents.Add(pair);
            contactEventIsEnd.Add(true);
        }
        forgetScratch.Clear();
    }

    int contactTablesSizedFor = -1;

    /// <summary>Sizes the contact and trigger tables for the bodies there are, once per change in their number, so
    /// a step that meets more contacts than any before does not grow them mid-game.</summary>
    void SizeContactTables()
    {
        int n = bodies.Count;
        if (n <= contactTablesSizedFor) return;
        contactTablesSizedFor = n;
        int pairs = 4 * n + 64;
        contacts.EnsureCapacity(pairs);
        staying.EnsureCapacity(pairs);
        contactEvents.EnsureCapacity(pairs);
        contactEventIsEnd.EnsureCapacity(pairs);
        pairsNow.EnsureCapacity(pairs);
        pairsBefore.EnsureCapacity(pairs);
        pairScratch.EnsureCapacity(n + 64);
        candidates.EnsureCapacity(n + 64);
    }

    void ClearContactState()
    {
        pairsNow.Clear();
        pairsBefore.Clear();
        contacts.Clear();
        contactEvents.Clear();
        contactEventIsEnd.Clear();
        lastArbiter = null;
    }

    // ---------------- dispatch ----------------

    enum ContactHook { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    /// <summary>Runs the hooks of this step: collisions in the order they began or ended, then the triggers
    /// in (trigger id, other id) order, entered / stayed / left.</summary>
    void DispatchContacts()
    {
        int n = contactEvents.Count;
        for (int i = 0; i < n; i++)
        {
            var e = contactEvents[i];
            var hook = contactEventIsEnd[i] ? ContactHook.CollisionExit : ContactHook.CollisionEnter;
            SendCollision(e.a, e.b, e.relativeVelocity, e.point, e.normal, hook);
            SendCollision(e.b, e.a, -e.relativeVelocity, e.point, -e.normal, hook);
        }
        contactEvents.RemoveRange(0, n);
        contactEventIsEnd.RemoveRange(0, n);

        if (contacts.Count > 0)
        {
            // hooks may switch colliders off, which edits the contact table: walk a copy
            staying.Clear();
            foreach (var kv in contacts) if (kv.Value.beganStep != StepCount) staying.Add(kv.Value);
            for (int i = 0; i < staying.Count; i++)
            {
                var e = staying[i];
                SendCollision(e.a, e.b, e.relativeVelocity, e.point, e.normal, ContactHook.CollisionStay);
                SendCollision(e.b, e.a, -e.relativeVelocity, e.point, -e.normal, ContactHook.CollisionStay);
            }
            staying.Clear();
        }

        // merge the sorted pair lists of the previous and this step
        int ib = 0, inow = 0;
        var before = pairsBefore;
        var now = pairsNow;
        while (ib < before.Count || inow < now.Count)
        {
            if (inow >= now.Count || (ib < before.Count && before[ib].key < now[inow].key))
            {
                var p = before[ib++];
                SendTrigger(p.trigger, p.other, ContactHook.TriggerExit);
                SendTrigger(p.other, p.trigger, ContactHook.TriggerExit);
            }
            else if (ib >= before.Count || now[inow].key < before[ib].key)
            {
                var p = now[inow++];
                SendTrigger(p.trigger, p.other, ContactHook.TriggerEnter);
                SendTrigger(p.other, p.trigger, ContactHook.TriggerEnter);
            }
            else
            {
                var p = now[inow++];
                ib++;
                SendTrigger(p.trigger, p.other, ContactHook.TriggerStay);
                SendTrigger(p.other, p.trigger, ContactHook.TriggerStay);
            }
        }
    }

    /// <summary>Trigger hooks go to the collider's object and, for a child collider, to its body's object too.
    /// Like the engines our scripts were written for, they reach disabled behaviours as well.</summary>
    void SendTrigger(Collider self, Collider other, ContactHook hook)
    {
        if (self.lifeState == LifeState.Destroyed) return;
        var go = self.gameObject;
        if (!go.activeInHierarchy) return;
        SendTo(go, other, null, hook, HookMask.Triggers);
        var rb = self.owner;
        if (rb != null && rb.gameObject != go && rb.lifeState != LifeState.Destroyed && rb.gameObject.activeInHierarchy)
            SendTo(rb.gameObject, other, null, hook, HookMask.Triggers);
    }

    void SendCollision(Collider self, Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal, ContactHook hook)
    {
        if (self.lifeState == LifeState.Destroyed) return;
        var go = self.gameObject;
        if (!go.activeInHierarchy) return;
        var rb = self.owner;
        bool toBody = rb != null && rb.gameObject != go && rb.lifeState != LifeState.Destroyed && rb.gameObject.activeInHierarchy;
        if (!HasHook(go, HookMask.Collisions) && !(toBody && HasHook(rb!.gameObject, HookMask.Collisions))) return;
        var col = collision;
        col.collider = other;
        col.relativeVelocity = relativeVelocity;
        col.point = point;
        col.normal = normal;
        col.impulse = Vector3.Zero;
        SendTo(go, null, col, hook, HookMask.Collisions);
        if (toBody) SendTo(rb!.gameObject, null, col, hook, HookMask.Collisions);
    }

    static bool HasHook(GameObject go, HookMask mask)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++) if ((comps[i].hooks & mask) != 0) return true;
        return false;
    }

    void SendTo(GameObject go, Collider? other, Collision? col, ContactHook hook, HookMask mask)
    {
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.hooks & mask) == 0) continue;
            if (c.lifeState is not (LifeState.Awoken or LifeState.Started)) continue;
            if (!go.activeInHierarchy) return;
            try
            {
                switch (hook)
                {
                    case ContactHook.TriggerEnter: c.OnTriggerEnter(other!); break;
                    case ContactHook.TriggerStay: c.OnTriggerStay(other!); break;
                    case ContactHook.TriggerExit: c.OnTriggerExit(other!); break;
                    case ContactHook.CollisionEnter: c.OnCollisionEnter(col!); break;
                    case ContactHook.CollisionStay: c.OnCollisionStay(col!); break;
                    case ContactHook.CollisionExit: c.OnCollisionExit(col!); break;
                }
            }
            catch (Exception e) { ctx.Guard.Report(c, HookName(hook), e); }
        }
    }

    static string HookName(ContactHook h) => h switch
    {
        ContactHook.TriggerEnter => "OnTriggerEnter",
        ContactHook.TriggerStay => "OnTriggerStay",
        ContactHook.TriggerExit => "OnTriggerExit",
        ContactHook.CollisionEnter => "OnCollisionEnter",
        ContactHook.CollisionStay => "OnCollisionStay",
        _ => "OnCollisionExit",
    };
}
