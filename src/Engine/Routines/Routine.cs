/*
 * Drives iterator-based routines and delayed method calls against the engine's clocks. Start runs
 * a routine to its first wait, Advance records what it waits for, and Resume picks the routines
 * whose wait has ended and advances them again. Schedule queues a call record, and RunDueCalls
 * invokes those whose time has come. Stopping and cancelling only mark entries, because the lists
 * may be in the middle of a walk; later sweeps drop finished routines and recycle call records
 * through a pool.
 */
using System.Collections;

namespace NineCalls.Engine;

/// <summary>A running timed routine: a C# iterator that belongs to a component.</summary>
public sealed class Routine
{
    /// <summary>
    /// The innermost nested iterator is on top; the routine ends once the outermost one has been
    /// popped.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal Component owner = null!;
    internal WaitKind wait;
    /// <summary>
    /// Compared with the scaled or the real clock, depending on wait.
    /// </summary>
    internal double due;
    internal Func<bool>? until;
    internal Routine? awaited;
    public bool isDone { get; internal set; }

    /// <summary>
    /// None lasts until the first yield, and Resume never picks it, so a routine still in its first
    /// step cannot be resumed.
    /// </summary>
    internal enum WaitKind { None, Frame, ScaledTime, RealTime, FixedStep, EndOfFrame, Until, Routine }
}

/// <summary>Timed routines and calls scheduled by method name. Due times are absolute (scaled game time), so nothing drifts.</summary>
public sealed class RoutineScheduler
{
    readonly EngineContext ctx;
    readonly List<Routine> routines = new();
    readonly List<ScheduledCall> calls = new();
    readonly List<Routine> resumeBatch = new();
    readonly List<ScheduledCall> dueCalls = new();
    readonly HashSet<(Type, string)> reportedUnknown = new();
    // a Comparison, not an IComparer: List.Sort wraps an IComparer in a new delegate on every call
    static readonly Comparison<ScheduledCall> byDue = static (a, b) => a.due.CompareTo(b.due);

    internal RoutineScheduler(EngineContext ctx) { this.ctx = ctx; }

