using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Traffic;

/// <summary>On a junction volume: the traffic cars inside it right now.</summary>
public sealed class TrafficJunctionOccupancy : Component
{
    internal readonly List<TrafficYield> occupants = new(8);
    public int Count => occupants.Count;

    /// <summary>Whether a car inside is heading across <paramref name="forward"/> (more than about 35 degrees off it).</summary>
    public bool HasCrossTraffic(Vector3 forward, TrafficYield asking)
    {
        for (int i = 0; i < occupants.Count; i++)
        {
            var o = occupants[i];
            if (o == asking || o.isDestroyed) continue;
            if (Vector3.Dot(o.transform.forward, forward) < 0.82f) return true;
        }
        return false;
    }
}

/// <summary>On a lane's far end point: the junction the lane runs into.</summary>
public sealed class TrafficLaneEnd : Component
{
    public TrafficJunctionOccupancy? junction;
}

/// <summary>Gives way at junctions through the car's <c>trafficStop</c> hook: a car about to enter a junction
/// that cross traffic is already in waits for it, for a short while at most, so that it never stands long
/// enough to start backing out.</summary>
public sealed class TrafficYield : Behaviour
{
    /// <summary>Start giving way this close to the lane's end point.</summary>
    public float approachDistance = 13f;
    /// <summary>Longest wait; below the 3 s after which a standing car starts to back out.</summary>
    public float maxWait = 2f;

    TrafficAIRealistic_new ai = null!;
    GameObject? lastTarget;
    TrafficJunctionOccupancy? ahead;
    TrafficJunctionOccupancy? inside;
    bool holding;
    bool doneWithThisApproach;
    float holdSince;

    public bool Holding => holding;

    protected override void Awake() => ai = GetComponent<TrafficAIRealistic_new>()!;

    protected override void FixedUpdate()
    {
        var target = ai.move_to_target;
        if (target != lastTarget)
        {
            lastTarget = target;
            ahead = target == null ? null : target.GetComponent<TrafficLaneEnd>()?.junction;
            doneWithThisApproach = false;
            Release();
        }
        if (ahead == null || doneWithThisApproach) return;
        if (inside == ahead) { Release(); doneWithThisApproach = true; return; }

        float now = Time.time;
        if (holding)
        {
            if (now - holdSince > maxWait || !ahead.HasCrossTraffic(transform.forward, this))
            {
                Release();
                doneWithThisApproach = true;
            }
            return;
        }
        if (ai.Distance < approachDistance && ai.Distance > 0f && ahead.HasCrossTraffic(transform.forward, this))
        {
            holding = true;
            holdSince = now;
            ai.trafficStop = true;
        }
    }

    void Release()
    {
        if (!holding) return;
        holding = false;
        ai.trafficStop = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var junction = other.GetComponent<TrafficJunctionOccupancy>();
        if (junction == null) return;
        if (!junction.occupants.Contains(this)) junction.occupants.Add(this);
        inside = junction;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var junction = other.GetComponent<TrafficJunctionOccupancy>();
        if (junction == null) return;
        junction.occupants.Remove(this);
        if (inside == junction) inside = null;
    }

    protected override void OnDestroy()
    {
        inside?.occupants.Remove(this);
    }
}
