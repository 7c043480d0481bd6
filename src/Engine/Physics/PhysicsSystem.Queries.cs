using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace NineCalls.Engine;

public sealed partial class PhysicsSystem
{
    // The filters are made once; a cast sets these fields first, so casting allocates nothing.
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    readonly DynamicTree.RayCastFilterPost rayPostAll;
    readonly DynamicTree.RayCastFilterPre wheelPre;
    int rayMask;
    bool rayHitsTriggers;
    RaycastHit[]? allHits;
    int allCount;
    JVector allOrigin, allDirection;
    JRigidBody? wheelOwnBody;
    int wheelLayer;

    /// <summary>Hits closer than this to the origin mean the ray starts inside the collider, which it then ignores.</summary>
    const float InsideEpsilon = 1e-5f;

    bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s) return false;
        if ((rayMask & (1 << s.layer)) == 0) return false;
        return !s.isTrigger || rayHitsTriggers;
    }

    static bool RayPostFilter(DynamicTree.RayCastResult r) => r.Lambda > InsideEpsilon;

    bool RayPostFilterAll(DynamicTree.RayCastResult r)
    {
        if (r.Lambda <= InsideEpsilon || r.Entity is not ColliderShape s || allHits == null) return false;
        var hit = new RaycastHit
        {
            collider = s.collider,
            point = PhysicsMath.ToNumerics(allOrigin + r.Lambda * allDirection),
            normal = PhysicsMath.ToNumerics(r.Normal),
            distance = r.Lambda,
        };
        if (allCount < allHits.Length) allHits[allCount++] = hit;
        else
        {
            // full: keep the nearest ones
            int far = 0;
            for (int i = 1; i < allCount; i++) if (allHits[i].distance > allHits[far].distance) far = i;
            if (allHits[far].distance > hit.distance) allHits[far] = hit;
        }
        return false; // keep going: every hit is seen
    }

    bool WheelPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape s || s.isTrigger) return false;
        if (s.RigidBody == wheelOwnBody) return false;
        return LayersCollide(wheelLayer, s.layer);
    }

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. A collider the ray starts inside is not reported.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        Flush();
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        var dir = direction / len;
        rayMask = layerMask;
        rayHitsTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        var o = PhysicsMath.ToJitter(origin);
        var d = PhysicsMath.ToJitter(dir);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!world.DynamicTree.RayCast(o, d, max, rayPre, rayPost, out var proxy, out var normal, out float lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        hit.collider = s.collider;
        hit.distance = lambda;
        hit.point = origin + dir * lambda;
        hit.normal = PhysicsMath.ToNumerics(normal);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, written into <paramref name="results"/>; returns how many.
    /// When there are more than fit, the nearest ones are kept.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        Flush();
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f) || results.Length == 0) return 0;
        var dir = direction / len;
        rayMask = layerMask;
        rayHitsTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && queriesHitTriggers);
        allHits = results;
        allCount = 0;
        allOrigin = PhysicsMath.ToJitter(origin);
        allDirection = PhysicsMath.ToJitter(dir);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        world.DynamicTree.RayCast(allOrigin, allDirection, max, rayPre, rayPostAll, out _, out _, out _);
        int n = allCount;
        allHits = null;
        // nearest first (insertion sort: hit lists are short)
        for (int i = 1; i < n; i++)
        {
            var h = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].distance > h.distance) { results[j + 1] = results[j]; j--; }
            results[j + 1] = h;
        }
        return n;
    }

    readonly RaycastHit[] allScratch = new RaycastHit[256];

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = RaycastNonAlloc(origin, direction, allScratch, maxDistance, layerMask, triggers);
        if (n == 0) return Array.Empty<RaycastHit>();
        var r = new RaycastHit[n];
        Array.Copy(allScratch, r, n);
        return r;
    }

    /// <summary>The suspension ray of a wheel: solid colliders only, never its own body, by the layer matrix.</summary>
    internal bool WheelRay(JRigidBody ownBody, int layer, in JVector origin, in JVector dir, float length, out ColliderShape? shape, out JVector normal, out float lambda)
    {
        wheelOwnBody = ownBody;
        wheelLayer = layer;
        bool ok = world.DynamicTree.RayCast(origin, dir, length, wheelPre, null, out var proxy, out normal, out lambda);
        wheelOwnBody = null;
        shape = proxy as ColliderShape;
        return ok && shape != null;
    }
}

/// <summary>Whether a query reports triggers: as <see cref="Physics.queriesHitTriggers"/> says, always, or never.</summary>
public enum QueryTriggerInteraction { UseGlobal = 0, Ignore = 1, Collide = 2 }
