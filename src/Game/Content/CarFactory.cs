using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Content;

/// <summary>The parts of a built car, for the component that drives it.</summary>
public sealed class CarRig
{
    public GameObject Root = null!;
    public Rigidbody Body = null!;
    public BoxCollider Hull = null!;
    public WheelCollider WheelFL = null!, WheelFR = null!, WheelRL = null!, WheelRR = null!;
    /// <summary>The visible wheels (axle along local X).</summary>
    public Transform MeshFL = null!, MeshFR = null!, MeshRL = null!, MeshRR = null!;
    public GameObject HeadLights = null!, BrakeLights = null!, LeftIndicator = null!, RightIndicator = null!;
    public MeshRenderer BodyRenderer = null!;
}

/// <summary>Builds drivable cars: a rigid body with a box hull, four wheel colliders, the visible body and wheels, and the lamps.
/// The player's car, the traffic and the mission cars are all made here, painted differently.</summary>
public static class CarFactory
{
    public const float Mass = 1200f;
    /// <summary>Cars are obstacles traffic slows down for (its rays brake for this layer).</summary>
    public const int CarLayer = 11;
    public const float SuspensionDistance = 0.22f;


    /// <summary>A car named <paramref name="name"/> at <paramref name="position"/> (on the ground) facing <paramref name="yaw"/> degrees.</summary>
    public static CarRig Build(string name, Vector3 position, float yaw, Vector4 paint, Transform? parent = null)
    {
        var rig = new CarRig();
        var root = new GameObject(name);
        if (parent != null) root.transform.SetParent(parent, false);
        root.transform.SetPositionAndRotation(position, VectorMath.Euler(0, yaw, 0));
        rig.Root = root;

        rig.Body = root.AddComponent<Rigidbody>();
        rig.Body.mass = Mass;
        rig.Body.drag = 0.05f;
        rig.Body.angularDrag = 0.6f;
        // a low centre of mass keeps the car on its wheels in sharp turns
        rig.Body.centerOfMass = new Vector3(0, 0.38f, 0.05f);

        rig.Hull = root.AddComponent<BoxCollider>();
        rig.Hull.size = new Vector3(CarMeshes.Width, 0.9f, CarMeshes.Length);
        rig.Hull.center = new Vector3(0, 0.85f, 0);

        var model = new GameObject("Model");
        model.transform.SetParent(root.transform, false);
        model.AddComponent<MeshFilter>().mesh = CarMeshes.Body(paint);
        rig.BodyRenderer = model.AddComponent<MeshRenderer>();
        rig.BodyRenderer.material = new Material(Vector4.One, "Car Paint");

        float x = CarMeshes.Track / 2, z = CarMeshes.WheelBase / 2;
        rig.WheelFL = Wheel(root, "WheelFL", new Vector3(-x, 0, z), out rig.MeshFL);
        rig.WheelFR = Wheel(root, "WheelFR", new Vector3(x, 0, z), out rig.MeshFR);
        rig.WheelRL = Wheel(root, "WheelRL", new Vector3(-x, 0, -z), out rig.MeshRL);
        rig.WheelRR = Wheel(root, "WheelRR", new Vector3(x, 0, -z), out rig.MeshRR);

        rig.HeadLights = Lamp(root, "HeadLights", CarMeshes.Lamps(front: true));
        rig.BrakeLights = Lamp(root, "BrakeLights", CarMeshes.Lamps(front: false));
        rig.BrakeLights.SetActive(false);
        rig.LeftIndicator = Lamp(root, "LeftIndicator", CarMeshes.Indicators(left: true));
        rig.LeftIndicator.SetActive(false);
        rig.RightIndicator = Lamp(root, "RightIndicator", CarMeshes.Indicators(left: false));
        rig.RightIndicator.SetActive(false);
        SetLayer(root.transform, CarLayer);
        return rig;
    }

    /// <summary>A wheel collider whose suspension top sits so that at rest the wheel just touches the ground, and its visible wheel.</summary>
    static WheelCollider Wheel(GameObject root, string name, Vector3 groundPoint, out Transform mesh)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = groundPoint + new Vector3(0, CarMeshes.WheelRadius + SuspensionDistance * 0.5f, 0);
        var w = go.AddComponent<WheelCollider>();
        w.radius = CarMeshes.WheelRadius;
        w.suspensionDistance = SuspensionDistance;
        w.mass = 20f;

        var visual = new GameObject(name + "Mesh");
        visual.transform.SetParent(root.transform, false);
        visual.transform.localPosition = groundPoint + new Vector3(0, CarMeshes.WheelRadius, 0);
        visual.AddComponent<MeshFilter>().mesh = CarMeshes.Wheel;
        visual.AddComponent<MeshRenderer>().material = WheelMaterial;
        mesh = visual.transform;
        return w;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    static GameObject Lamp(GameObject root, string name, Mesh mesh)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().material = LampMaterial;
        return go;
    }

    // shared by every car so the renderer can draw them together
    static readonly Material WheelMaterial = new(Vector4.One, "Car Wheels");
    static readonly Material LampMaterial = new(Vector4.One, "Car Lamps") { unlit = true };
}
