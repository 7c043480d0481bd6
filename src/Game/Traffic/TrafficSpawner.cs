using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Scenes;

namespace NineCalls.Game.Traffic;

/// <summary>Puts traffic cars on the city's lanes with their first point set, and quietly puts back cars that
/// fell out of the world or have been stuck for long, somewhere the player cannot see.</summary>
public sealed class TrafficSpawner : Behaviour
{
    /// <summary>How many cars to keep in the city.</summary>
    public int density = 40;
    /// <summary>A car that has not moved for this long is put back elsewhere (when the player cannot see either place).</summary>
    public float respawnStuckSeconds = 25f;
    public bool respawnStuck = true;
    /// <summary>Beyond this distance from the player a car is out of sight.</summary>
    public float hiddenDistance = 75f;
    /// <summary>Below this height a car has fallen out of the world.</summary>
    public float fallHeight = -4f;
    /// <summary>A car counts as stuck once it has moved less than this in <see cref="stuckWindow"/> seconds.</summary>
    public float stuckWindow = 10f;

    public TrafficCarSpec tuning = new();
    public CityLayout? city;

    readonly List<TrafficAIRealistic_new> cars = new();
    readonly List<new_AI_robber> choosers = new();
    readonly List<Rigidbody> bodies = new();
    Vector3[] anchor = Array.Empty<Vector3>();
    float[] stillSince = Array.Empty<float>();
    bool[] everFell = Array.Empty<bool>();
    List<TrafficSlot> slots = new();
    GameObject[] laneEnds = Array.Empty<GameObject>();
    int cursor;
    Transform? player;

    public IReadOnlyList<TrafficAIRealistic_new> Cars => cars;
    public int Respawns { get; private set; }
    public int Falls { get; private set; }

    /// <summary>Cars in the free-drive city; benchmarks and tests may change it before the scene is built.</summary>
    [ThreadStatic] static int cityDensity;
    public static int CityDensity { get => cityDensity > 0 ? cityDensity : 48; set => cityDensity = value; }

    /// <summary>Whether cars get their bodies, wheels and lamps (off only to measure what the looks cost).</summary>
    [ThreadStatic] static bool plainCars;
    public static bool DressCars { get => !plainCars; set => plainCars = !value; }

    /// <summary>The car build the free-drive city's traffic is built with (benchmarks try other tunings through it).</summary>
    [ThreadStatic] static TrafficCarSpec? citySpec;
    public static TrafficCarSpec CitySpec { get => citySpec ??= new TrafficCarSpec(); set => citySpec = value; }

    /// <summary>Builds the traffic of a city made by the kit: <paramref name="count"/> cars on free lane slots.</summary>
    public static TrafficSpawner Populate(CityKit kit, int count, TrafficCarSpec? tuning = null)
    {
        var volumes = kit.JunctionVolumes;
        var occupancy = new TrafficJunctionOccupancy[volumes.Count];
        for (int i = 0; i < volumes.Count; i++)
            occupancy[i] = volumes[i].GetComponent<TrafficJunctionOccupancy>() ?? volumes[i].AddComponent<TrafficJunctionOccupancy>();
        var spawner = Populate(kit.Layout, count, tuning);
        // each lane's end point knows the junction it runs into, so cars can give way there
        var lanes = kit.Layout.Lanes;
        for (int i = 0; i < lanes.Count; i++)
            spawner.laneEnds[i].AddComponent<TrafficLaneEnd>().junction = occupancy[lanes[i].To];
        return spawner;
    }

    /// <summary>Builds the traffic of <paramref name="city"/>: <paramref name="count"/> cars on free lane slots.</summary>
    public static TrafficSpawner Populate(CityLayout city, int count, TrafficCarSpec? tuning = null)
    {
        var go = new GameObject("Traffic");
        var spawner = go.AddComponent<TrafficSpawner>();
        spawner.city = city;
        spawner.density = count;
        spawner.tuning = tuning ?? CitySpec;
        spawner.Place();
        return spawner;
    }

