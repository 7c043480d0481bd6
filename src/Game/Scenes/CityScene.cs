using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Platform;
using NineCalls.Game.Player;

namespace NineCalls.Game.Scenes;

/// <summary>Free drive: the city, the player's car at its start, the chase camera and the on-screen controls.
/// The episodes build the same pieces through <see cref="CitySceneParts"/> and add their missions.</summary>
public static class CityScene
{
    [GameScene(33, "City")]
    public static void Build()
    {
        var parts = CitySceneParts.Build(new CityOptions());
        parts.Car.gameObject.AddComponent<FreeDriveHud>();
        Traffic.TrafficSpawner.Populate(parts.City, Traffic.TrafficSpawner.CityDensity);
    }
}

/// <summary>What every city scene has: sky and light, the city, the player's car, the chase camera `mcam` and the canvas `canvass` with the car's controls.</summary>
public sealed class CitySceneParts
{
    public CityKit City = null!;
    public VehicleController Car = null!;
    public Camera Camera = null!;
    public ChaseCamera Chase = null!;
    public GameObject Canvas = null!;
    /// <summary>The corner map, object "maap" (the episodes' `maap` field hides and shows it).</summary>
    public Minimap Map = null!;
    public Light Sun = null!;

    public static readonly Vector4 Sky = new(0.55f, 0.68f, 0.84f, 1);

    /// <summary>Builds the shared pieces; the car starts at <paramref name="startSpot"/> (the layout's "PlayerStart" by default).</summary>
    public static CitySceneParts Build(CityOptions? options = null, string startSpot = "PlayerStart")
    {
        var parts = new CitySceneParts();
        parts.City = CityKit.Build(options);

        var sun = new GameObject("Sun");
        sun.transform.rotation = VectorMath.Euler(50f, -35f, 0f);
        parts.Sun = sun.AddComponent<Light>();
        parts.Sun.type = LightType.Directional;
        parts.Sun.color = new Vector4(1f, 0.94f, 0.84f, 1);
        parts.Sun.intensity = 1.0f;
        RenderSettings.ambientLight = new Vector4(0.46f, 0.48f, 0.54f, 1);
        RenderSettings.fog = true;
        RenderSettings.fogColor = Sky;
        RenderSettings.fogStartDistance = 110f;
        RenderSettings.fogEndDistance = 360f;

        var start = parts.City.Spot(startSpot);
        parts.Car = PlayerCar.Build(start.Position, start.Yaw);

        var cam = new GameObject("mcam");
        parts.Camera = cam.AddComponent<Camera>();
        parts.Camera.fieldOfView = 60f;
        parts.Camera.nearClipPlane = 0.3f;
        parts.Camera.farClipPlane = 380f; // past the fog's end there is nothing left to see
        parts.Camera.backgroundColor = Sky;
        parts.Camera.clearFlags = CameraClearFlags.SolidColor;
        cam.AddComponent<AudioListener>();
        parts.Chase = cam.AddComponent<ChaseCamera>();
        parts.Chase.target = parts.Car.transform;

        parts.Canvas = new GameObject("canvass");
        parts.Canvas.AddComponent<Canvas>();
        parts.Canvas.AddComponent<RectTransform>().Stretch();
        VehicleControllerControls.Build(parts.Canvas.transform, parts.Car);
        parts.Map = Minimap.Create("maap", parts.Car.transform);
        return parts;
    }
}
