using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Traffic;

namespace NineCalls.Game.Platform;

/// <summary>Makes a mission car that follows a route: a traffic car's body and wheels with a <see cref="RouteDriver"/>
/// instead of the traffic driver.</summary>
public static class RouteDriverCar
{
    public static RouteDriver Build(string name, Vector3 position, Quaternion rotation, Transform[] route, float speed,
        TrafficCarSpec? carSpec = null)
    {
        var car = TrafficCarRig.BuildChassis(name, position, rotation, carSpec ?? new TrafficCarSpec());
        var driver = car.Root.AddComponent<RouteDriver>();
        (driver.WheelFL, driver.WheelFR, driver.WheelRL, driver.WheelRR) = (car.FL, car.FR, car.RL, car.RR);
        driver.SetRoute(route, speed);
        car.HeadLights.SetActive(true);
        return driver;
    }
}
