using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Player;

/// <summary>A smooth camera behind and above the car (the episodes' `mcam`): it swings round after the car's heading,
/// looks a little ahead, and pulls in when a building would come between it and the car.</summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? target;
    public float distance = 7.8f;
    public float height = 3.1f;
    public float lookHeight = 1.1f;
    public float lookAhead = 3f;
    /// <summary>How quickly the camera closes on its place (per second); higher is stiffer.</summary>
    public float followSharpness = 6f;
    public float turnSharpness = 3.5f;
    /// <summary>Keep the camera out of walls: ray casts toward it stop short of what they hit.</summary>
    public bool avoidWalls = true;

    float yaw;
    bool placed;

    protected override void Start() => Snap();

    /// <summary>Jumps straight to the resting place behind the target (scene start, after the car was moved).</summary>
    public void Snap()
    {
        if (target == null) return;
        yaw = HeadingOf(target);
        transform.position = Desired(target, yaw);
        transform.LookAt(LookPoint(target, yaw));
        placed = true;
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        if (!placed) { Snap(); return; }
        float dt = Time.deltaTime;
        float wanted = HeadingOf(target);
        // reversing keeps the view forward instead of spinning round to face the car
        var rb = target.gameObject.GetComponent<Rigidbody>();
        if (rb != null && Vector3.Dot(rb.velocity, target.forward) < -2f) wanted = yaw;
        yaw += Mathf.DeltaAngle(yaw, wanted) * (1f - MathF.Exp(-turnSharpness * dt));
        var desired = Desired(target, yaw);
        if (avoidWalls) desired = KeepClear(target.position + Vector3.UnitY * lookHeight, desired);
        transform.position = Vector3.Lerp(transform.position, desired, 1f - MathF.Exp(-followSharpness * dt));
        transform.LookAt(LookPoint(target, yaw));
    }

    static float HeadingOf(Transform t)
    {
        var f = t.forward;
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    static Vector3 Direction(float yaw) => new(MathF.Sin(yaw * Mathf.Deg2Rad), 0, MathF.Cos(yaw * Mathf.Deg2Rad));

    Vector3 Desired(Transform t, float heading) => t.position - Direction(heading) * distance + Vector3.UnitY * height;

    Vector3 LookPoint(Transform t, float heading) => t.position + Vector3.UnitY * lookHeight + Direction(heading) * lookAhead;

    readonly RaycastHit[] hits = new RaycastHit[8];
    const int WallMask = ~((1 << 2) | (1 << 8) | (1 << 11));

    Vector3 KeepClear(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        if (len < 0.01f) return to;
        bool hitsTriggers = Physics.queriesHitTriggers;
        Physics.queriesHitTriggers = false;
        int n = Physics.RaycastNonAlloc(from, d / len, hits, len, WallMask);
        Physics.queriesHitTriggers = hitsTriggers;
        float nearest = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            // only the static city counts: the car itself and other cars do not push the camera in
            if (hits[i].collider == null || hits[i].collider.attachedRigidbody != null) continue;
            nearest = MathF.Min(nearest, hits[i].distance);
        }
        if (nearest == float.MaxValue) return to;
        return from + d / len * MathF.Max(1.5f, nearest - 0.4f);
    }
}
