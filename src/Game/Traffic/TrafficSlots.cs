using System.Numerics;
using NineCalls.Game.Scenes;

namespace NineCalls.Game.Traffic;

/// <summary>Places on the city's lanes where a traffic car can be put down, facing along its lane, with
/// room between them and away from the obstacles on the road.</summary>
public readonly record struct TrafficSlot(Vector3 Position, float Yaw, int Lane);

public static class TrafficSlots
{
    /// <summary>Slots every <paramref name="spacing"/> units along each lane, keeping clear of both junctions.</summary>
    public static List<TrafficSlot> Along(CityLayout city, float spacing = 10f, float junctionClearance = 15f)
    {
        var slots = new List<TrafficSlot>();
        foreach (var lane in city.Lanes)
        {
            float length = lane.Length;
            for (float s = junctionClearance; s <= length - 8f; s += spacing)
            {
                var p = TrafficLaneGuides.DrivingLine(lane, s);
                if (NearObstacle(city, p)) continue;
                slots.Add(new TrafficSlot(p, lane.Direction.Yaw(), lane.Index));
            }
        }
        return slots;
    }

    static bool NearObstacle(CityLayout city, Vector3 p)
    {
        foreach (var prop in city.Props)
            if (prop.Layer is 9 or 10 or 11 && Vector3.Distance(prop.Position with { Y = 0 }, p with { Y = 0 }) < 8f) return true;
        return false;
    }
}
