using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Content;

namespace NineCalls.Game.Scenes;

public sealed partial class CityKit
{
    public static readonly Vector3 DefaultZoneSize = new(4.6f, 3f, 7.5f);
    public static readonly Vector4 DefaultZoneColor = new(0.15f, 0.85f, 0.35f, 0.45f);

    /// <summary>A trigger zone at a named spot (a parking place, a pick-up point): a box trigger tagged <paramref name="tag"/>
    /// on the ignore-ray layer (traffic rays pass through it) and a glowing marker on the road that shows where it is.</summary>
    public GameObject PlaceZone(string spot, string tag = "target", string? name = null, Vector3? size = null, Vector4? color = null)
    {
        var s = Spot(spot);
        return PlaceZone(s.Position, s.Yaw, tag, name ?? "Zone_" + spot, size, color);
    }

    public GameObject PlaceZone(Vector3 position, float yaw, string tag = "target", string name = "Zone", Vector3? size = null, Vector4? color = null)
    {
        var box = size ?? DefaultZoneSize;
        var go = new GameObject(name);
        go.tag = tag;
        go.layer = IgnoreRaycastLayer;
        go.transform.SetPositionAndRotation(position, YawRotation(yaw));
        var trigger = go.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = box;
        trigger.center = new Vector3(0, box.Y * 0.5f, 0);

        var marker = new GameObject("Marker");
        marker.transform.SetParent(go.transform, false);
        marker.layer = IgnoreRaycastLayer;
        marker.AddComponent<MeshFilter>().mesh = ZoneMarkerMesh(box, color ?? DefaultZoneColor);
        marker.AddComponent<MeshRenderer>().material = new Material(Vector4.One, "Zone Marker") { unlit = true, transparent = true, doubleSided = true };
        return go;
    }

    /// <summary>A translucent floor, a bright outline and low translucent walls: visible from the chase camera at a distance.</summary>
    static Mesh ZoneMarkerMesh(Vector3 size, Vector4 color)
    {
        var b = new MeshBuilder();
        float hx = size.X / 2, hz = size.Z / 2, y = 0.05f;
        var floor = color with { W = color.W * 0.6f };
        var edge = color with { W = 1f };
        MeshFactory.Ground(b, -hx, -hz, hx, hz, y, floor);
        float t = 0.25f;
        MeshFactory.Ground(b, -hx, -hz, hx, -hz + t, y + 0.01f, edge);
        MeshFactory.Ground(b, -hx, hz - t, hx, hz, y + 0.01f, edge);
        MeshFactory.Ground(b, -hx, -hz, -hx + t, hz, y + 0.01f, edge);
        MeshFactory.Ground(b, hx - t, -hz, hx, hz, y + 0.01f, edge);
        var wall = color with { W = color.W * 0.5f };
        float h = 1.2f;
        MeshFactory.Facade(b, new Vector3(-hx, 0, -hz), -Vector3.UnitZ, size.X, h, wall);
        MeshFactory.Facade(b, new Vector3(hx, 0, hz), Vector3.UnitZ, size.X, h, wall);
        MeshFactory.Facade(b, new Vector3(-hx, 0, hz), -Vector3.UnitX, size.Z, h, wall);
        MeshFactory.Facade(b, new Vector3(hx, 0, -hz), Vector3.UnitX, size.Z, h, wall);
        return b.ToMesh("Zone Marker");
    }

    /// <summary>A drivable car (rigid body, four wheel colliders, lamps) at a named spot, facing along its lane.
    /// The caller adds whatever drives it (a traffic driver, a mission script) and sets its tag.</summary>
    public CarRig PlaceCar(string spot, Vector4 paint, string name = "Car", string tag = "Untagged", float backOff = 0f)
    {
        var s = Spot(spot);
        var forward = Vector3.Transform(Vector3.UnitZ, YawRotation(s.Yaw));
        var rig = CarFactory.Build(name, s.Position - forward * backOff, s.Yaw, paint);
        rig.Root.tag = tag;
        return rig;
    }

