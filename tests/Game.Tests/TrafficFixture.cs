using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Traffic;

namespace NineCalls.Game.Tests;

/// <summary>A small world for one traffic car: the car floats with gravity off, so each test sets its velocity
/// and steps physics one 0.02 s step per frame.</summary>
sealed class TrafficFixture : IDisposable
{
    public readonly EngineContext Ctx;
    public TrafficAIRealistic_new Car = null!;
    public Rigidbody Body = null!;
    public new_AI_robber Chooser = null!;
    public const float Step = 0.02f;

    public TrafficFixture(ulong seed = 7, Vector3? at = null, bool floating = true, Action? extra = null)
    {
        Ctx = new EngineContext(new EngineOptions { Seed = seed });
        Ctx.Time.fixedDeltaTime = Step;
        Ctx.Lifecycle.Build(() =>
        {
            // the sensor tests place obstacles for this ray geometry
            Car = TrafficCarRig.Build("Car", at ?? new Vector3(0, 20, 0), Quaternion.Identity, new TrafficCarSpec { sideRayYaw = 18f, sensorLength = 8f, steerValue = 30f });
            Body = Car.GetComponent<Rigidbody>()!;
            Chooser = Car.GetComponent<new_AI_robber>()!;
            if (floating) Body.useGravity = false;
            Car.GetComponent<TrafficIndicatorWiring>()!.enabled = false;
            extra?.Invoke();
        });
    }

    /// <summary>A point object at a position in the car's frame (relative to where the car starts).</summary>
    public GameObject PointAt(Vector3 local, string name = "Point")
    {
        GameObject? go = null;
        Ctx.Lifecycle.Build(() =>
        {
            go = new GameObject(name);
            go.transform.position = Car.transform.TransformPoint(local);
        });
        return go!;
    }

    /// <summary>One frame of one physics step, with the car's velocity set just before it.</summary>
    public void StepAt(Vector3 velocity)
    {
        Body.velocity = velocity;
        Body.angularVelocity = Vector3.Zero;
        Ctx.RunFrame(Step);
    }

    public void StepAt(float forwardSpeed) => StepAt(Car.transform.forward * forwardSpeed);

    /// <summary>Steps at a fixed velocity until <paramref name="seconds"/> of game time have passed.</summary>
    public void HoldFor(float seconds, float forwardSpeed = 0f)
    {
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++) StepAt(forwardSpeed);
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, int layer, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    public void Dispose() => Ctx.Dispose();
}
