/*
 * Weighs the engine layer against plain Jitter2 on the same physics work, and checks that a run
 * repeats bit for bit in another process. Run first handles three single-purpose flags; otherwise
 * it calls Cost for an empty world and for three car counts, then compares PoseHash here with the
 * hash of a child process, which comes back into Run through --hash. CarStart, Building, SteerAt
 * and the constants also feed PhysicsBenchmarkPlain, so a change to them moves both sides
 * together. BuildOurs hands out a context that its caller must dispose.
 */
using System.Diagnostics;
using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Bench;

/// <summary>A city-sized physics world: ground, 300 static building boxes and N cars on four wheel colliders with
/// three forward sensor rays each, for N = 50, 200, 800. Milliseconds per physics step through our layer (the
/// engine loop, components, wheel colliders, Physics.Raycast) against plain Jitter2 stepping the same bodies with
/// the same rays cast directly; bytes allocated per step; per-car cost; and a cross-process determinism check.</summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    /// <summary>
    /// Seconds per step. It serves as fixedDeltaTime and as the frame length given to RunFrame, so
    /// a frame is as long as one fixed step; the plain world integrates with it too.
    /// </summary>
    internal const float Step = 0.02f;
    /// <summary>
    /// 150 steps are 3 seconds of simulated time, run untimed so that the cars have dropped onto
    /// their wheels and are rolling before Cost measures.
    /// </summary>
    const int Warmup = 150;
    /// <summary>
    /// Steps timed as one block; Cost divides times and bytes by it to get back to one step.
    /// </summary>
    const int Batch = 5;

    public int Run(string[] args)
    {
        if (args.Contains("--ours-only"))
        {
            // for a profiler: our layer alone, --cars N for --steps K
            using var c = BuildOurs(Measure.IntOption(args, "--cars", 200));
            for (int i = Measure.IntOption(args, "--steps", 3000); i > 0; i--) c.RunFrame(Step);
            return 0;
        }
        if (args.Contains("--plain-only"))
        {
            var pl = new PhysicsBenchmarkPlain(Measure.IntOption(args, "--cars", 200));
            for (int i = Measure.IntOption(args, "--steps", 3000); i > 0; i--) pl.Step();
            return 0;
        }
        // The hash must stay the last line printed in this mode, because HashInChildProcess takes
        // the last line of the child's output as its answer.
        if (args.Contains("--hash")) { Console.WriteLine(PoseHash(Measure.IntOption(args, "--steps", 2000))); return 0; }
        int repeats = Measure.IntOption(args, "--repeats", 101);

        // With no cars only the ground and buildings remain. This floor is subtracted below, so
        // the per-car figures leave out the fixed cost of the world.
        var (oursBase, plainBase, _, _) = Cost(0, repeats);
        Console.WriteLine($"cars=0 oursMs={Measure.F(oursBase, 3)} plainMs={Measure.F(plainBase, 3)}");
        double ratio200 = 0, ms200 = 0, per50 = 0, per800 = 0;
        long worstBytes = 0;
        foreach (int n in new[] { 50, 200, 800 })
        {
            var (ours, plain, ratio, bytes) = Cost(n, repeats);
            // Milliseconds above the floor, shared among the cars and turned into microseconds:
            // 2.2 ms with 200 cars over a floor of 0.2 ms gives 2.0 / 200 * 1000 = 10.
            double perCar = (ours - oursBase) / n * 1000.0;
            double plainPerCar = (plain - plainBase) / n * 1000.0;
            Console.WriteLine($"cars={n} oursMs={Measure.F(ours, 3)} plainMs={Measure.F(plain, 3)} ratio={Measure.F(ratio)} " +
                              $"bytesPerStep={bytes} perCarUs={Measure.F(perCar)} plainPerCarUs={Measure.F(plainPerCar)}");
            if (n == 50) per50 = perCar;
            if (n == 200) { ratio200 = ratio; ms200 = ours; }
            if (n == 800) per800 = perCar;
            worstBytes = Math.Max(worstBytes, bytes);
        }

        string here = PoseHash(2000);
        string other = HashInChildProcess(2000);
        Console.WriteLine($"determinism steps=2000 hash={here} childProcessHash={other} same={(here == other ? "yes" : "no")}");
        // Per-car cost at 800 cars over that at 50: about 1 means cost grows in line with the car
        // count, more means it grows faster. Timing noise can push per50 to zero or below, and
        // then 0 is reported.
        double scale = per50 > 0 ? per800 / per50 : 0;
        Console.WriteLine($"physics ratio={Measure.F(ratio200)} ms200={Measure.F(ms200, 3)} bytes={worstBytes} scale={Measure.F(scale)}");
        return 0;
    }

    // ---------------- the shared layout ----------------

    /// <summary>Where car <paramref name="i"/> of <paramref name="n"/> starts: lanes 20 units apart along +Z.</summary>
    internal static Vector3 CarStart(int i, int n)
    {
        // The smallest square grid that holds n cars. For n = 50 the side is 8, so car 0 starts at
        // x = -80, z = -80 and car 49 (column 1, row 6) at x = -60, z = 40. The floor of 1 keeps
        // the division valid.
        int side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n)));
        return new Vector3((i % side - side / 2) * 20f, 0.1f, (i / side - side / 2) * 20f);
    }

    /// <summary>Building <paramref name="i"/> of 300: between the lanes, so weaving cars mostly pass them.</summary>
    internal static (Vector3 center, Vector3 size) Building(int i)
    {
        // 20 columns by 15 rows, 40 units apart. Centres lie 10 past a multiple of 40 and reach 3
        // to each side, while cars start on multiples of 20, so no car starts inside a building.
        int col = i % 20, row = i / 20;
        return (new Vector3((col - 10) * 40f + 10f, 10f, (row - 7) * 40f + 10f), new Vector3(6f, 20f, 6f));
    }

    /// <summary>Drive input of car <paramref name="i"/> at step <paramref name="k"/>: full torque, a gentle weave.</summary>
    internal static float SteerAt(int i, long k) => 3f * MathF.Sin(k * 0.03f + i * 0.7f);
    /// <summary>
    /// Given to each of the two rear wheels. The plain world divides it by 0.35 to get a force.
    /// </summary>
    internal const float Torque = 500f;
    internal const float SensorLength = 12f;

    // ---------------- our layer ----------------

    sealed class BenchDriver : Behaviour
    {
        /// <summary>
        /// Order matters: 0 and 1 steer, 2 and 3 drive. BuildCar fills both arrays after adding the
        /// component, and FixedUpdate reads them unchecked, so they must be set before the first
        /// step.
        /// </summary>
        public WheelCollider[] wheels = null!;
        public Transform[] sensors = null!;
        public int index;
        public int hits;

        protected internal override void FixedUpdate()
        {
            // The step count is the clock for the weave, so steering depends on the step and the
            // car index and not on real time; the determinism check rests on this.
            long k = EngineContext.Current.Physics.StepCount;
            float steer = SteerAt(index, k);
            wheels[0].steerAngle = steer;
            wheels[1].steerAngle = steer;
            wheels[2].motorTorque = Torque;
            wheels[3].motorTorque = Torque;
            for (int s = 0; s < sensors.Length; s++)
            {
                var t = sensors[s];
                if (Engine.Physics.Raycast(t.position, t.forward, out _, SensorLength)) hits++;
            }
        }
    }

    internal static EngineContext BuildOurs(int cars)
    {
        var ctx = new EngineContext(new EngineOptions { Seed = 5 });
        ctx.Time.fixedDeltaTime = Step;
        ctx.Lifecycle.Build(() =>
        {
            var ground = new GameObject("ground");
            // The slab is 1 thick, so a centre at -0.5 puts its top at y = 0.
            ground.transform.position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().size = new Vector3(3000, 1, 3000);
            for (int i = 0; i < 300; i++)
            {
                var (c, s) = Building(i);
                var b = new GameObject("building") { layer = 9 };
                b.transform.position = c;
                b.AddComponent<BoxCollider>().size = s;
            }
            for (int i = 0; i < cars; i++) BuildCar(i, CarStart(i, cars));
        });
        return ctx;
    }

    static void BuildCar(int index, Vector3 at)
    {
        var root = new GameObject("car");
        root.transform.position = at;
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0, 0.8f, 0);
        box.size = new Vector3(1.8f, 0.9f, 4.2f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        rb.drag = 0.3f;
        rb.centerOfMass = new Vector3(0, 0.35f, 0);
        var wheels = new WheelCollider[4];
        // Front pair first, then rear pair, as BenchDriver expects and as wheelSpots in the plain
        // world repeats.
        var spots = new[] { new Vector3(-0.8f, 0.5f, 1.4f), new Vector3(0.8f, 0.5f, 1.4f), new Vector3(-0.8f, 0.5f, -1.4f), new Vector3(0.8f, 0.5f, -1.4f) };
        for (int w = 0; w < 4; w++)
        {
            var go = new GameObject("wheel");
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = spots[w];
            wheels[w] = go.AddComponent<WheelCollider>();
        }
        var sensors = new Transform[3];
        for (int s = 0; s < 3; s++)
        {
            var go = new GameObject("sensor");
            go.transform.SetParent(root.transform, false);
            // s - 1 runs through -1, 0, 1: the rays start 0.7 apart across the nose and are yawed
            // by -20, 0 and 20 degrees.
            go.transform.localPosition = new Vector3((s - 1) * 0.7f, 0.8f, 2.2f);
            go.transform.localRotation = VectorMath.Euler(0, (s - 1) * 20f, 0);
            sensors[s] = go.transform;
        }
        var d = root.AddComponent<BenchDriver>();
        d.wheels = wheels;
        d.sensors = sensors;
        d.index = index;
    }

    /// <summary>Median milliseconds per step of our layer and of plain Jitter2 with <paramref name="cars"/> cars, measured
    /// in short alternating batches so that a busy machine slows both alike; the median of the batch-by-batch ratios;
    /// and our bytes allocated per step.</summary>
    static (double ours, double plain, double ratio, long bytesPerStep) Cost(int cars, int repeats)
    {
        using var ctx = BuildOurs(cars);
        var plain = new PhysicsBenchmarkPlain(cars);
        for (int i = 0; i < Warmup; i++) { ctx.RunFrame(Step); plain.Step(); }
        var oursTimes = new double[repeats];
        var plainTimes = new double[repeats];
        var bytes = new long[repeats];
        var ratios = new double[repeats];
        for (int r = 0; r < repeats; r++)
        {
            // BenchDriver reads EngineContext.Current, so this context is made current before its
            // frames run.
            ctx.MakeCurrent();
            // Counts this thread alone; anything allocated on another thread would not show in the
            // figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Batch; i++) ctx.RunFrame(Step);
            long t1 = Stopwatch.GetTimestamp();
            bytes[r] = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < Batch; i++) plain.Step();
            long t2 = Stopwatch.GetTimestamp();
            oursTimes[r] = (t1 - t0) * 1000.0 / Stopwatch.Frequency / Batch;
            plainTimes[r] = (t2 - t1) * 1000.0 / Stopwatch.Frequency / Batch;
            // Taken while both times still belong to the same batch. The sorts below order each
            // array by itself and break that pairing.
            ratios[r] = oursTimes[r] / plainTimes[r];
        }
        Array.Sort(oursTimes);
        Array.Sort(plainTimes);
        Array.Sort(bytes);
        Array.Sort(ratios);
        // Index 50 of 101 is the true median; an even count gives the upper of the two middle
        // values. The byte division drops fractions, so under 5 bytes per batch reads as 0.
        return (oursTimes[repeats / 2], plainTimes[repeats / 2], ratios[repeats / 2], bytes[repeats / 2] / Batch);
    }

    // ---------------- determinism across processes ----------------

    static string PoseHash(int steps)
    {
        using var ctx = BuildOurs(50);
        for (int i = 0; i < steps; i++) ctx.RunFrame(Step);
        ulong h = 14695981039346656037UL;
        // Each value is mixed into the running hash, so order counts as much as content: both
        // processes must list the bodies in the same order to agree.
        foreach (var rb in World.FindObjectsOfType<Rigidbody>())
        {
            var p = rb.transform.position;
            var q = rb.transform.rotation;
            foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W })
            {
                // Hashes the raw bits, so a difference in the last binary digit is enough to
                // change the result.
                h ^= (uint)BitConverter.SingleToInt32Bits(f);
                h *= 1099511628211UL;
            }
        }
        return h.ToString("x16");
    }

    static string HashInChildProcess(int steps)
    {
        // Any exception becomes a "failed:" text, which cannot equal a 16-digit hash, so Run
        // prints same=no instead of stopping.
        try
        {
            var exe = Environment.ProcessPath!;
            var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
            // Under the dotnet host the process path is the host itself, which needs the assembly
            // as its first argument; a program with its own executable does not.
            if (Path.GetFileNameWithoutExtension(exe) == "dotnet") psi.ArgumentList.Add(typeof(PhysicsBenchmark).Assembly.Location);
            psi.ArgumentList.Add("physics");
            psi.ArgumentList.Add("--hash");
            psi.ArgumentList.Add("--steps");
            psi.ArgumentList.Add(steps.ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var p = Process.Start(psi)!;
            // Output is drained before waiting, since a child blocked on a full pipe would never
            // exit. Taking the last line skips the warning that a Debug build prints first.
            var lines = p.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            p.WaitForExit();
            return lines.Length > 0 ? lines[^1] : "none";
        }
        catch (Exception e) { return "failed:" + e.GetType().Name; }
    }
}
