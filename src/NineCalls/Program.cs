using NineCalls.Engine;

namespace NineCalls;

public static class Program
{
    public static int Main(string[] args)
    {
        using var ctx = new EngineContext();
        ctx.RunFrames(1);
        return 0;
    }
}