    /// <summary>
    /// Both counts include finished or cancelled entries that have not been swept yet.
    /// </summary>
    public int RoutineCount => routines.Count;
    public int ScheduledCallCount => calls.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (owner.lifeState == LifeState.Destroyed)
            throw new InvalidOperationException($"Cannot start a routine on destroyed {owner}.");
        if (!owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on '{owner.gameObject.name}': the object is inactive.");
        var r = new Routine { owner = owner };
        r.stack.Push(body);
        // Counted before Advance, since a body that ends without waiting reaches Finish, which
        // decrements, before Start returns.
        owner.runningRoutines++;
        routines.Add(r);
        Advance(r); // runs up to its first wait at once
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.isDone) return;
        Finish(r);
    }

    internal void StopAll(Component owner)
    {
        // The per-owner count spares components without routines the scan of the whole list.
        if (owner.runningRoutines == 0) return;
        for (int i = 0; i < routines.Count; i++)
            if (routines[i].owner == owner && !routines[i].isDone) Finish(routines[i]);
    }

    void Finish(Routine r)
    {
        r.isDone = true;
        r.owner.runningRoutines--;
        r.stack.Clear();
    }

    /// <summary>Resumes routines waiting on <paramref name="kind"/> (and, for frames, on time and conditions).</summary>
    internal void Resume(Routine.WaitKind kind)
    {
        double scaled = ctx.Time.timeAsDouble;
        double real = ctx.Time.realtimeSinceStartupAsDouble;
        // Ready routines are collected before any of them runs, so steps may add to the list, and
        // a routine started by a step waits for a later Resume. A routine whose awaited routine
        // finishes in this batch is likewise released by a later Frame pass.
        resumeBatch.Clear();
        for (int i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.isDone) continue;
            bool ready = r.wait switch
            {
                Routine.WaitKind.Frame => kind == Routine.WaitKind.Frame,
                Routine.WaitKind.ScaledTime => kind == Routine.WaitKind.Frame && scaled >= r.due,
                Routine.WaitKind.RealTime => kind == Routine.WaitKind.Frame && real >= r.due,
                Routine.WaitKind.FixedStep => kind == Routine.WaitKind.FixedStep,
                Routine.WaitKind.EndOfFrame => kind == Routine.WaitKind.EndOfFrame,
                Routine.WaitKind.Until => kind == Routine.WaitKind.Frame,
                Routine.WaitKind.Routine => kind == Routine.WaitKind.Frame && r.awaited!.isDone,
                _ => false,
            };
            if (ready) resumeBatch.Add(r);
        }
        for (int i = 0; i < resumeBatch.Count; i++)
        {
            var r = resumeBatch[i];
            // An earlier routine in the batch may have stopped this one.
            if (r.isDone) continue;
            // The condition is caller code that may start or stop routines, so it is evaluated
            // here and not during the scan. A false result leaves the wait in place for the next
            // Frame pass.
            if (r.wait == Routine.WaitKind.Until)
            {
                bool ok;
                try { ok = r.until!(); }
                catch (Exception e) { ctx.Guard.Report(r.owner, "routine", e); Finish(r); continue; }
                if (!ok) continue;
            }
            Advance(r);
        }
        // Up to 32 entries, a sweep happens only when the last entry is done: with ten entries, a
        // finished one at index 3 stays, skipped by the scan, until then.
        if (routines.Count > 32 && resumeBatch.Count > 0) routines.RemoveAll(static r => r.isDone);
        else if (routines.Count > 0 && routines[^1].isDone) routines.RemoveAll(static r => r.isDone);
    }

    void Advance(Routine r)
    {
        // Loops until a wait is recorded or the stack is empty. Entering a nested iterator and
        // returning to its parent both happen within the same call, so nesting costs no extra
        // frame.
        while (!r.isDone && r.stack.Count > 0)
        {
            var top = r.stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                ctx.Guard.Report(r.owner, "routine", e);
                Finish(r);
                return;
            }
            if (r.isDone) return; // stopped from inside its own step
            if (!moved)
            {
                r.stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.wait = Routine.WaitKind.Frame; return;
                case WaitForSeconds w:
                    // Counts from the current frame time: yielding 0.5 at 10.0 gives 10.5, and the
                    // first Frame pass at or after that resumes it.
                    r.wait = Routine.WaitKind.ScaledTime; r.due = ctx.Time.timeAsDouble + w.seconds; return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.WaitKind.RealTime; r.due = ctx.Time.realtimeSinceStartupAsDouble + w.seconds; return;
                case WaitForFixedUpdate:
                    r.wait = Routine.WaitKind.FixedStep; return;
                case WaitForEndOfFrame:
                    r.wait = Routine.WaitKind.EndOfFrame; return;
                case WaitUntil u:
                    r.wait = Routine.WaitKind.Until; r.until = u.condition; return;
                case Routine other:
                    // Awaiting a finished routine continues at once.
                    if (other.isDone) continue;
                    r.wait = Routine.WaitKind.Routine; r.awaited = other; return;
                case IEnumerator nested:
                    r.stack.Push(nested); continue;
                default:
                    r.wait = Routine.WaitKind.Frame; return;
            }
        }
        if (!r.isDone) Finish(r);
    }

    // ---------- scheduled calls ----------

    internal void Schedule(Component owner, string method, float delay, float period)
    {
        var action = ResolveCached(owner, method);
        if (action == null)
        {
            // Add returns true only the first time, so a missing method is logged once per type
            // and name.
            if (reportedUnknown.Add((owner.GetType(), method)))
                ctx.Log.Write($"scheduled call: {owner.GetType().Name} has no method '{method}' without arguments (on '{owner.gameObject.name}')");
            return;
        }
        var call = freeCalls.Count > 0 ? freeCalls.Pop() : new ScheduledCall();
        // A negative delay counts as zero. A call scheduled with zero delay by a running action is
        // already due and is picked up by the next pass of RunDueCalls.
        call.Set(owner, method, action, ctx.Time.timeAsDouble + Math.Max(0f, delay), period);
        calls.Add(call);
    }

    internal bool IsScheduled(Component owner, string method)
    {
        // A null method matches a call of any name.
        foreach (var c in calls) if (c.owner == owner && !c.cancelled && (method == null || c.method == method)) return true;
        return false;
    }

    internal void CancelInvokes(Component owner)
    {
        for (int i = 0; i < calls.Count; i++) if (calls[i].owner == owner) calls[i].cancelled = true;
    }

    /// <summary>Runs scheduled calls now due, in due order; a repeating call keeps its absolute period.</summary>
    internal void RunDueCalls()
    {
        if (calls.Count == 0) return;
        double now = ctx.Time.timeAsDouble;
        // Repeats catch up one period per pass: due 1.0, period 0.25 and now 1.6 runs for 1.0,
        // 1.25 and 1.5, leaving 1.75. The limit ends a chain of calls that keep rescheduling
        // themselves with no delay; what remains due waits for the next RunDueCalls.
        for (int pass = 0; pass < 1000; pass++)
        {
            dueCalls.Clear();
            foreach (var c in calls) if (!c.cancelled && c.due <= now) dueCalls.Add(c);
            if (dueCalls.Count == 0) break;
            // The sort is not stable, so calls with equal due times have no guaranteed order.
            dueCalls.Sort(byDue);
            foreach (var c in dueCalls)
            {
                if (c.cancelled) continue;
                if (c.owner.lifeState == LifeState.Destroyed) { c.cancelled = true; continue; }
                // Updated before the action runs, so the action can cancel its own repeat, a
                // one-shot no longer counts as scheduled inside its own action, and an exception
                // does not stop later repeats.
                if (c.period > 0f) c.due += c.period; else c.cancelled = true;
                try { c.action(); }
                catch (Exception e) { ctx.Guard.Report(c.owner, c.method, e); }
            }
        }
        // Recycling waits for the passes to end, because dueCalls still refers to these records
        // while actions run.
        RemoveCalls(destroyedToo: false);
    }

    /// <summary>A component scheduling the same method every frame (a sequence that repeats while a flag holds)
    /// reuses its delegate and a pooled call record, so it allocates nothing once the pool has grown.</summary>
    static Action? ResolveCached(Component owner, string method)
    {
        // The delegates are bound to this owner, so the cache lives on the component. Misses are
        // not stored here.
        var cache = owner.invokeCache;
        if (cache != null)
            for (int i = 0; i < cache.Count; i++)
                if (ReferenceEquals(cache[i].name, method) || cache[i].name == method) return cache[i].action;
        var action = MethodCache.Resolve(owner, method);
        if (action != null) (owner.invokeCache ??= new()).Add((method, action));
        return action;
    }

    readonly Stack<ScheduledCall> freeCalls = new();

    void RemoveCalls(bool destroyedToo)
    {
        // Compacts in place and keeps the order: A, cancelled B, C becomes A, C, and the leftover
        // tail is trimmed.
        int w = 0;
        for (int r = 0; r < calls.Count; r++)
        {
            var c = calls[r];
            if (c.cancelled || (destroyedToo && c.owner.lifeState == LifeState.Destroyed))
            {
                c.Clear();
                freeCalls.Push(c);
                continue;
            }
            calls[w++] = c;
        }
        calls.RemoveRange(w, calls.Count - w);
    }

    internal void Clear()
    {
        // Entries of living owners survive, so owners must be marked destroyed before this runs.
        routines.RemoveAll(static r => r.isDone || r.owner.lifeState == LifeState.Destroyed);
        RemoveCalls(destroyedToo: true);
    }
}

internal sealed class ScheduledCall
{
    public Component owner = null!;
    public string method = "";
    public Action action = null!;
    public double due;
    /// <summary>
    /// Zero or less means the call runs once.
    /// </summary>
    public float period;
    public bool cancelled;

    public void Set(Component owner, string method, Action action, double due, float period)
    {
        // Every field is overwritten, including cancelled, which is still set on a record that was
        // recycled after being cancelled.
        this.owner = owner; this.method = method; this.action = action; this.due = due; this.period = period; cancelled = false;
    }

    // a pooled record must not keep a destroyed scene alive
    public void Clear() { owner = null!; action = null!; method = ""; }
}
