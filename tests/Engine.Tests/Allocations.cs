namespace NineCalls.Engine.Tests;

static class Allocations
{
    /// <summary>Bytes this thread allocates in the quietest of several windows of work. A real per-frame
    /// allocation shows in every window; the runtime's one-off work (a method moving to its optimised
    /// tier) shows in one at most.</summary>
    public static long SteadyStateBytes(Action window, int windows = 6)
    {
        long least = long.MaxValue;
        for (int i = 0; i < windows && least > 0; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