    void Place()
    {
        var layout = city!;
        slots = TrafficSlots.Along(layout);
        laneEnds = TrafficLaneGuides.Build(layout, transform).LaneEnds;
        // a shuffled pick of distinct slots: cars spread over the whole city
        var order = new int[slots.Count];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        for (int i = order.Length - 1; i > 0; i--)
        {
            int j = Random.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        int n = Math.Min(density, slots.Count);
        anchor = new Vector3[n];
        stillSince = new float[n];
        everFell = new bool[n];
        for (int k = 0; k < n; k++)
        {
            var slot = slots[order[k]];
            var carSpec = TrafficCarLooks.Vary(tuning, k);
            var ai = TrafficCarRig.Build($"TrafficCar{k}", slot.Position, VectorMath.Euler(0f, slot.Yaw, 0f), carSpec);
            // cars stay at the top of the scene: every body move then touches only the car's own transforms
            if (DressCars) TrafficCarLooks.Dress(ai, k);
            ai.move_to_target = LaneEnd(slot.Lane);
            cars.Add(ai);
            choosers.Add(ai.GetComponent<new_AI_robber>()!);
            bodies.Add(ai.GetComponent<Rigidbody>()!);
            anchor[k] = slot.Position;
        }
    }

    /// <summary>Where the lane meets its next junction: a fresh car's first point.</summary>
    GameObject LaneEnd(int lane) => laneEnds[lane];

    protected override void Start()
    {
        player = GameObject.FindWithTag("Player")?.transform;
        for (int i = 0; i < stillSince.Length; i++) stillSince[i] = Time.time;
    }

    /// <summary>Looks at about one car in sixty each frame, so every car is checked about once a second.</summary>
    protected override void Update()
    {
        int n = cars.Count;
        if (n == 0) return;
        int batch = Math.Max(1, (n + 59) / 60);
        float now = Time.time;
        for (int b = 0; b < batch; b++)
        {
            cursor = (cursor + 1) % n;
            Check(cursor, now);
        }
    }

    void Check(int i, float now)
    {
        var car = cars[i];
        Vector3 p = car.transform.position;
        if (p.Y < fallHeight || float.IsNaN(p.Y))
        {
            Falls++;
            everFell[i] = true;
            Respawn(i, now);
            return;
        }
        if (Vector3.DistanceSquared(p, anchor[i]) > 2.25f)
        {
            anchor[i] = p;
            stillSince[i] = now;
            return;
        }
        if (respawnStuck && now - stillSince[i] > respawnStuckSeconds && Hidden(p)) Respawn(i, now);
    }

    bool Hidden(Vector3 p) => player == null || Vector3.Distance(player.position, p) > hiddenDistance;

    void Respawn(int i, float now)
    {
        for (int attempt = 0; attempt < 12; attempt++)
        {
            var slot = slots[Random.Range(0, slots.Count)];
            if (!Hidden(slot.Position) || Occupied(slot.Position)) continue;
            var car = cars[i];
            var body = bodies[i];
            car.transform.SetPositionAndRotation(slot.Position, VectorMath.Euler(0f, slot.Yaw, 0f));
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
            car.ResetDriving(LaneEnd(slot.Lane));
            anchor[i] = slot.Position;
            stillSince[i] = now;
            Respawns++;
            return;
        }
    }

    bool Occupied(Vector3 p)
    {
        for (int k = 0; k < cars.Count; k++)
            if (Vector3.DistanceSquared(cars[k].transform.position, p) < 100f) return true;
        return false;
    }

    /// <summary>Junctions chosen at, summed over all cars.</summary>
    public int JunctionsPassed()
    {
        int sum = 0;
        foreach (var c in choosers) sum += c.JunctionsPassed;
        return sum;
    }

    /// <summary>Cars that have not moved 1.5 units in the last <see cref="stuckWindow"/> seconds.</summary>
    public int StuckCount()
    {
        float now = Time.time;
        int stuck = 0;
        for (int i = 0; i < cars.Count; i++)
        {
            if (Vector3.DistanceSquared(cars[i].transform.position, anchor[i]) > 2.25f) continue;
            if (now - stillSince[i] >= stuckWindow) stuck++;
        }
        return stuck;
    }

    /// <summary>Cars that ever went below the ground.</summary>
    public int FellCount()
    {
        int fell = 0;
        foreach (var f in everFell) if (f) fell++;
        return fell;
    }
}
