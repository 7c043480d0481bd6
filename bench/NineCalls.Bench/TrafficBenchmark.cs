/*
 * Prices a physics step of the real traffic cars and then watches how well they drive over a long
 * run. Run either profiles chosen modes through StepCost and returns, or measures 0, 50, 200 and
 * 800 cars, unless told to skip that, and goes on to CityRun. Each measurement builds and disposes
 * its own context, but the TrafficSpawner settings are static and outlive it: StepCost puts
 * DressCars back, while CityRun leaves its density and spec in place. Environment variables turn
 * on extra diagnostics without changing the normal output lines.
 */
using System.Diagnostics;
using NineCalls.Engine;
using NineCalls.Game.Scenes;
using NineCalls.Game.Traffic;

namespace NineCalls.Bench;

/// <summary>Traffic cars with their real components in a city: physics-step cost for 50, 200 and 800 cars (against
/// the same city with no traffic), allocation per step, and a long headless run of the free-drive scene that
/// counts junctions passed, stuck cars and cars lost through the ground.</summary>
public sealed class TrafficBenchmark : IBenchmark
{
    public string Name => "traffic";

    public int Run(string[] args)
    {
        int seconds = Measure.IntOption(args, "--seconds", 300);
        int cityCars = Measure.IntOption(args, "--cars", 100);
        bool skipCost = args.Contains("--no-cost");
        if (args.Contains("--profile"))
        {
            // A mode switches parts of the traffic off, so its time set against "full" shows what
            // those parts cost. StepCost also knows nolooks, nowiring, noyield, nochooser and
            // nosensors; a name it does not know runs as full.
            foreach (var mode in (Environment.GetEnvironmentVariable("TRAFFIC_MODES") ?? "full,noai,noguides,notriggers").Split(','))
            {
                double best = double.MaxValue; long pb = 0;
                int profileCars = Measure.IntOption(args, "--profile-cars", 200);
                // Keeps the fastest of three fresh runs, as interference can only add time. The
                // byte count is that of the last run, not of the fastest.
                for (int r = 0; r < 3; r++) best = Math.Min(best, StepCost(profileCars, out pb, mode));
                Console.WriteLine($"profile mode={mode} ms={Measure.F(best, 3)} bytes={pb}");
            }
            return 0;
        }

        // With --no-cost these stay 0 and appear as 0 in the summary line.
        double per50 = 0, per800 = 0, ms200 = 0;
        long bytes = 0;
        if (!skipCost)
        {
            // The same city with no cars, subtracted below to leave the cost of traffic alone.
            double baseline = StepCost(0, out _);
            Console.WriteLine($"cars=0 ms={Measure.F(baseline, 3)}");
            foreach (int n in new[] { 50, 200, 800 })
            {
                double ms = StepCost(n, out long b);
                // Microseconds per car above the empty city: 3 ms with 200 cars over a baseline of
                // 1 ms gives 2 / 200 * 1000 = 10.
                double perCar = (ms - baseline) / n * 1000.0;
                Console.WriteLine($"cars={n} ms={Measure.F(ms, 3)} perCarUs={Measure.F(perCar, 2)} bytesPerStep={b}");
                if (n == 50) per50 = perCar;
                if (n == 200) ms200 = ms;
                if (n == 800) per800 = perCar;
                bytes = Math.Max(bytes, b);
            }
        }

        var run = CityRun(cityCars, seconds);
        Console.WriteLine($"city cars={cityCars} seconds={seconds} junctionsPerCar={Measure.F(run.junctionsPerCar)} " +
                          $"minJunctions={run.minJunctions} stuck={run.stuck} stuckPercent={Measure.F(run.stuckPercent, 1)} fell={run.fell} " +
                          $"respawns={run.respawns} exceptions={run.exceptions} wallSeconds={Measure.F(run.wall, 1)}");
        // How per-car cost changes from 50 to 800 cars, near 1 when it stays level. It is 0 when
        // the cost part was skipped or the 50-car figure was not positive.
        double ratio = per50 > 0 ? per800 / per50 : 0;
        Console.WriteLine($"traffic ratio={Measure.F(ratio)} ms200={Measure.F(ms200, 3)} bytes={bytes} junctions={Measure.F(run.junctionsPerCar)} stuck={Measure.F(run.stuckPercent, 1)}");
        return 0;
    }

