using NineCalls.Engine;

namespace NineCalls.Game.Traffic;

/// <summary>Pending calls of one method of one component, kept as a queue of due times in scaled game time.
/// Traffic cars schedule the same call on every physics step while they stand or back up; keeping those
/// as due times (instead of one engine scheduled call each) runs them at the same moments with no garbage.
/// Calls are never cancelled: each due time runs once, in order.</summary>
internal sealed class DueTimes
{
    double[] due;
    int head, count;

    /// <param name="capacity">Room before the queue first grows: one call per 0.02 s physics step for 3 s needs about 150.</param>
    public DueTimes(int capacity = 16) { due = new double[Math.Max(1, capacity)]; }

    public int Count => count;

    /// <summary>Adds a call <paramref name="delay"/> seconds after now (the frame's scaled time, as the engine's scheduler does).</summary>
    public void Schedule(float delay) => Add(EngineContext.Current.Time.timeAsDouble + Math.Max(0f, delay));

    public void Add(double at)
    {
        if (count == due.Length) Grow();
        due[(head + count) % due.Length] = at;
        count++;
    }

    /// <summary>Removes one call due at or before <paramref name="now"/>; false when none is due.
    /// Delays are the same for every call of one queue, so due times arrive in order.</summary>
    public bool TakeDue(double now)
    {
        if (count == 0 || due[head] > now) return false;
        head = (head + 1) % due.Length;
        count--;
        return true;
    }

    public void Clear() { head = 0; count = 0; }

    void Grow()
    {
        var bigger = new double[due.Length * 2];
        for (int i = 0; i < count; i++) bigger[i] = due[(head + i) % due.Length];
        due = bigger;
        head = 0;
    }
}
