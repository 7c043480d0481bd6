using NineCalls.Engine;

namespace NineCalls.Game.Platform;

/// <summary>With the autopilot switched on for this launch, every scene's player car gets an
/// <see cref="AutopilotDriver"/> as soon as the scene is built.</summary>
public static class AutopilotInstaller
{
    public static void Install(EngineContext ctx, GameLaunchOptions options)
    {
        if (!options.Autopilot) return;
        ctx.Scenes.SceneLoaded += _ => AttachToPlayerCar(ctx);
    }

    /// <summary>Puts a driver on the car tagged "Player" that has a vehicle controller; false when the scene has none.</summary>
    public static bool AttachToPlayerCar(EngineContext ctx)
    {
        foreach (var car in ctx.Lifecycle.Objects)
        {
            if (car.destroyed || car.tag != "Player") continue;
            if (car.GetComponent<VehicleController>() == null) continue;
            if (car.GetComponent<AutopilotDriver>() == null) car.AddComponent<AutopilotDriver>();
            // a scene with nothing to drive to (free drive) gets a tour of the city
            if (AutopilotObjective.Current == null && World.FindObjectOfType<AutopilotWander>() == null)
            {
                var tour = new GameObject(ctx, "AutopilotTour");
                tour.AddComponent(new AutopilotWander { car = car.transform });
            }
            return true;
        }
        return false;
    }
}
