using NineCalls.Engine;

namespace NineCalls.Bench;

/// <summary>The frame loop's cost per behaviour: many behaviours with an empty per-frame hook run through the real
/// loop, against the same behaviours called from a plain array. The physics step is pushed out of the measured
/// frames (it has its own benchmark, and an empty physics world's step is a fixed cost per frame, not per
/// behaviour); the fixed cost of a whole frame of an empty engine is printed beside it.</summary>
public sealed class LoopBenchmark : IBenchmark
{
    public string Name => "loop";

    sealed class EmptyHook : Behaviour
    {
        protected internal override void Update() { }
    }

    public int Run(string[] args)
    {
        int count = Measure.IntOption(args, "--behaviours", 10_000);
        int frames = Measure.IntOption(args, "--frames", 200);
        int repeats = Measure.IntOption(args, "--repeats", 21);

        using var ctx = new EngineContext();
        var hooks = new Component[count];
        ctx.Lifecycle.Build(() =>
        {
            for (int i = 0; i < count; i++) hooks[i] = new GameObject("b" + i).AddComponent<EmptyHook>();
        });
        ctx.RunFrames(10); // starts and first-frame work out of the way
        ctx.Time.fixedDeltaTime = 1e6f; // no physics step falls inside the measured frames

        using var empty = new EngineContext();
        empty.RunFrames(10);
        var emptyFrame = Measure.Run(() => empty.RunFrames(frames), repeats);
        ctx.MakeCurrent();

        // the baseline gets the same objects, so both walk the same memory
        void Baseline()
        {
            for (int f = 0; f < frames; f++)
            {
                var a = hooks;
                for (int i = 0; i < a.Length; i++) a[i].Update();
            }
        }
        void Loop() => ctx.RunFrames(frames);

        // interleave the two so drift on a noisy machine hits both alike; the ratio is the median of the rounds' ratios
        int rounds = Measure.IntOption(args, "--rounds", 5);
        var ratios = new double[rounds];
        var loopNsRounds = new double[rounds];
        var baseNsRounds = new double[rounds];
        long minBytes = long.MaxValue;
        for (int round = 0; round < rounds; round++)
        {
            var b = Measure.Run(Baseline, repeats);
            var l = Measure.Run(Loop, repeats);
            baseNsRounds[round] = b.MedianNanoseconds / frames / count;
            loopNsRounds[round] = l.MedianNanoseconds / frames / count;
            ratios[round] = loopNsRounds[round] / baseNsRounds[round];
            minBytes = Math.Min(minBytes, l.AllocatedBytes);
        }
        Array.Sort(ratios); Array.Sort(loopNsRounds); Array.Sort(baseNsRounds);
        double ratio = ratios[rounds / 2];
        double loopNs = loopNsRounds[rounds / 2];
        double baseNs = baseNsRounds[rounds / 2];
        double bytesPerFrame = minBytes / (double)frames;

        Console.WriteLine($"behaviours={count} frames={frames} repeats={repeats} rounds={rounds}");
        Console.WriteLine($"round_ratios={string.Join(",", ratios.Select(r => Measure.F(r)))}");
        Console.WriteLine($"loop_ns_per_behaviour={Measure.F(loopNs, 3)} baseline_ns_per_behaviour={Measure.F(baseNs, 3)}");
        Console.WriteLine($"loop_bytes_per_frame={Measure.F(bytesPerFrame, 1)}");
        Console.WriteLine($"empty_engine_frame_us={Measure.F(emptyFrame.MedianNanoseconds / frames / 1000, 1)} (with its physics step; fixed cost per frame)");
        Console.WriteLine($"loop ratio={Measure.F(ratio)} bytes={Measure.F(bytesPerFrame, 0)}");
        return 0;
    }
}
