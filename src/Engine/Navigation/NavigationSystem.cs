namespace NineCalls.Engine;

/// <summary>The walkable area of the scene and the agents on it; moves every enabled agent once per frame,
/// each on its own (no agent looks at the others, so the cost grows with the number of agents, not its square).</summary>
public sealed class NavigationSystem
{
    readonly EngineContext ctx;
    readonly SlotList<NavMeshAgent> agents = new();

    internal NavigationSystem(EngineContext ctx) { this.ctx = ctx; }

    /// <summary>The area agents path over: the last one switched on.</summary>
    public NavMeshArea? ActiveArea { get; private set; }
    public int AgentCount => agents.LiveCount;

    internal void SetArea(NavMeshArea area) => ActiveArea = area;

    internal void ClearArea(NavMeshArea area)
    {
        if (ActiveArea == area) ActiveArea = null;
    }

    internal void Add(NavMeshAgent a) => agents.Add(a, ref a.systemSlot);
    internal void Remove(NavMeshAgent a) => agents.Remove(ref a.systemSlot);

    internal void Tick()
    {
        float dt = ctx.Time.frameDeltaTime;
        int n = agents.Count;
        for (int i = 0; i < n; i++)
        {
            var a = agents[i];
            if (a == null || a.lifeState == LifeState.Destroyed) continue;
            try { a.Tick(dt); }
            catch (Exception e) { ctx.Guard.Report(a, "agent update", e); }
        }
        agents.Compact(static (a, slot) => a.systemSlot = slot);
    }
}
