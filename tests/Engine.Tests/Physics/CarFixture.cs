/*
 * Builds the car that the physics tests drive and offers shorthands for its controls and speeds.
 * Build creates the root with its box and body first and then hangs the four wheels under it, so
 * the fields are filled only on an instance that Build returned. It is meant to be called while a
 * scene is being built, after which a test sets the controls through Drive and runs frames.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.Physics;

/// <summary>A 1,200 kg car on four wheel colliders: a body box, the centre of mass lowered, rear-wheel drive.</summary>
internal sealed class TestCar
{
    public GameObject root = null!;
    public Rigidbody body = null!;
    public WheelCollider frontLeft = null!, frontRight = null!, rearLeft = null!, rearRight = null!;
    /// <summary>
    /// Makes a new array on each read, in the order front left, front right, rear left, rear right.
    /// </summary>
    public WheelCollider[] All => new[] { frontLeft, frontRight, rearLeft, rearRight };

    public static TestCar Build(Vector3 position, float yawDegrees = 0f, string name = "car")
    {
        var car = new TestCar();
        var root = car.root = new GameObject(name);
        root.transform.SetPositionAndRotation(position, VectorMath.Euler(0, yawDegrees, 0));
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.8f, 0);
        box.size = new Vector3(1.8f, 0.9f, 4.2f);
        car.body = root.AddComponent<Rigidbody>();
        car.body.mass = 1200f;
        // Level with the underside of the box, which spans 0.35 to 1.25 in Y. The low centre helps
        // the car stay upright in hard turns.
        car.body.centerOfMass = new Vector3(0, 0.35f, 0);
        car.frontLeft = Wheel(root, "FL", new Vector3(-0.8f, 0.5f, 1.4f));
        car.frontRight = Wheel(root, "FR", new Vector3(0.8f, 0.5f, 1.4f));
        car.rearLeft = Wheel(root, "RL", new Vector3(-0.8f, 0.5f, -1.4f));
        car.rearRight = Wheel(root, "RR", new Vector3(0.8f, 0.5f, -1.4f));
        return car;
    }

    static WheelCollider Wheel(GameObject root, string name, Vector3 local)
    {
        var w = new GameObject(name);
        w.transform.SetParent(root.transform, false);
        // The offset is in the root's frame, so the same four values serve any position and yaw.
        w.transform.localPosition = local;
        var wc = w.AddComponent<WheelCollider>();
        wc.radius = 0.35f;
        // With the mount at 0.5 and a radius of 0.35, an unextended wheel ends 0.15 above the
        // root's origin. A car resting with its root near Y = 0 therefore uses about half of this
        // travel.
        wc.suspensionDistance = 0.3f;
        return wc;
    }

    /// <summary>
    /// Writes every control on each call, so an argument left out resets to zero: Drive(0f, steer:
    /// 15f) also releases the brakes.
    /// </summary>
    public void Drive(float motorTorque, float brakeTorque = 0f, float steer = 0f)
    {
        rearLeft.motorTorque = rearRight.motorTorque = motorTorque;
        rearLeft.brakeTorque = rearRight.brakeTorque = brakeTorque;
        frontLeft.brakeTorque = frontRight.brakeTorque = brakeTorque;
        frontLeft.steerAngle = frontRight.steerAngle = steer;
    }

    public float Speed => body.velocity.Length();
    /// <summary>
    /// Signed, unlike Speed: it turns negative when the car rolls backwards, and it leaves out
    /// sideways motion.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(body.velocity, root.transform.forward);
}