    /// <summary>Median milliseconds of one physics step (one 0.02 s frame) with <paramref name="cars"/> traffic cars driving.</summary>
    static double StepCost(int cars, out long bytesPerStep, string mode = "full")
    {
        using var ctx = new EngineContext(new EngineOptions { Seed = 11 });
        ctx.Time.fixedDeltaTime = 0.02f;
        ctx.Lifecycle.Build(() =>
        {
            var kit = CityKit.Build(new CityOptions { BlocksX = 10, BlocksZ = 10, Visuals = false });
            // A static switch read while cars are being made, so it is set before Populate and
            // restored straight after; otherwise later runs in this process would inherit it.
            TrafficSpawner.DressCars = mode != "nolooks";
            if (cars > 0) TrafficSpawner.Populate(kit, cars);
            TrafficSpawner.DressCars = true;
        });
        for (int i = 0; i < 300; i++) ctx.RunFrame(0.02f); // settle and get going
        // Parts are switched off only after the 300 frames above, so each mode starts from traffic
        // already moving under its full set of components. Here the whole object holding the
        // trigger is deactivated, not just its collider: noguides takes those with a
        // TrafficLaneGuide, notriggers every trigger box.
        if (mode is "noguides" or "notriggers")
            foreach (var box in World.FindObjectsOfType<BoxCollider>())
                if (box.isTrigger && (mode == "notriggers" || box.GetComponent<TrafficLaneGuide>() != null)) box.gameObject.SetActive(false);
        if (mode is "nowiring" or "noyield" or "nochooser")
            foreach (var car in World.FindObjectsOfType<TrafficAIRealistic_new>())
            {
                if (mode == "nowiring") car.GetComponent<TrafficIndicatorWiring>()!.enabled = false;
                if (mode == "noyield") car.GetComponent<TrafficYield>()!.enabled = false;
                if (mode == "nochooser") car.GetComponent<new_AI_robber>()!.enabled = false;
            }
        // noai stops three of the components that drive a car but leaves its body and wheels to
        // the physics. nosensors keeps the driving code running with rays cut to 0.001, so the
        // casts still happen but reach almost nothing.
        if (mode is "noai" or "nosensors")
            foreach (var car in World.FindObjectsOfType<TrafficAIRealistic_new>())
            {
                if (mode == "noai") { car.enabled = false; car.GetComponent<new_AI_robber>()!.enabled = false; car.GetComponent<TrafficIndicatorWiring>()!.enabled = false; }
                else car.sensorLength = 0.001f;
            }
        if (Environment.GetEnvironmentVariable("TRAFFIC_RAYALLOC") == "1")
        {
            var carsNow = World.FindObjectsOfType<TrafficAIRealistic_new>();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int hits = 0;
            for (int k = 0; k < 20; k++)
                foreach (var car in carsNow)
                    foreach (var o in new[] { car.front_mid }) if (Physics.Raycast(o.position, o.forward, out RaycastHit h, car.sensorLength)) hits++;
            // The inner loop makes a one-element array per car and pass, which takes 32 bytes on a
            // 64-bit runtime (24 of overhead, 8 for the reference). Subtracting them leaves the
            // bytes of the raycasts.
            Console.WriteLine($"rays={20 * carsNow.Length} hits={hits} bytes={GC.GetAllocatedBytesForCurrentThread() - before - 20 * carsNow.Length * 32}");
            before = GC.GetAllocatedBytesForCurrentThread();
            for (int k = 0; k < 20; k++) foreach (var car in carsNow) { car.BrakeLights.SetActive(true); car.BrakeLights.SetActive(false); }
            Console.WriteLine($"lights toggles={40 * carsNow.Length} bytes={GC.GetAllocatedBytesForCurrentThread() - before}");
        }
        const int steps = 50;
        // Sampling runs extra frames before the timing below, 2000 by default or 40 seconds of
        // game time, so the timed traffic is further along than in a run without it.
        if (Environment.GetEnvironmentVariable("TRAFFIC_ALLOCS") == "1")
        {
            using var sampler = new AllocationSampler();
            sampler.Start();
            int frames = int.Parse(Environment.GetEnvironmentVariable("TRAFFIC_ALLOC_FRAMES") ?? "2000");
            for (int i = 0; i < frames; i++) ctx.RunFrame(0.02f);
            sampler.Stop();
            sampler.Print(Console.Out);
        }
        // One sample covers 50 frames, so time and bytes are both divided by steps to give one
        // frame.
        var sample = Measure.Run(() => { for (int i = 0; i < steps; i++) ctx.RunFrame(0.02f); }, repeats: 11, warmup: 2);
        bytesPerStep = sample.AllocatedBytes / steps;
        return sample.Milliseconds / steps;
    }

