using System.Diagnostics;

namespace NineCalls.Bench;

/// <summary>What one measured piece of work cost: the median over repeats.</summary>
public readonly record struct Sample(double MedianNanoseconds, double MinNanoseconds, long AllocatedBytes)
{
    public double Milliseconds => MedianNanoseconds / 1e6;
}

/// <summary>Small timing helpers shared by the benchmarks: warm up, repeat, take the median, count allocations.</summary>
public static class Measure
{
    /// <summary>Runs <paramref name="work"/> unmeasured at least <paramref name="warmup"/> times and for at least
    /// <paramref name="warmupSeconds"/> (so the JIT has finished its tiers), then <paramref name="repeats"/> times; returns the median and fastest duration of one call
    /// and the bytes the calling thread allocated per call (median).</summary>
    public static Sample Run(Action work, int repeats = 15, int warmup = 3, double warmupSeconds = 0.5)
    {
        var warm = Stopwatch.StartNew();
        for (int i = 0; i < warmup || warm.Elapsed.TotalSeconds < warmupSeconds; i++) work();
        var times = new double[repeats];
        var bytes = new long[repeats];
        for (int i = 0; i < repeats; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            work();
            long end = Stopwatch.GetTimestamp();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = (end - start) * 1e9 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        Array.Sort(bytes);
        return new Sample(times[repeats / 2], times[0], bytes[repeats / 2]);
    }

    /// <summary>Reads <c>--name value</c> as an integer from the arguments, or the fallback.</summary>
    public static int IntOption(string[] args, string name, int fallback)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == name && int.TryParse(args[i + 1], out int v)) return v;
        return fallback;
    }

    /// <summary>Formats a number for key=value output with an invariant decimal point.</summary>
    public static string F(double value, int decimals = 2) => value.ToString("F" + decimals, System.Globalization.CultureInfo.InvariantCulture);
}
