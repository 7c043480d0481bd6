using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Platform;

/// <summary>Steering toward an aim point, and what the car sees ahead: three rays parallel to its heading
/// (left edge, middle, right edge) give a speed limit and a sideways shift around what stands in the way.</summary>
internal sealed class AutopilotSteering
{
    /// <summary>What the rays look for: everything but the ignore-ray layer and the junction volumes.</summary>
    public const int ObstacleMask = ~((1 << 2) | (1 << 8));
    public const float HalfWidth = 1.0f;
    public const float MaxShift = 2.2f;

    /// <summary>Sideways shift of the aim to the left (negative: to the right), metres.</summary>
    public float shift;
    /// <summary>Whether what blocks the way last time could move off by itself (another car).</summary>
    public bool blockedByVehicle;
    public float nearestAhead = float.MaxValue;

    /// <summary>Steering input −1..1 that turns the car's heading toward <paramref name="aim"/>.</summary>
    public static float SteerToward(Vector3 p, Vector3 forward, Vector3 aim, float maxSteerAngle)
    {
        var d = aim - p;
        float angle = MathF.Atan2(forward.Z * d.X - forward.X * d.Z, forward.X * d.X + forward.Z * d.Z) * (180f / MathF.PI);
        return Math.Clamp(angle / maxSteerAngle, -1f, 1f);
    }

    /// <summary>Looks ahead and returns the speed limit the view allows; updates <see cref="shift"/>.</summary>
    public float Look(Transform car, Vector3 forward, float halfLength, float speed, float deceleration, Rigidbody own, Rigidbody? target, float dt)
    {
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var front = car.position + forward * (halfLength + 0.25f) + new Vector3(0f, 0.6f, 0f);
        float range = 6f + Math.Max(0f, speed) * 1.2f + speed * speed / (2f * deceleration);

        float left = Cast(front - right * HalfWidth, forward, range, own, target, out var leftBody);
        float middle = Cast(front, forward, range, own, target, out var middleBody);
        float rightHit = Cast(front + right * HalfWidth, forward, range, own, target, out var rightBody);
        nearestAhead = Math.Min(left, Math.Min(middle, rightHit));

        // steer around what stands on one side; ease back into the lane once the way is clear
        bool rightBlocked = rightHit < range || middle < range;
        bool leftBlocked = left < range;
        if (rightBlocked && !leftBlocked) shift = Math.Min(MaxShift, shift + 1.6f * dt);
        else if (leftBlocked && !rightBlocked) shift = Math.Max(-1f, shift - 1.6f * dt);
        else if (!leftBlocked && !rightBlocked) shift = MoveToZero(shift, 0.8f * dt);

        if (nearestAhead >= range) { blockedByVehicle = false; return float.MaxValue; }
        var body = nearestAhead == middle ? middleBody : nearestAhead == left ? leftBody : rightBody;
        blockedByVehicle = body != null && !body.isKinematic;
        float theirs = body == null ? 0f : Math.Max(0f, Vector3.Dot(body.velocity, forward));
        return theirs + MathF.Sqrt(2f * deceleration * Math.Max(0f, nearestAhead - 3f));
    }

    /// <summary>Distance to what the ray meets first; the car's own body and the car it means to ram do not count.</summary>
    static float Cast(Vector3 origin, Vector3 direction, float range, Rigidbody own, Rigidbody? target, out Rigidbody? body)
    {
        body = null;
        if (!Physics.Raycast(origin, direction, out RaycastHit hit, range, ObstacleMask, QueryTriggerInteraction.Ignore)) return float.MaxValue;
        if (hit.rigidbody == own || (target != null && hit.rigidbody == target)) return float.MaxValue;
        body = hit.rigidbody;
        return hit.distance;
    }

    static float MoveToZero(float v, float step) => v > 0f ? Math.Max(0f, v - step) : Math.Min(0f, v + step);
}
