using System.Diagnostics;
using NineCalls.Engine;
using NineCalls.Engine.Desktop;
using NineCalls.Game;
using NineCalls.Game.Platform;
using NineCalls.Game.Scenes;

namespace NineCalls.Bench;

/// <summary>The free-drive scene drawn in a real window (1280x720) for a few hundred frames while the car drives down a
/// long street: median and 95th-percentile frame time, and the ratio of the median to a 60 fps frame (16.7 ms).
/// Also how long the city takes to build, cold (first in the process) and warm.</summary>
public sealed class FrameBenchmark : IBenchmark
{
    public string Name => "frame";
    const double BudgetMs = 1000.0 / 60.0;

    public int Run(string[] args)
    {
        int frames = Measure.IntOption(args, "--frames", 400);
        int warmup = Measure.IntOption(args, "--warmup", 60);
        string? shot = null;
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--screenshot") shot = args[i + 1];

        var (cold, warm) = CityBuildTimes();
        Console.WriteLine($"citybuild coldMs={Measure.F(cold, 1)} warmMs={Measure.F(warm, 1)}");
        // what an empty window costs on this machine right now: the floor under every frame figure below
        double empty = EmptyWindowMedian(120);
        Console.WriteLine($"empty window medianMs={Measure.F(empty, 2)}");

        int traffic = Measure.IntOption(args, "--traffic", 0);
        if (traffic > 0) NineCalls.Game.Traffic.TrafficSpawner.CityDensity = traffic;
        using var ctx = new EngineContext(new EngineOptions { Seed = 1 });
        GameBootstrap.Install(ctx, new GameLaunchOptions { NoAds = true });
        string scene = "City";
        for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--scene") scene = args[i + 1];
        ctx.Scenes.LoadScene(scene);

        var times = new List<double>(frames + warmup);
        var worldMs = new List<double>(); var canvasMs = new List<double>(); var presentMs = new List<double>();
        int calls = 0, objects = 0; long verts = 0;
        var clock = Stopwatch.StartNew();
        double last = 0;
        int frame = 0;
        VehicleController? car = null;
        DesktopRunner.Run(ctx, new DesktopOptions { Width = Measure.IntOption(args, "--width", 1280), Height = Measure.IntOption(args, "--height", 720), MaxFrames = frames + warmup, NoAudio = true, ScreenshotPath = shot }, c =>
        {
            double now = clock.Elapsed.TotalMilliseconds;
            if (frame++ > 0) times.Add(now - last);
            last = now;
            if (c.Renderer is RaylibRenderer rr && frame > warmup)
            {
                worldMs.Add(rr.worldMs); canvasMs.Add(rr.canvasMs); presentMs.Add(rr.presentMs);
                calls = rr.drawCalls; objects = rr.drawnObjects; verts = rr.drawnVertices;
            }
            // drive straight down the street so the view keeps changing
            car ??= World.FindObjectOfType<VehicleController>();
            if (car != null)
            {
                car.autopilotActive = true;
                car.SetAutopilotInput(frame < warmup + frames / 2 ? 0.7f : -0.5f, 0f, false);
            }
        });

        if (times.Count <= warmup)
        {
            Console.WriteLine($"frame ratio=0 fps=0 (only {times.Count} frames were drawn)");
            return 1;
        }
        var measured = times.Skip(warmup).OrderBy(t => t).ToArray();
        double median = measured[measured.Length / 2];
        double p95 = measured[(int)(measured.Length * 0.95)];
        double mean = measured.Average();
        Console.WriteLine($"frames={measured.Length} medianMs={Measure.F(median, 2)} p95Ms={Measure.F(p95, 2)} meanMs={Measure.F(mean, 2)} exceptions={ctx.Guard.ExceptionCount}");
        static double Med(List<double> l) { if (l.Count == 0) return 0; l.Sort(); return l[l.Count / 2]; }
        Console.WriteLine($"parts worldMs={Measure.F(Med(worldMs), 2)} canvasMs={Measure.F(Med(canvasMs), 2)} presentMs={Measure.F(Med(presentMs), 2)} drawCalls={calls} objects={objects} vertices={verts}");
        Console.WriteLine($"overEmptyMs={Measure.F(median - empty, 2)} ratioToEmpty={Measure.F(median / Math.Max(empty, 0.001), 2)}");
        Console.WriteLine($"frame ratio={Measure.F(median / BudgetMs, 3)} fps={Measure.F(1000.0 / median, 1)}");
        return 0;
    }

    /// <summary>Median frame time of a window that draws nothing but a camera's clear.</summary>
    static double EmptyWindowMedian(int frames)
    {
        using var ctx = new EngineContext(new EngineOptions { Seed = 1 });
        ctx.Lifecycle.Build(() => new GameObject("Camera").AddComponent<Camera>());
        var times = new List<double>(frames);
        var clock = Stopwatch.StartNew();
        double last = 0;
        int n = 0;
        DesktopRunner.Run(ctx, new DesktopOptions { MaxFrames = frames, NoAudio = true }, _ =>
        {
            double now = clock.Elapsed.TotalMilliseconds;
            if (n++ > 10) times.Add(now - last);
            last = now;
        });
        times.Sort();
        return times.Count == 0 ? 0 : times[times.Count / 2];
    }

    /// <summary>Milliseconds to build the default city: the first build in this process (cold code) and the median of five more.</summary>
    static (double cold, double warm) CityBuildTimes()
    {
        double cold = 0;
        var warm = new List<double>();
        for (int i = 0; i < 6; i++)
        {
            using var ctx = new EngineContext(new EngineOptions { Seed = 1 });
            var sw = Stopwatch.StartNew();
            ctx.Lifecycle.Build(() => CityKit.Build());
            double ms = sw.Elapsed.TotalMilliseconds;
            if (i == 0) cold = ms; else warm.Add(ms);
        }
        warm.Sort();
        return (cold, warm[warm.Count / 2]);
    }
}
