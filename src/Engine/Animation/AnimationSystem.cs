namespace NineCalls.Engine;

/// <summary>Advances every enabled animator and legacy clip player once per frame, in the order they were
/// switched on. Runs after the frame's scripts and routines, before cameras (so cameras see posed objects).</summary>
public sealed class AnimationSystem
{
    readonly EngineContext ctx;
    readonly SlotList<Animator> animators = new();
    readonly SlotList<Animation> players = new();

    internal AnimationSystem(EngineContext ctx) { this.ctx = ctx; }

    public int AnimatorCount => animators.LiveCount;
    public int PlayerCount => players.LiveCount;

    internal void Add(Animator a) => animators.Add(a, ref a.systemSlot);
    internal void Remove(Animator a) => animators.Remove(ref a.systemSlot);
    internal void Add(Animation a) => players.Add(a, ref a.systemSlot);
    internal void Remove(Animation a) => players.Remove(ref a.systemSlot);

    internal void Tick()
    {
        int n = animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = animators[i];
            if (a == null || a.lifeState == LifeState.Destroyed) continue;
            try { a.Tick(ctx); }
            catch (Exception e) { ctx.Guard.Report(a, "animator update", e); }
        }
        n = players.Count;
        for (int i = 0; i < n; i++)
        {
            var p = players[i];
            if (p == null || p.lifeState == LifeState.Destroyed) continue;
            try { p.Tick(ctx.Time.frameDeltaTime); }
            catch (Exception e) { ctx.Guard.Report(p, "animation update", e); }
        }
        animators.Compact(static (a, slot) => a.systemSlot = slot);
        players.Compact(static (p, slot) => p.systemSlot = slot);
    }
}

/// <summary>An ordered list whose members know their slot: removal leaves a hole (safe while walking),
/// closed by <see cref="Compact"/>. Adding and removing are O(1); nothing is allocated once it has grown.</summary>
internal sealed class SlotList<T> where T : class
{
    T?[] items = new T?[16];
    int count;
    int live;
    bool holes;

    public int Count => count;
    public int LiveCount => live;
    public T? this[int i] => items[i];

    public void Add(T item, ref int slot)
    {
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        slot = count;
        items[count++] = item;
        live++;
    }

    public void Remove(ref int slot)
    {
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        live--;
        holes = true;
    }

    public void Compact(Action<T, int> moved)
    {
        if (!holes) return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            var it = items[r];
            if (it == null) continue;
            if (w != r) { items[w] = it; moved(it, w); }
            w++;
        }
        for (int i = w; i < count; i++) items[i] = null;
        count = w;
        holes = false;
    }
}