    /// <summary>
    /// stuckPercent runs from 0 to 100, and wall is real seconds, scene loading included.
    /// </summary>
    record struct CityResult(double junctionsPerCar, int minJunctions, int stuck, double stuckPercent, int fell, int respawns, int exceptions, double wall);

    /// <summary>The free-drive scene with <paramref name="cars"/> traffic cars for <paramref name="seconds"/> of game time.
    /// Stuck cars are not put back during this run, so the stuck count is what the driving itself leaves.</summary>
    static CityResult CityRun(int cars, int seconds)
    {
        // The seed is taken from the whole command line, as Run does not pass its arguments down.
        using var ctx = new EngineContext(new EngineOptions { Seed = (ulong)Measure.IntOption(Environment.GetCommandLineArgs(), "--seed", 5) });
        SceneCatalog.RegisterAll(ctx.Scenes);
        TrafficSpawner.CityDensity = cars;
        var tune = Environment.GetEnvironmentVariable("TRAFFIC_TUNE");
        // Expects field=value pairs split by commas, with a dot as decimal mark whatever the
        // system culture. Names must match public fields of TrafficCarSpec exactly; an unknown one
        // throws.
        if (!string.IsNullOrEmpty(tune))
        {
            var carSpec = new TrafficCarSpec();
            foreach (var kv in tune.Split(','))
            {
                var parts = kv.Split('=');
                typeof(TrafficCarSpec).GetField(parts[0])!.SetValue(carSpec, float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
            }
            TrafficSpawner.CitySpec = carSpec;
        }
        var wall = Stopwatch.StartNew();
        ctx.Scenes.LoadScene("City");
        ctx.RunFrame(EngineContext.HeadlessFrame);
        // Looked up only after the scene has loaded and run one frame. Without a spawner there is
        // nothing to measure, so the run stops with an exception.
        var spawner = World.FindObjectOfType<TrafficSpawner>() ?? throw new InvalidOperationException("The City scene has no traffic.");
        spawner.respawnStuck = false;
        bool debug = Environment.GetEnvironmentVariable("TRAFFIC_DEBUG") == "1";
        var layout = spawner.city!;
        var offRoad = new HashSet<TrafficAIRealistic_new>();
        var trail = new Dictionary<TrafficAIRealistic_new, Queue<string>>();
        int printed = 0;
        for (int t = 0; t < seconds; t++)
        {
            // Normally each pass just runs one second of game time. Everything below in the loop
            // is tracing for TRAFFIC_DEBUG=1.
            if (!debug) { ctx.RunSeconds(1f); continue; }
            if (t % 10 == 0)
            {
                float sum = 0; int slow = 0;
                foreach (var car in spawner.Cars) { float v = car.GetComponent<Rigidbody>()!.velocity.Length(); sum += v; if (v < 1f) slow++; }
                Console.WriteLine($"t={t} meanSpeed={sum / spawner.Cars.Count:F1} below1={slow} offroadSoFar={offRoad.Count}");
            }
            // Four samples per game second; with 16 lines kept per car, a trail holds its last 4
            // seconds.
            for (int q = 0; q < 4; q++)
            {
                ctx.RunSeconds(0.25f);
                foreach (var car in spawner.Cars)
                {
                    if (!trail.TryGetValue(car, out var tq)) trail[car] = tq = new Queue<string>();
                    var pp = car.transform.position;
                    string seen = "";
                    // Casts the car's three front rays again for the log, giving
                    // name/layer@distance for a hit and a dash for a miss.
                    foreach (var origin in new[] { car.front_mid, car.front_left, car.front_right })
                        seen += Physics.Raycast(origin.position, origin.forward, out RaycastHit hit, car.sensorLength)
                            ? $" {hit.collider.gameObject.name}/{hit.collider.gameObject.layer}@{hit.distance:F1}" : " -";
                    tq.Enqueue($"({pp.X:F1},{pp.Z:F1}) yaw={car.transform.eulerAngles.Y:F0} {car.State} v={car.CurrentSpeed} rev={car.ReverseGear} st={car.WheelFL.steerAngle:F1} av={car.Avoiding} drag={car.GetComponent<Rigidbody>()!.drag:F1} tgt={car.move_to_target?.name} rays:{seen}");
                    if (tq.Count > 16) tq.Dequeue();
                }
            }
            foreach (var car in spawner.Cars)
            {
                // Add returns false for a car already in the set, so a car is reported once, at
                // the first whole-second check that finds it off the road.
                if (layout.IsOnRoad(car.transform.position) || !offRoad.Add(car)) continue;
                var chooser = car.GetComponent<new_AI_robber>()!;
                // Searches the trail text, so it depends on the "rev=" wording written above and
                // covers only the lines still kept.
                bool reversed = trail[car].Any(line => line.Contains("rev=True"));
                Console.WriteLine($"offroad reversed={reversed} t={t} {car.name} at {car.transform.position} fwd={car.transform.forward} state={car.State} v={car.CurrentSpeed} " +
                                  $"target={car.move_to_target?.name}@{car.move_to_target?.transform.position} from={chooser.CurrentJunction?.name}@{chooser.CurrentJunction?.transform.position} side={chooser.LastTurnSide}");
                // The counter rises with each car reported, so just the first few, 4 by default,
                // get their trail printed.
                if (printed++ < int.Parse(Environment.GetEnvironmentVariable("TRAFFIC_TRAILS") ?? "4")) foreach (var line in trail[car]) Console.WriteLine("   " + line);
            }
        }
        int n = spawner.Cars.Count;
        // Stays at int.MaxValue when there are no cars.
        int min = int.MaxValue;
        foreach (var car in spawner.Cars) min = Math.Min(min, car.GetComponent<new_AI_robber>()!.JunctionsPassed);
        int stuck = spawner.StuckCount();
        if (Environment.GetEnvironmentVariable("TRAFFIC_DEBUG") == "1")
            foreach (var car in spawner.Cars)
            {
                var body = car.GetComponent<Rigidbody>()!;
                // Lists cars moving at 1 unit per second or less at the end. It is a separate test
                // from StuckCount, so the two numbers may differ.
                if (body.velocity.Length() > 1f) continue;
                Console.WriteLine($"slow {car.name} at {car.transform.position} state={car.State} v={car.CurrentSpeed} rev={car.ReverseGear} avoid={car.Avoiding} " +
                                  $"target={car.move_to_target?.name}@{car.move_to_target?.transform.position} d={car.Distance} up={car.transform.up.Y:F2} fwd={car.transform.forward}");
            }
        // The cast comes before the division to keep fractions: 250 junctions over 100 cars is
        // 2.5. Max(1, n) makes an empty city give 0 rather than a division by zero.
        return new CityResult((double)spawner.JunctionsPassed() / Math.Max(1, n), min, stuck, 100.0 * stuck / Math.Max(1, n),
            spawner.FellCount(), spawner.Respawns, ctx.Guard.ExceptionCount, wall.Elapsed.TotalSeconds);
    }
}
