using NineCalls.Engine;

namespace NineCalls.Bench;

/// <summary>The frame loop's cost per behaviour: many behaviours with an empty per-frame hook run through the real
/// loop, against the same behaviours called from a plain array.</summary>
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

        // interleave the two so drift on a noisy machine hits both alike
        var loopSamples = new List<Sample>();
        var baseSamples = new List<Sample>();
        for (int round = 0; round < 3; round++)
        {
            baseSamples.Add(Measure.Run(Baseline, repeats));
            loopSamples.Add(Measure.Run(Loop, repeats));
        }
        double baseNs = baseSamples.Min(s => s.MedianNanoseconds) / frames / count;
        double loopNs = loopSamples.Min(s => s.MedianNanoseconds) / frames / count;
        double bytesPerFrame = loopSamples.Min(s => s.AllocatedBytes) / (double)frames;
        double ratio = loopNs / baseNs;

        Console.WriteLine($"behaviours={count} frames={frames} repeats={repeats}");
        Console.WriteLine($"loop_ns_per_behaviour={Measure.F(loopNs, 3)} baseline_ns_per_behaviour={Measure.F(baseNs, 3)}");
        Console.WriteLine($"loop_bytes_per_frame={Measure.F(bytesPerFrame, 1)}");
        Console.WriteLine($"loop ratio={Measure.F(ratio)} bytes={Measure.F(bytesPerFrame, 0)}");
        return 0;
    }
}
