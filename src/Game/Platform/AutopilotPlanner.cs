using System.Numerics;
using NineCalls.Game.Scenes;

namespace NineCalls.Game.Platform;

/// <summary>Plans the autopilot's way over the junction graph: the shortest chain of roads from the lane the car
/// is on to the lane of the goal that never turns back at a junction (a car cannot U-turn in a junction box),
/// as points along the right-hand lanes: each lane's end before a junction and the exit point after it.</summary>
internal sealed class AutopilotPlanner
{
    // search state: arriving at a junction from one of its four sides
    int[] cost = Array.Empty<int>();
    int[] previous = Array.Empty<int>();
    readonly Queue<int> queue = new();
    readonly List<int> chain = new();

    /// <summary>Fills <paramref name="waypoints"/> (the goal last); false when no way was found (then it holds only the goal).</summary>
    public bool Plan(CityLayout layout, Vector3 from, Vector3 forward, Vector3 goal, List<Vector3> waypoints)
    {
        waypoints.Clear();
        var lanes = layout.Lanes;
        var startLane = lanes[layout.NearestLane(from, forward)];
        var endLane = lanes[layout.NearestLane(goal)];
        startLane.DistanceTo(from, out float tStart);
        endLane.DistanceTo(goal, out float tEnd);
        if (startLane.Index == endLane.Index && tEnd >= tStart - 0.02f)
        {
            waypoints.Add(goal);
            return true;
        }

        if (!Search(layout, startLane, endLane)) { waypoints.Add(goal); return false; }

        waypoints.Add(startLane.End);
        for (int k = 0; k < chain.Count; k++)
        {
            var junction = layout.Junctions[chain[k]];
            int next = k + 1 < chain.Count ? chain[k + 1] : endLane.To;
            foreach (var e in junction.Exits)
            {
                if (e.ToJunction != next) continue;
                waypoints.Add(e.Target);
                if (k + 1 < chain.Count) waypoints.Add(lanes[e.Lane].End);
                break;
            }
        }
        waypoints.Add(goal);
        return true;
    }

    /// <summary>Breadth first over (junction, the neighbour it was entered from); fills <see cref="chain"/> with the
    /// junctions from the start lane's end to the goal lane's start.</summary>
    bool Search(CityLayout layout, CityLane startLane, CityLane endLane)
    {
        var junctions = layout.Junctions;
        int states = junctions.Count * 4;
        if (cost.Length < states) { cost = new int[states]; previous = new int[states]; }
        Array.Fill(cost, int.MaxValue, 0, states);
        queue.Clear();
        chain.Clear();

        int startState = State(layout, startLane.To, startLane.From);
        cost[startState] = 0;
        previous[startState] = -1;
        queue.Enqueue(startState);
        int found = -1;
        while (queue.Count > 0)
        {
            int s = queue.Dequeue();
            int at = s >> 2;
            int cameFrom = Neighbour(layout, at, s & 3);
            if (at == endLane.From && endLane.To != cameFrom) { found = s; break; }
            foreach (var e in junctions[at].Exits)
            {
                if (e.ToJunction == cameFrom) continue;   // no turning back
                int n = State(layout, e.ToJunction, at);
                if (cost[n] != int.MaxValue) continue;
                cost[n] = cost[s] + 1;
                previous[n] = s;
                queue.Enqueue(n);
            }
        }
        if (found < 0) return false;
        for (int s = found; s != -1; s = previous[s]) chain.Add(s >> 2);
        chain.Reverse();
        return true;
    }

    /// <summary>The state of standing at junction <paramref name="at"/> having come from its neighbour <paramref name="from"/>.</summary>
    static int State(CityLayout layout, int at, int from)
    {
        var a = layout.Junctions[at];
        var b = layout.Junctions[from];
        int side = b.I > a.I ? 1 : b.I < a.I ? 3 : b.J > a.J ? 0 : 2;   // N, E, S, W as in the road directions
        return at * 4 + side;
    }

    static int Neighbour(CityLayout layout, int at, int side)
    {
        var a = layout.Junctions[at];
        var (di, dj) = ((RoadDirection)side).GridStep();
        return layout.HasJunction(a.I + di, a.J + dj) ? layout.JunctionIndex(a.I + di, a.J + dj) : -1;
    }
}
