using System.Diagnostics;
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Content;

namespace NineCalls.Game.Scenes;

/// <summary>The shared city every episode is played in: builds the scene objects of a <see cref="CityLayout"/>
/// (ground, roads and markings, sidewalks, buildings with lit windows, street furniture, obstacles, junction volumes,
/// boundary walls) and offers what mission scenes need to place their own things on it.</summary>
public sealed partial class CityKit
{
    readonly List<GameObject> junctionVolumes = new();
    readonly Dictionary<string, GameObject> spotMarkers = new(StringComparer.Ordinal);

    public CityLayout Layout { get; }
    /// <summary>The object that holds the whole city (named <see cref="CityOptions.RootName"/>).</summary>
    public GameObject Root { get; }
    /// <summary>The junction volumes, one per junction in the layout's order: layer 8 triggers whose children are the exit points.</summary>
    public IReadOnlyList<GameObject> JunctionVolumes => junctionVolumes;
    /// <summary>How long the last build took, for the log and the benchmark.</summary>
    public double BuildMilliseconds { get; private set; }

    public const int JunctionLayer = 8;
    public const int SteerAroundLayer = 9;
    public const int SteerAroundLayerB = 10;
    public const int SlowDownLayer = 11;
    public const int IgnoreRaycastLayer = 2;
    /// <summary>Junction volumes reach from under the road up to this height: above a car's underside, below its sensor rays.</summary>
    public const float TrafficVolumeTop = 0.7f;
    public const float TrafficVolumeHeight = 1.7f;

    CityKit(CityLayout layout, GameObject root)
    {
        Layout = layout;
        Root = root;
    }

    /// <summary>Builds the city of <paramref name="options"/> into the current scene. Call it from a scene builder.</summary>
    public static CityKit Build(CityOptions? options = null)
    {
        long start = Stopwatch.GetTimestamp();
        var layout = CityLayout.Generate(options);
        var root = new GameObject(layout.Options.RootName);
        var kit = new CityKit(layout, root);
        root.AddComponent(new CityMap { kit = kit });
        var materials = new CityMaterials();
        // drawn in the order made: near occluders first (windows, walls, props), the ground last, so that the
        // depth test throws away hidden ground before it is shaded (the software renderer pays per pixel)
        kit.BuildBuildings(materials);
        kit.BuildProps(materials);
        kit.BuildGround(materials);
        kit.BuildJunctionVolumes();
        kit.BuildSpawnAndSpotMarkers();
        kit.BuildWalkableArea();
        kit.BuildMilliseconds = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return kit;
    }

    /// <summary>Shortcut to the layout's named spot; throws with the name when there is none.</summary>
    public CitySpot Spot(string name) => Layout.Spot(name);

    /// <summary>The empty scene object that marks a named spot (named "Spot_" + name), for scripts that want a transform.</summary>
    public GameObject SpotMarker(string name) =>
        spotMarkers.TryGetValue(name, out var go) ? go : throw new KeyNotFoundException($"The city has no spot named '{name}'.");

    public static Quaternion YawRotation(float yaw) => VectorMath.Euler(0, yaw, 0);

    GameObject Child(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent ?? Root.transform, false);
        return go;
    }

    void BuildJunctionVolumes()
    {
        var holder = Child("Junctions");
        float w = Layout.Options.RoadWidth;
        foreach (var j in Layout.Junctions)
        {
            var go = Child(j.Name, holder.transform);
            go.layer = JunctionLayer;
            go.transform.position = j.Position;
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            // a flat loop in the road: cars' bodies dip into it, their sensor rays (about 0.8 up) pass over it
            box.size = new Vector3(w, TrafficVolumeHeight, w);
            box.center = new Vector3(0, TrafficVolumeTop - TrafficVolumeHeight * 0.5f, 0);
            foreach (var e in j.Exits)
            {
                var point = new GameObject($"Exit_{e.Direction}");
                point.transform.SetParent(go.transform, false);
                point.transform.SetPositionAndRotation(e.Target, YawRotation(e.Direction.Yaw()));
                point.layer = JunctionLayer;
            }
            junctionVolumes.Add(go);
        }
    }

    /// <summary>The pedestrians' ground: sidewalks, crossings and the open ground of parks and the plaza, on a 1 m grid.</summary>
    void BuildWalkableArea()
    {
        var go = Child("Walkable");
        var b = Layout.Bounds;
        var area = go.AddComponent<NavMeshArea>();
        area.Configure(b.MinX, b.MinZ, b.MaxX, b.MaxZ, 1f);
        foreach (var r in Layout.WalkableAreas()) area.AddWalkableRect(r.MinX, r.MinZ, r.MaxX, r.MaxZ);
        foreach (var p in Layout.Props)
            if (p.Kind is CityPropKind.Fountain or CityPropKind.Tree && !Layout.IsOnRoad(p.Position))
            {
                float hx = MathF.Max(p.Size.X, 1f) * 0.5f, hz = MathF.Max(p.Size.Z, 1f) * 0.5f;
                area.AddObstacleRect(p.Position.X - hx, p.Position.Z - hz, p.Position.X + hx, p.Position.Z + hz);
            }
        Walkable = area;
    }

    /// <summary>Where people may walk (the scene's navigation area).</summary>
    public NavMeshArea? Walkable { get; private set; }

    void BuildSpawnAndSpotMarkers()
    {
        var holder = Child("Spots");
        foreach (var name in Layout.SpotNames)
        {
            var spot = Layout.Spots[name];
            var go = Child("Spot_" + name, holder.transform);
            go.transform.SetPositionAndRotation(spot.Position, YawRotation(spot.Yaw));
            spotMarkers[name] = go;
        }
    }
}

/// <summary>Lets later code (the minimap, traffic, the autopilot, mission scripts) find the city of the scene.</summary>
public sealed class CityMap : Component
{
    internal CityKit? kit;
    public CityKit Kit => kit ?? throw new InvalidOperationException("This city map was not made by the city kit.");
    public CityLayout Layout => Kit.Layout;

    /// <summary>The city of the current scene, or null.</summary>
    public static CityKit? Find() => World.FindObjectOfType<CityMap>()?.kit;
}
