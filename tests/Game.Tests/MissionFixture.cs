/*
 * Sets up a small Episode 1 world for the mission tests. The constructor prepares preferences,
 * engine, ads host and bridge, registers the scenes, loads the episode and runs one frame. Loading
 * calls Build, which fills `car` and `manager`, so both are ready once the constructor returns.
 * Tests then add zones, move the car and step `ctx` themselves, and disposing the fixture disposes
 * the context.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Missions;
using NineCalls.Game.Platform;
using NineCalls.Game.Shell;

namespace NineCalls.Game.Tests;

/// <summary>The smallest Episode 1 a test needs: the player's car with its controller and every designer
/// reference as a plain object, a bridge with a recording host, and a menu scene at build index 0.</summary>
public sealed class MissionFixture : IDisposable
{
    public readonly EngineContext ctx;
    public readonly AdsTestHost host;
    public readonly RecordingPrefs prefs;
    public Scene1Manager manager = null!;
    public GameObject car = null!;

    /// <summary>
    /// A negative storedEpisode leaves the "Episode" key unset, as for a new player; zero or more
    /// is stored before the engine starts.
    /// </summary>
    public MissionFixture(int buildIndex = 1, int storedEpisode = -1, ulong seed = 1)
    {
        prefs = new RecordingPrefs();
        if (storedEpisode >= 0) prefs.SetInt("Episode", storedEpisode);
        // The list of writes is emptied after the preparation, so a test sees only what the game
        // itself writes.
        prefs.Writes.Clear();
        ctx = new EngineContext(new EngineOptions { Prefs = prefs, Seed = seed });
        host = AdsTestHost.Install(ctx);
        var bridge = new GameObject("AdsManager");
        bridge.AddComponent<AdsManager>();
        // The bridge is created before the episode loads and must outlive that change of scene.
        World.DontDestroyOnLoad(bridge);
        ctx.Scenes.Register(0, "Menu", () => new GameObject("MenuRoot"));
        ctx.Scenes.Register(buildIndex, "Episode" + buildIndex, Build);
        ctx.Scenes.LoadScene(buildIndex);
        ctx.RunFrames(1);
    }

    /// <summary>
    /// The index is the slot number in manager.sounds. An empty name leaves the slot null, so slots
    /// 0 and 2 hold no object.
    /// </summary>
    public static readonly string[] SlotNames = { "", "City ambience", "", "Cut-scene music", "Driving music", "Game-over sting" };

    void Build()
    {
        car = new GameObject("PlayerCar") { tag = "Player" };
        car.transform.position = new Vector3(0f, 1f, 0f);
        var body = car.AddComponent<Rigidbody>();
        // The scene has no ground, so with gravity on the car would fall out of any zone it is
        // placed in.
        body.useGravity = false;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.2f);
        var vehicle = car.AddComponent<VehicleController>();
        var engineSound = new GameObject("EngineSound");
        engineSound.transform.SetParent(car.transform);
        vehicle.engineAudio = engineSound.AddComponent<AudioSource>();

        // The controller is made first and attached to the car only at the end of Build, so its
        // references are all in place by the time it joins the scene.
        manager = new Scene1Manager();
        manager.startpanel = Obj("StartPanel");
        manager.gameoverpanel = Obj("GameOverPanel", false);
        manager.blackout = Obj("Blackout", false);
        manager.mcam = Obj("mcam");
        manager.scam = Obj("scam", false);
        manager.police = Obj("Police", false);
        manager.gamecompletepanel = Obj("CompletePanel", false);
        manager.canvass = Obj("Canvas");
        manager.maap = Obj("Minimap");
        manager.parkLabel = Obj("ParkLabel", false);
        manager.LoadingPanel = Obj("LoadingPanel", false);
        manager.clockPanel = Obj("ClockPanel");
        manager.pausePanel = Obj("PausePanel", false);
        // The clock text sits on the clock panel and the fill image on the park label, so hiding
        // either object hides its content too.
        manager.clock = manager.clockPanel.AddComponent<Text>();
        manager.parked = manager.parkLabel.AddComponent<Image>();
        manager.sounds = new GameObject?[6];
        // Only the ambience and the driving music, slots 1 and 4, start active; the other filled
        // slots wait for the game to switch them on.
        for (int i = 0; i < SlotNames.Length; i++)
            if (SlotNames[i].Length > 0) manager.sounds[i] = Obj(SlotNames[i], i is 1 or 4);
        car.AddComponent(manager);
    }

    static GameObject Obj(string name, bool active = true)
    {
        var go = new GameObject(name);
        go.SetActive(active);
        return go;
    }

    /// <summary>A parking zone tagged "target" standing at <paramref name="at"/> (away from the car).</summary>
    public GameObject AddZone(Vector3 at)
    {
        GameObject zone = null!;
        ctx.Lifecycle.Build(() =>
        {
            zone = new GameObject("ParkingZone") { tag = "target" };
            zone.transform.position = at;
            var box = zone.AddComponent<BoxCollider>();
            // As a trigger the box reports the car without pushing it. Its 5 by 8 m leave room
            // around the car's 1.8 by 4.2 m.
            box.isTrigger = true;
            box.size = new Vector3(5f, 3f, 8f);
        });
        return zone;
    }

    /// <summary>Puts the car at <paramref name="p"/> at rest.</summary>
    public void PutCar(Vector3 p)
    {
        car.transform.position = p;
        // Clearing the velocity keeps the car from drifting out of a zone while the stay is
        // counted.
        car.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
    }

    /// <summary>
    /// Tells whether a sound slot is switched on. Valid for slots 1, 3, 4 and 5; the null slots 0
    /// and 2 would throw.
    /// </summary>
    public bool Slot(int i) => manager.sounds[i]!.activeSelf;

    public void Dispose() => ctx.Dispose();
}
