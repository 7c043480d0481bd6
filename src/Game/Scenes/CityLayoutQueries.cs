using System.Numerics;

namespace NineCalls.Game.Scenes;

/// <summary>Road-graph queries for the autopilot, the minimap and mission scripts.</summary>
public sealed partial class CityLayout
{
    /// <summary>The junction whose centre is nearest to <paramref name="p"/> (grid rounding, no search).</summary>
    public CityJunction NearestJunction(Vector3 p)
    {
        int i = (int)MathF.Round(p.X / Pitch + Options.BlocksX * 0.5f);
        int j = (int)MathF.Round(p.Z / Pitch + Options.BlocksZ * 0.5f);
        return JunctionAt(Math.Clamp(i, 0, Options.BlocksX), Math.Clamp(j, 0, Options.BlocksZ));
    }

    /// <summary>The lane nearest to <paramref name="p"/>; with a heading, only lanes running that way count.</summary>
    public int NearestLane(Vector3 p, RoadDirection? heading = null)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        foreach (var lane in lanes)
        {
            if (heading.HasValue && lane.Direction != heading.Value) continue;
            float d = lane.DistanceTo(p, out _);
            if (d < bestDistance) { bestDistance = d; best = lane.Index; }
        }
        return best;
    }

    /// <summary>The lane nearest to <paramref name="p"/> among those running within 60 degrees of <paramref name="forward"/>.</summary>
    public int NearestLane(Vector3 p, Vector3 forward)
    {
        var f = new Vector2(forward.X, forward.Z);
        if (f.LengthSquared() < 1e-6f) return NearestLane(p);
        f = Vector2.Normalize(f);
        int best = -1;
        float bestDistance = float.MaxValue;
        foreach (var lane in lanes)
        {
            var v = lane.Forward;
            if (Vector2.Dot(new Vector2(v.X, v.Z), f) < 0.5f) continue;
            float d = lane.DistanceTo(p, out _);
            if (d < bestDistance) { bestDistance = d; best = lane.Index; }
        }
        return best >= 0 ? best : NearestLane(p);
    }

    /// <summary>Shortest chain of junctions from one to another (breadth first over the grid, neighbours in compass order),
    /// both ends included. Fills <paramref name="path"/>; false when either index is out of range.</summary>
    public bool FindJunctionPath(int from, int to, List<int> path)
    {
        path.Clear();
        if (from < 0 || to < 0 || from >= junctions.Count || to >= junctions.Count) return false;
        var previous = new int[junctions.Count];
        Array.Fill(previous, -2);
        var queue = new Queue<int>();
        queue.Enqueue(from);
        previous[from] = -1;
        while (queue.Count > 0)
        {
            int at = queue.Dequeue();
            if (at == to) break;
            foreach (var e in junctions[at].Exits)
            {
                if (previous[e.ToJunction] != -2) continue;
                previous[e.ToJunction] = at;
                queue.Enqueue(e.ToJunction);
            }
        }
        for (int at = to; at != -1; at = previous[at]) path.Add(at);
        path.Reverse();
        return true;
    }

    /// <summary>Points along the lanes from <paramref name="from"/> to <paramref name="to"/>: the end of the current lane,
    /// then for every junction on the way its exit point and the end of the next lane, then the destination itself.
    /// <paramref name="forward"/> picks the lane the car is on (it keeps its direction until the next junction).</summary>
    public void FindRoute(Vector3 from, Vector3 forward, Vector3 to, List<Vector3> waypoints)
    {
        waypoints.Clear();
        var startLane = lanes[NearestLane(from, forward)];
        var endLane = lanes[NearestLane(to)];
        startLane.DistanceTo(from, out float tStart);
        endLane.DistanceTo(to, out float tEnd);
        if (startLane.Index == endLane.Index && tEnd >= tStart)
        {
            waypoints.Add(to);
            return;
        }
        var path = new List<int>();
        FindJunctionPath(startLane.To, endLane.From, path);
        waypoints.Add(startLane.End);
        for (int k = 0; k < path.Count; k++)
        {
            var junction = junctions[path[k]];
            int next = k + 1 < path.Count ? path[k + 1] : endLane.To;
            foreach (var e in junction.Exits)
                if (e.ToJunction == next)
                {
                    waypoints.Add(e.Target);
                    if (k + 1 < path.Count) waypoints.Add(lanes[e.Lane].End);
                    break;
                }
        }
        waypoints.Add(to);
    }

    /// <summary>Whether <paramref name="p"/> is on a driving lane: within half a lane width of a lane's centre line,
    /// or inside a junction box.</summary>
    public bool IsOnLane(Vector3 p, float tolerance = 1.75f)
    {
        foreach (var lane in lanes)
            if (lane.DistanceTo(p, out _) <= tolerance) return true;
        foreach (var j in junctions)
            if (MathF.Abs(p.X - j.Position.X) <= RoadHalfWidth && MathF.Abs(p.Z - j.Position.Z) <= RoadHalfWidth) return true;
        return false;
    }

    /// <summary>Whether <paramref name="p"/> is anywhere on the road surface (lanes and junctions).</summary>
    public bool IsOnRoad(Vector3 p)
    {
        foreach (var road in roads)
        {
            float minX = MathF.Min(road.Start.X, road.End.X) - RoadHalfWidth, maxX = MathF.Max(road.Start.X, road.End.X) + RoadHalfWidth;
            float minZ = MathF.Min(road.Start.Z, road.End.Z) - RoadHalfWidth, maxZ = MathF.Max(road.Start.Z, road.End.Z) + RoadHalfWidth;
            if (p.X >= minX && p.X <= maxX && p.Z >= minZ && p.Z <= maxZ) return true;
        }
        return false;
    }

    /// <summary>Rectangles people may walk on: sidewalks, crossings, and the open ground of parks and plazas.</summary>
    public List<CityRect> WalkableAreas()
    {
        var list = new List<CityRect>(sidewalks);
        list.AddRange(crossings);
        foreach (var b in blocks)
            if (b.Kind != CityBlockKind.Buildings) list.Add(b.Inner);
        return list;
    }
}
