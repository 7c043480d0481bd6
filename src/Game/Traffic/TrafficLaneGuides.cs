using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Scenes;

namespace NineCalls.Game.Traffic;

/// <summary>A guide volume on every lane just past its junction's exit point: a junction volume (layer 8) with two
/// points, one back where the car came from and one where the lane meets the next junction. A car that has
/// turned onto the lane therefore gets the lane's far end as its next point, and keeps to the lane for the
/// whole block instead of coasting on after its exit point.</summary>
public static class TrafficLaneGuides
{
    /// <summary>The lane's far end point lies this far inside the next junction's volume, so the car is in the
    /// volume (and gets its next point there) before it counts as arrived.</summary>
    public const float EndInsideJunction = 1f;

    /// <summary>Traffic drives this far left of the lane's centre line, toward the middle of the road, so that it
    /// clears the cars parked and the road works set up at the kerb.</summary>
    public const float DrivingLineShift = 1.0f;

    /// <summary>Where on the lane traffic keeps to: the lane's point <paramref name="along"/> units from its start.</summary>
    public static Vector3 DrivingLine(CityLane lane, float along) =>
        lane.Start + lane.Forward * along - lane.Direction.RightSide() * DrivingLineShift;

    public sealed record Guides(GameObject Root, GameObject[] LaneEnds, GameObject[] Volumes);

    public static Guides Build(CityLayout city, Transform parent)
    {
        var root = new GameObject("LaneGuides");
        root.transform.SetParent(parent, false);
        var lanes = city.Lanes;
        var ends = new GameObject[lanes.Count];
        var volumes = new GameObject[lanes.Count];
        float along = city.Options.ExitPointDistance - city.RoadHalfWidth;
        for (int i = 0; i < lanes.Count; i++)
        {
            var lane = lanes[i];
            var volume = new GameObject($"LaneGuide{i}") { layer = TrafficRules.JunctionLayer };
            volume.transform.SetParent(root.transform, false);
            volume.transform.SetPositionAndRotation(lane.Start + lane.Forward * (along + 1f) - lane.Direction.RightSide() * (DrivingLineShift * 0.5f),
                VectorMath.Euler(0f, lane.Direction.Yaw(), 0f));
            volume.AddComponent<TrafficLaneGuide>();
            var box = volume.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(city.Options.LaneOffset * 1.4f + DrivingLineShift, CityKit.TrafficVolumeHeight, 3f);
            box.center = new Vector3(0f, CityKit.TrafficVolumeTop - CityKit.TrafficVolumeHeight * 0.5f, 0f);

            var end = new GameObject("LaneEnd") { layer = TrafficRules.JunctionLayer };
            end.transform.SetParent(volume.transform, false);
            end.transform.position = DrivingLine(lane, lane.Length + EndInsideJunction);
            var back = new GameObject("LaneBack") { layer = TrafficRules.JunctionLayer };
            back.transform.SetParent(volume.transform, false);
            back.transform.position = lane.Start - lane.Forward * city.RoadHalfWidth;
            ends[i] = end;
            volumes[i] = volume;
        }
        return new Guides(root, ends, volumes);
    }
}

/// <summary>Marks a lane guide volume, so counts of junctions passed leave the guides out.</summary>
public sealed class TrafficLaneGuide : Component { }
