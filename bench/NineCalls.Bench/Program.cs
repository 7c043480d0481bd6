using System.Reflection;

namespace NineCalls.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        var all = Discover();
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            PrintUsage(all);
            return args.Length == 0 ? 2 : 0;
        }
        var bench = all.FirstOrDefault(b => string.Equals(b.Name, args[0], StringComparison.Ordinal));
        if (bench == null)
        {
            Console.Error.WriteLine($"error: no benchmark named '{args[0]}'");
            PrintUsage(all);
            return 2;
        }
#if DEBUG
        Console.WriteLine("warning: a Debug build; run with -c Release for figures that mean something");
#endif
        return bench.Run(args[1..]);
    }

    static List<IBenchmark> Discover()
    {
        var list = new List<IBenchmark>();
        foreach (var t in Assembly.GetExecutingAssembly().GetTypes())
            if (typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) != null)
                list.Add((IBenchmark)Activator.CreateInstance(t)!);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return list;
    }

    static void PrintUsage(List<IBenchmark> all)
    {
        Console.Error.WriteLine("usage: dotnet run -c Release --project bench/NineCalls.Bench -- NAME [options]");
        Console.Error.WriteLine("benchmarks: " + string.Join(", ", all.Select(b => b.Name)));
    }
}
