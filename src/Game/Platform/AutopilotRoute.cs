using System.Numerics;
using NineCalls.Game.Scenes;

namespace NineCalls.Game.Platform;

/// <summary>The autopilot's planned path: a polyline on the ground from where the car stood to the goal,
/// through the lane ends and exit points of the junctions on the way, and the car's progress along it.</summary>
internal sealed class AutopilotRoute
{
    readonly List<Vector3> points = new(64);
    int next = 1;

    const float UTurnSpeed = 2.5f;

    public int Count => points.Count;
    public IReadOnlyList<Vector3> Points => points;

    public void Plan(CityLayout? roads, Vector3 from, Vector3 forward, Vector3 goal)
    {
        points.Clear();
        points.Add(from);
        if (roads != null)
        {
            planner.Plan(roads, from, forward, goal, scratch);
            foreach (var w in scratch) points.Add(AutopilotDriver.Flat(w));
        }
        else points.Add(goal);
        next = 1;
        Advance(from);
    }

    readonly List<Vector3> scratch = new(64);
    readonly AutopilotPlanner planner = new();

    /// <summary>Moves on to the next point once the car has passed the current one.</summary>
    public void Advance(Vector3 p)
    {
        while (next < points.Count - 1)
        {
            var a = points[next - 1];
            var b = points[next];
            var ab = b - a;
            float len2 = ab.LengthSquared();
            float t = len2 < 1e-6f ? 1f : Vector3.Dot(p - a, ab) / len2;
            if (t >= 1f || Vector3.Distance(p, b) < 2.5f) next++;
            else break;
        }
    }

    /// <summary>Distance of the car from the segment it is on (a large value before any plan).</summary>
    public float DistanceFrom(Vector3 p)
    {
        if (points.Count < 2) return float.MaxValue;
        return DistanceToSegment(p, points[next - 1], points[next], out _);
    }

    /// <summary>The point <paramref name="distance"/> metres ahead of the car's projection onto the route.</summary>
    public Vector3 PointAhead(Vector3 p, float distance)
    {
        if (points.Count < 2) return p;
        var a = points[next - 1];
        var b = points[next];
        DistanceToSegment(p, a, b, out float t);
        var at = Vector3.Lerp(a, b, t);
        float left = distance;
        int k = next;
        while (true)
        {
            var target = points[k];
            float d = Vector3.Distance(at, target);
            if (d >= left) return at + (target - at) * (left / d);
            left -= d;
            at = target;
            if (++k >= points.Count) return at;
        }
    }

    /// <summary>Distance along the route from the car to the goal.</summary>
    public float RemainingFrom(Vector3 p)
    {
        if (points.Count < 2) return 0f;
        float total = Vector3.Distance(p, points[next]);
        for (int k = next; k < points.Count - 1; k++) total += Vector3.Distance(points[k], points[k + 1]);
        return total;
    }

    /// <summary>The highest speed now that still lets the car take every corner within <paramref name="range"/>
    /// at a speed fitting its angle (<paramref name="cornerSpeed"/> for a right angle), braking at <paramref name="deceleration"/>.</summary>
    public float CornerLimit(Vector3 p, float range, float cruise, float cornerSpeed, float deceleration)
    {
        float limit = float.MaxValue;
        if (points.Count < 2) return limit;
        float distance = Vector3.Distance(p, points[next]);
        var incoming = points[next] - p;
        for (int k = next; k < points.Count - 1 && distance < range; k++)
        {
            var outgoing = points[k + 1] - points[k];
            float angle = AngleBetween(incoming, outgoing);
            // a right angle at corner speed; sharper still (turning about) down to a crawl
            float v = angle <= 90f
                ? cruise + (cornerSpeed - cruise) * (angle / 90f)
                : cornerSpeed + (UTurnSpeed - cornerSpeed) * Math.Clamp((angle - 90f) / 90f, 0f, 1f);
            limit = Math.Min(limit, MathF.Sqrt(v * v + 2f * deceleration * distance));
            distance += outgoing.Length();
            incoming = outgoing;
        }
        return limit;
    }

    static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-4f || lb < 1e-4f) return 0f;
        float c = Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f);
        return MathF.Acos(c) * (180f / MathF.PI);
    }

    internal static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b, out float t)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 < 1e-6f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }
}
