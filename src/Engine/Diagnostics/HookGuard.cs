namespace NineCalls.Engine;

/// <summary>Runs one hook call so that an exception ends that call only: it is counted, logged once per
/// site (component and hook) per scene, and the loop goes on.</summary>
public sealed class HookGuard
{
    readonly EngineContext ctx;
    readonly HashSet<(Component, string)> reportedSites = new();

    internal HookGuard(EngineContext ctx) { this.ctx = ctx; }

    /// <summary>Exceptions caught since the engine started.</summary>
    public int ExceptionCount { get; private set; }

    public void Run(Component c, string hook, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Report(c, hook, e); }
    }

    public void Report(Component c, string hook, Exception e)
    {
        ExceptionCount++;
        if (reportedSites.Add((c, hook)))
        {
            string obj = c.lifeState == LifeState.Destroyed ? "(destroyed)" : SafeName(c);
            ctx.Log.Write($"exception in {obj}.{c.GetType().Name}.{hook}: {e.GetType().Name}: {e.Message}");
            ctx.Log.WriteToFileOnly(e.ToString());
        }
    }

    public void Report(string site, Exception e)
    {
        ExceptionCount++;
        ctx.Log.Write($"exception in {site}: {e.GetType().Name}: {e.Message}");
    }

    static string SafeName(Component c)
    {
        try { return c.gameObject.name; } catch { return "?"; }
    }

    internal void ResetSites() => reportedSites.Clear();
}
