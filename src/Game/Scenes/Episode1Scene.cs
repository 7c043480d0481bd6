using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Missions;
using NineCalls.Game.Platform;
using NineCalls.Game.Props;

namespace NineCalls.Game.Scenes;

/// <summary>Episode 1 "Seven Thirty": from the start by the plaza to the bay outside the bank (three blocks,
/// about 270 m: under a minute at town speed against a three-minute clock), park for 5 s, and the police car
/// rams the player's car in the slow-motion cut. Police checkpoints (zones tagged "fail") close the roads
/// one takes on missing a turn.</summary>
public static class Episode1Scene
{
    public const string TargetSpot = "Bank";
    /// <summary>Morning traffic: enough to steer around, few enough that the bay stays free.</summary>
    public const int TrafficCars = 24;

    [GameScene(1, "Episode1")]
    public static void Build()
    {
        var parts = CitySceneParts.Build(new CityOptions());
        var city = parts.City;
        var car = parts.Car.gameObject;

        var zone = city.PlaceZone(TargetSpot, "target", "ParkingBay");
        var marker = zone.AddComponent<MinimapMarker>();
        marker.icon = MinimapIcon.Target;
        marker.color = Episode1Ui.Green;
        marker.pulse = true;
        var objective = zone.AddComponent<AutopilotObjective>();
        objective.mode = AutopilotMode.ReachAndHold;
        objective.halfExtents = new Vector2(CityKit.DefaultZoneSize.X / 2, CityKit.DefaultZoneSize.Z / 2);

        foreach (var (position, yaw) in CheckpointPlaces(city.Layout)) PlaceCheckpoint(city, position, yaw);

        var police = Episode1Police.Build(city, TargetSpot);
        Traffic.TrafficSpawner.Populate(city, TrafficCars);
        var scam = BuildSceneCamera(city.Spot(TargetSpot));
        var map = parts.Map;
        map.corner = new Vector2(0f, 1f);   // top left: the pause button sits top right
        var ui = Episode1Ui.Build(parts.Canvas.transform);
        var sounds = BuildSounds();

        var manager = new Scene1Manager
        {
            startpanel = ui.startpanel,
            gameoverpanel = ui.gameoverpanel,
            blackout = ui.blackout,
            mcam = parts.Camera.gameObject,
            scam = scam,
            police = police,
            gamecompletepanel = ui.gamecompletepanel,
            canvass = parts.Canvas,
            maap = map.gameObject,
            parkLabel = ui.parkLabel,
            LoadingPanel = ui.LoadingPanel,
            clockPanel = ui.clockPanel,
            pausePanel = ui.pausePanel,
            clock = ui.clock,
            parked = ui.parked,
            sounds = sounds,
        };
        car.AddComponent(manager);
        ui.Connect(manager);
        car.AddComponent<MissionPauseKey>();
        var hint = ui.distance.gameObject.AddComponent<Episode1DistanceHint>();
        hint.car = car.transform;
        hint.zone = zone.transform;
        hint.label = ui.distance;

        var blast = new GameObject("BlastTemplate");
        blast.SetActive(false);
        car.AddComponent(new triggers
        {
            mcam = parts.Camera.gameObject,
            scam = scam,
            canvass = parts.Canvas,
            maap = map.gameObject,
            BlastCar = blast,
            sounds = new[] { sounds[3], sounds[4] },
        });
    }