    /// <summary>One street prop (a crate, a barrier, a cone, a bench...) as its own object with its own mesh and collider,
    /// at a named spot moved by <paramref name="offset"/> in the spot's frame (x right, z ahead).</summary>
    public GameObject PlaceProp(string spot, CityPropKind kind, Vector3 offset = default, string? tag = null, int? layer = null)
    {
        var s = Spot(spot);
        var q = YawRotation(s.Yaw);
        return PlaceProp(kind, s.Position + Vector3.Transform(offset, q), s.Yaw, tag, layer);
    }

    public GameObject PlaceProp(CityPropKind kind, Vector3 position, float yaw, string? tag = null, int? layer = null)
    {
        var (size, defaultTag, defaultLayer, color) = PropDefaults(kind);
        var prop = new CityProp(kind, position, yaw, size, tag ?? defaultTag, layer ?? defaultLayer, color);
        var holder = Root.transform.Find("Props") ?? Root.transform;
        var go = MakePropObject(prop, holder, Layout.Props.Count + placedProps++);
        if (!Layout.Options.Visuals) return go;
        var lit = new MeshBuilder();
        var glow = new MeshBuilder();
        // written in the object's own frame: undo the placement that WriteProp applies
        var place = Matrix4x4.CreateFromQuaternion(YawRotation(yaw)) * Matrix4x4.CreateTranslation(position + Vector3.UnitY * BaseHeight(prop));
        Matrix4x4.Invert(place, out var undo);
        WriteProp(lit, glow, prop, undo);
        AddMesh(go, "Look", lit, new Material(Vector4.One, "Prop"));
        if (glow.vertexCount > 0) AddMesh(go, "Lights", glow, new Material(Vector4.One, "Prop Lights") { unlit = true });
        return go;
    }

    int placedProps;

    static void AddMesh(GameObject parent, string name, MeshBuilder b, Material m)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.layer = parent.layer;
        go.AddComponent<MeshFilter>().mesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>().material = m;
    }

    static (Vector3 size, string tag, int layer, Vector4 color) PropDefaults(CityPropKind kind) => kind switch
    {
        CityPropKind.Crate => (Vector3.One, "damage", SteerAroundLayerB, CityLayout.CrateColor),
        CityPropKind.Barrier => (new Vector3(2.2f, 1f, 0.4f), "damage", SteerAroundLayerB, CityLayout.BarrierColor),
        CityPropKind.Cone => (new Vector3(0.4f, 0.7f, 0.4f), "Untagged", SteerAroundLayerB, CityLayout.ConeColor),
        CityPropKind.ParkedCar => (new Vector3(1.9f, 1.5f, 4.3f), "Untagged", SteerAroundLayer, new Vector4(0.3f, 0.3f, 0.35f, 1)),
        CityPropKind.StreetLamp => (new Vector3(0.25f, 6.5f, 0.25f), "Enviroment", 0, CityLayout.LampColor),
        CityPropKind.Hydrant => (new Vector3(0.35f, 0.8f, 0.35f), "Enviroment", 0, CityLayout.HydrantColor),
        CityPropKind.Tree => (new Vector3(0.4f, 5.5f, 0.4f), "Enviroment", 0, CityLayout.TreeColor),
        CityPropKind.Bench => (new Vector3(1.8f, 0.5f, 0.6f), "Untagged", 0, CityLayout.BenchColor),
        CityPropKind.Bin => (new Vector3(0.6f, 1f, 0.6f), "Untagged", 0, CityLayout.BinColor),
        CityPropKind.SlowZone => (new Vector3(3f, 2f, 3f), "Untagged", SlowDownLayer, new Vector4(1, 1, 0, 0.25f)),
        CityPropKind.TrafficLight => (new Vector3(0.3f, 4.5f, 0.3f), "Enviroment", 0, CityLayout.LampColor),
        CityPropKind.Fountain => (new Vector3(7f, 1.2f, 7f), "Enviroment", 0, new Vector4(0.7f, 0.7f, 0.72f, 1)),
        _ => (new Vector3(1f, 3f, 1f), "Enviroment", 0, CityLayout.WallColor),
    };

    /// <summary>Moves an existing object (a mission car, a person) onto a named spot, facing along its lane.</summary>
    public void PutAt(GameObject obj, string spot, Vector3 offset = default)
    {
        var s = Spot(spot);
        var q = YawRotation(s.Yaw);
        obj.transform.SetPositionAndRotation(s.Position + Vector3.Transform(offset, q), q);
    }
}
