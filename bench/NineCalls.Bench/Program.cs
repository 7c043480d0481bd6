namespace NineCalls.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: NineCalls.Bench NAME");
        return 2;
    }
}