    /// <summary>The roads one takes by missing a turn on the way: straight on past the first turn, and
    /// straight on past the second.</summary>
    internal static IEnumerable<(Vector3 position, float yaw)> CheckpointPlaces(CityLayout layout)
    {
        var start = layout.Spot("PlayerStart");
        var goal = layout.Spot(TargetSpot);
        var waypoints = new List<Vector3>();
        layout.FindRoute(start.Position, Vector3.Transform(Vector3.UnitZ, CityKit.YawRotation(start.Yaw)), goal.Position, waypoints);
        // a turn: a lane end followed by an exit point that leaves the junction another way
        for (int k = 0; k + 1 < waypoints.Count; k++)
        {
            var junction = layout.NearestJunction(waypoints[k]);
            if (Vector3.Distance(junction.Position, waypoints[k]) > layout.Pitch * 0.3f) continue;
            var incoming = AutopilotDriver.FlatDirection(waypoints[k] - (k == 0 ? start.Position : waypoints[k - 1]));
            var outgoing = AutopilotDriver.FlatDirection(waypoints[k + 1] - waypoints[k]);
            if (Vector3.Dot(incoming, outgoing) > 0.7f) continue;
            foreach (var exit in junction.Exits)
            {
                var d = exit.Direction.Vector();
                if (Vector3.Dot(d, incoming) < 0.9f) continue;   // the way straight on
                yield return (junction.Position + d * layout.Pitch * 0.45f, exit.Direction.Yaw());
            }
        }
    }

    static void PlaceCheckpoint(CityKit city, Vector3 position, float yaw)
    {
        float road = city.Layout.Options.RoadWidth;
        var zone = city.PlaceZone(position, yaw, "fail", "PoliceCheckpoint", new Vector3(road, 3f, 3f), new Vector4(0.95f, 0.15f, 0.1f, 0.5f));
        var q = CityKit.YawRotation(yaw);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var ahead = Vector3.Transform(Vector3.UnitZ, q);
        // barriers at the kerbs and a row of cones across: plain to see, but nothing to crash into before the zone
        city.PlaceProp(CityPropKind.Barrier, position + right * (road / 2 - 0.6f) + ahead * 2.5f, yaw + 90f);
        city.PlaceProp(CityPropKind.Barrier, position - right * (road / 2 - 0.6f) + ahead * 2.5f, yaw + 90f);
        var marker = zone.AddComponent<MinimapMarker>();
        marker.icon = MinimapIcon.Police;
        marker.color = new Vector4(0.95f, 0.2f, 0.15f, 1f);
    }

    /// <summary>The cut-scene camera: across the road ahead of the bay, looking back down the lane the police car comes along.</summary>
    static GameObject BuildSceneCamera(CitySpot spot)
    {
        var q = CityKit.YawRotation(spot.Yaw);
        var ahead = Vector3.Transform(Vector3.UnitZ, q);
        var right = Vector3.Transform(Vector3.UnitX, q);
        var go = new GameObject("scam");
        go.transform.position = spot.Position + ahead * 13f - right * 6.5f + Vector3.UnitY * 3.2f;
        go.transform.LookAt(spot.Position - ahead * 5f + Vector3.UnitY * 0.8f);
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = 52f;
        cam.depth = 1f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 400f;
        cam.backgroundColor = CitySceneParts.Sky;
        cam.clearFlags = CameraClearFlags.SolidColor;
        go.SetActive(false);
        return go;
    }

    /// <summary>Sound slots: 1 the city around, 3 the cut-scene music, 4 the driving music, 5 the game-over sting.</summary>
    static GameObject?[] BuildSounds()
    {
        var slots = new GameObject?[6];
        slots[1] = Sound("Sound1_City", Episode1Sounds.CityAmbience, loop: true, volume: 0.35f, active: true);
        slots[3] = Sound("Sound3_CutScene", Episode1Sounds.CutSceneMusic, loop: true, volume: 0.6f, active: false);
        slots[4] = Sound("Sound4_Drive", Episode1Sounds.DrivingMusic, loop: true, volume: 0.45f, active: true);
        slots[5] = Sound("Sound5_GameOver", Episode1Sounds.GameOverSting, loop: false, volume: 0.8f, active: false);
        return slots;
    }

    static GameObject Sound(string name, AudioClip clip, bool loop, float volume, bool active)
    {
        var go = new GameObject(name);
        var source = go.AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        source.volume = volume;
        source.playOnAwake = true;
        go.SetActive(active);
        return go;
    }
}
