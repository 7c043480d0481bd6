using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Traffic;

/// <summary>Size and tuning of one traffic car. Defaults suit the city's two-lane streets.</summary>
public sealed class TrafficCarSpec
{
    public float length = 4.2f;
    public float width = 1.8f;
    public float height = 1.35f;
    public float wheelBase = 2.6f;
    public float wheelRadius = 0.34f;
    public float mass = 1200f;

    public float maxTorque = 450f;
    public float brakeValue = 1500f;
    public float topSpeed = 14f;
    public float steerValue = 26f;
    public float PointRemainingDistance = 3f;
    public float sensorLength = 7f;
    /// <summary>Yaw of the side rays away from straight ahead, degrees.</summary>
    public float sideRayYaw = 10f;
    /// <summary>Tyre grip multiplier: traffic takes city corners at about 10 units per second.</summary>
    public float grip = 2f;

    public TrafficCarSpec Clone() => (TrafficCarSpec)MemberwiseClone();
}

/// <summary>Builds the working parts of a traffic car: the body, four wheel colliders with their visible wheel
/// pivots, the light groups, the three sensor origins, and the two traffic components wired together.
/// The looks (body shell, colours, lamps) are added by <see cref="TrafficCarLooks"/>.</summary>
public static class TrafficCarRig
{
    /// <summary>Traffic cars sit on the slow-down layer so that a car behind one eases off instead of swerving.</summary>
    public const int CarLayer = TrafficRules.SlowForLayer;

    public static TrafficAIRealistic_new Build(string name, Vector3 position, Quaternion rotation, TrafficCarSpec? carSpec = null)
    {
        carSpec ??= new TrafficCarSpec();
        var car = BuildChassis(name, position, rotation, carSpec);
        var root = car.Root;
        var ai = root.AddComponent<TrafficAIRealistic_new>();
        root.AddComponent<new_AI_robber>();
        root.AddComponent<TrafficIndicatorWiring>();
        root.AddComponent<TrafficYield>();
        (ai.WheelFL, ai.WheelFR, ai.WheelRL, ai.WheelRR) = (car.FL, car.FR, car.RL, car.RR);
        (ai.WheelFLTransform, ai.WheelFRTransform, ai.WheelRLTransform, ai.WheelRRTransform) = (car.FLMesh, car.FRMesh, car.RLMesh, car.RRMesh);
        (ai.HeadLights, ai.BrakeLights, ai.BlinkerLeft, ai.BlinkerRight) = (car.HeadLights, car.BrakeLights, car.BlinkerLeft, car.BlinkerRight);
        (ai.front_mid, ai.front_left, ai.front_right) = (car.FrontMid, car.FrontLeft, car.FrontRight);
        ai.PointRemainingDistance = carSpec.PointRemainingDistance;
        ai.maxTorque = carSpec.maxTorque;
        ai.steerValue = carSpec.steerValue;
        ai.brakeValue = carSpec.brakeValue;
        ai.topSpeed = carSpec.topSpeed;
        ai.sensorLength = carSpec.sensorLength;
        ai.UseHeadLights = true;
        return ai;
    }

    /// <summary>The parts of a car without any driver: body, wheels, wheel pivots, light groups, sensor origins.</summary>
    public sealed record Chassis(GameObject Root, Rigidbody Body,
        WheelCollider FL, WheelCollider FR, WheelCollider RL, WheelCollider RR,
        Transform FLMesh, Transform FRMesh, Transform RLMesh, Transform RRMesh,
        GameObject HeadLights, GameObject BrakeLights, GameObject BlinkerLeft, GameObject BlinkerRight,
        Transform FrontMid, Transform FrontLeft, Transform FrontRight, TrafficCarSpec Tuning);

    public static Chassis BuildChassis(string name, Vector3 position, Quaternion rotation, TrafficCarSpec carSpec)
    {
        var root = new GameObject(name) { tag = "OtherCar", layer = CarLayer };
        root.transform.SetPositionAndRotation(position, rotation);

        var body = root.AddComponent<Rigidbody>();
        body.mass = carSpec.mass;
        float rideHeight = carSpec.wheelRadius + 0.2f;
        body.centerOfMass = new Vector3(0f, 0.35f, 0f);
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, rideHeight + carSpec.height * 0.5f - 0.15f, 0f);
        box.size = new Vector3(carSpec.width, carSpec.height - 0.3f, carSpec.length);

        float halfTrack = carSpec.width * 0.5f - 0.12f;
        float halfBase = carSpec.wheelBase * 0.5f;
        float wheelY = carSpec.wheelRadius + 0.15f;
        var (fl, flMesh) = Wheel(root, "WheelFL", new Vector3(-halfTrack, wheelY, halfBase), carSpec);
        var (fr, frMesh) = Wheel(root, "WheelFR", new Vector3(halfTrack, wheelY, halfBase), carSpec);
        var (rl, rlMesh) = Wheel(root, "WheelRL", new Vector3(-halfTrack, wheelY, -halfBase), carSpec);
        var (rr, rrMesh) = Wheel(root, "WheelRR", new Vector3(halfTrack, wheelY, -halfBase), carSpec);

        float sensorZ = carSpec.length * 0.5f + 0.15f;
        float sensorY = rideHeight + 0.35f;
        return new Chassis(root, body, fl, fr, rl, rr, flMesh, frMesh, rlMesh, rrMesh,
            Group(root, "HeadLights"), Group(root, "BrakeLights"), Group(root, "BlinkerLeft"), Group(root, "BlinkerRight"),
            Sensor(root, "front_mid", new Vector3(0f, sensorY, sensorZ), 0f),
            Sensor(root, "front_left", new Vector3(-carSpec.width * 0.4f, sensorY, sensorZ), -carSpec.sideRayYaw),
            Sensor(root, "front_right", new Vector3(carSpec.width * 0.4f, sensorY, sensorZ), carSpec.sideRayYaw),
            carSpec);
    }

    static (WheelCollider, Transform) Wheel(GameObject root, string name, Vector3 local, TrafficCarSpec carSpec)
    {
        var go = new GameObject(name) { layer = CarLayer };
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = local;
        var wheel = go.AddComponent<WheelCollider>();
        wheel.radius = carSpec.wheelRadius;
        wheel.suspensionDistance = 0.2f;
        var side = wheel.sidewaysFriction;
        side.stiffness = carSpec.grip;
        wheel.sidewaysFriction = side;
        var along = wheel.forwardFriction;
        along.stiffness = carSpec.grip;
        wheel.forwardFriction = along;
        // The visible wheel hangs under its collider object; its local x axis is the axle.
        var mesh = new GameObject(name + "Mesh") { layer = CarLayer };
        mesh.transform.SetParent(root.transform, false);
        mesh.transform.localPosition = local - new Vector3(0f, 0.1f, 0f);
        return (wheel, mesh.transform);
    }

    static GameObject Group(GameObject root, string name)
    {
        var go = new GameObject(name) { layer = CarLayer };
        go.transform.SetParent(root.transform, false);
        go.SetActive(false);
        return go;
    }

    static Transform Sensor(GameObject root, string name, Vector3 local, float yaw)
    {
        var go = new GameObject(name) { layer = 2 };
        go.transform.SetParent(root.transform, false);
        go.transform.localPosition = local;
        go.transform.localRotation = VectorMath.Euler(0f, yaw, 0f);
        return go.transform;
    }
}
