/*
 * Moves components through their life states and runs the matching hooks through ctx.Guard. A
 * component on an active object is woken and enabled, then waits in pendingStarts until
 * RunPendingStarts marks it Started, which makes it live and puts it into the hook lists. Build
 * holds the waking back until the outermost build ends. Destroy only queues; FlushDestroys later
 * runs the final hooks, drops dead objects and closes the holes in the hook lists, while
 * DestroyImmediate and UnloadScene destroy on the spot.
 */
namespace NineCalls.Engine;

/// <summary>Owns every live scene object, wakes, enables, starts and destroys components in a stable
/// order (creation order), and keeps the per-hook lists the loop walks.</summary>
public sealed class Lifecycle
{
    readonly EngineContext ctx;
    /// <summary>
    /// Stays in creation order, because objects are appended and removals keep the order. The
    /// lookups below therefore find the oldest match first.
    /// </summary>
    readonly List<GameObject> objects = new();
    /// <summary>
    /// Components whose OnEnable ran and whose Start has not; startQueued keeps each from being
    /// entered twice.
    /// </summary>
    readonly List<Component> pendingStarts = new();
    readonly List<Component> startBatch = new();
    readonly List<(GameObject obj, double due)> delayedDestroys = new();
    readonly List<GameObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    readonly List<GameObject> builtDuringBuild = new();
    long nextOrder;
    long nextComponentOrder;
    /// <summary>
    /// A depth and not a flag, so a Build inside another wakes nothing until the outer one ends.
    /// </summary>
    int buildDepth;

    internal readonly HookList updates = new();
    internal readonly HookList fixedUpdates = new();
    internal readonly HookList lateUpdates = new();
    internal readonly HookList guis = new();

    internal Lifecycle(EngineContext ctx) { this.ctx = ctx; }

    public IReadOnlyList<GameObject> Objects => objects;
    public bool IsBuilding => buildDepth > 0;

    internal void Register(GameObject obj)
    {
        obj.creationOrder = nextOrder++;
        objects.Add(obj);
        obj.InitActiveState();
        if (IsBuilding) builtDuringBuild.Add(obj);
    }

    /// <summary>Runs <paramref name="build"/> with hooks held back, then wakes everything it made in creation order,
    /// so designer fields set after AddComponent are in place before Awake.</summary>
    public void Build(Action build)
    {
        buildDepth++;
        try { build(); }
        finally
        {
            // In a finally block so that a build that throws does not leave hooks held back for
            // good.
            buildDepth--;
        }
        if (buildDepth == 0) WakeBuilt();
    }

    void WakeBuilt()
    {
        // Works on a copy because an Awake below may itself call Build, which fills and clears
        // this list again.
        var batch = builtDuringBuild.ToArray();
        builtDuringBuild.Clear();
        // Settles the active state of the whole batch before the first Awake, so hooks see right
        // values on objects later in the batch too.
        foreach (var o in batch) o.InitActiveState();
        foreach (var o in batch)
        {
            // An earlier Awake may have destroyed this object or switched it off. Components of an
            // inactive object stay Created until it is activated.
            if (o.destroyed || !o.activeInHierarchy) continue;
            // The count is read afresh each turn because Awake may add components. One already
            // woken that way is met again here, but its state and enableHooked stop a second Awake
            // or OnEnable.
            for (int i = 0; i < o.components.Count; i++) Wake(o.components[i]);
        }
    }

    internal void OnComponentAdded(Component c)
    {
        if (IsBuilding) return;
        if (c.gameObject.activeInHierarchy) Wake(c);
    }

    void Wake(Component c)
    {
        if (c.lifeState == LifeState.Created)
        {
            // Set before the call, so an Awake that switches its object off and on again does not
            // run a second time.
            c.lifeState = LifeState.Awoken;
            ctx.Guard.Run(c, "Awake", static x => x.Awake());
            if (c.lifeState == LifeState.Destroyed) return;
        }
        // Checked after Awake, which may have switched the component or its object off. A disabled
        // component thus gets Awake but no OnEnable.
        if (c.enabled && c.gameObject.activeInHierarchy) Enable(c);
    }

    /// <summary>Puts a component into or out of the hook lists when it becomes live or stops being live.</summary>
    internal void OnLiveChanged(Component c, bool live)
    {
        // Only the four frame hooks have lists here; the trigger and collision bits are not used.
        var h = c.hooks;
        if ((h & HookMask.Update) != 0) Toggle(updates, c, live);
        if ((h & HookMask.FixedUpdate) != 0) Toggle(fixedUpdates, c, live);
        if ((h & HookMask.LateUpdate) != 0) Toggle(lateUpdates, c, live);
        if ((h & HookMask.OnGUI) != 0) Toggle(guis, c, live);
    }

    static void Toggle(HookList list, Component c, bool live)
    {
        if (live) list.Add(c); else list.Remove(c);
    }

    internal long NextComponentOrder() => nextComponentOrder++;

    internal void Enable(Component c)
    {
        if (c.lifeState == LifeState.Created) { Wake(c); return; }
        // OnEnable and OnDisable alternate: an Awake that switches its own component off gets no OnDisable
        if (c.enableHooked) return;
        // Set before OnEnable, so a component that disables itself in there still gets its
        // OnDisable.
        c.enableHooked = true;
        ctx.Guard.Run(c, "OnEnable", static x => x.OnEnable());
        // Start runs once in a life: a component that is already Started and is enabled again is
        // not queued.
        if (c.lifeState == LifeState.Awoken && !c.startQueued)
        {
            c.startQueued = true;
            pendingStarts.Add(c);
        }
    }

    internal void Disable(Component c)
    {
        if (c.lifeState == LifeState.Created || c.lifeState == LifeState.Destroyed || !c.enableHooked) return;
        c.enableHooked = false;
        ctx.Guard.Run(c, "OnDisable", static x => x.OnDisable());
    }

    internal void OnObjectActivated(GameObject o)
    {
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            // Wake is called even for a disabled component, since Awake depends only on the object
            // being active.
            if (c.lifeState == LifeState.Created) Wake(c);
            else if (c.enabled) Enable(c);
        }
    }

    internal void OnObjectDeactivated(GameObject o)
    {
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            // Routines stop for disabled components as well, and before OnDisable runs.
            if (c.runningRoutines > 0) ctx.Routines.StopAll(c);
            if (c.enabled) Disable(c);
        }
    }

    /// <summary>Step 3 of the frame: components that became active and enabled since the last frame start.</summary>
    internal void RunPendingStarts()
    {
        // Repeats until nothing is left, so a component that a Start adds and enables gets its own
        // Start in this same call. The batch is a separate list because those additions go into
        // pendingStarts during the walk.
        while (pendingStarts.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var c in startBatch)
            {
                // Cleared before the checks, so a component skipped here can be queued again by
                // its next Enable.
                c.startQueued = false;
                if (c.lifeState != LifeState.Awoken) continue;
                if (!c.isActiveAndEnabled) continue; // starts later, when it is active and enabled again
                // The setter refreshes the live flag, so the component is handed to its hook lists
                // before Start runs.
                c.lifeState = LifeState.Started;
                ctx.Guard.Run(c, "Start", static x => x.Start());
            }
        }
    }

    // ---------- destruction ----------

    public void Destroy(GameObject obj, float delay)
    {
        if (obj.destroyed) return;
        // With the clock at 10 and a delay of 2.5, the object goes at the first flush at or after
        // 12.5. A zero or negative delay means the next flush.
        if (delay > 0f) { delayedDestroys.Add((obj, ctx.Time.timeAsDouble + delay)); return; }
        QueueDestroy(obj);
    }

    void QueueDestroy(GameObject obj)
    {
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    public void Destroy(Component c)
    {
        if (c.lifeState == LifeState.Destroyed || c.destroyQueued) return;
        c.destroyQueued = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once (scene unloads and tests).</summary>
    public void DestroyImmediate(GameObject obj)
    {
        if (obj.destroyed) return;
        DestroyNow(obj, detach: true);
        RemoveDestroyedObjects();
    }

    /// <summary>Destroys the object and its tree, children first, deepest first. Only the top object leaves its
    /// (living) parent; the tree below goes as a whole, so a root with many children is not emptied one by one.</summary>
    void DestroyNow(GameObject obj, bool detach)
    {
        if (obj.destroyed) return;
        var children = obj.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].gameObject, detach: false);
        // Read before the object is marked, because OnDisable is due only if it was active until
        // now.
        bool wasActive = obj.activeInHierarchy;
        foreach (var c in obj.components) DestroyComponentNow(c, wasActive);
        // Set after the component hooks, so OnDisable and OnDestroy still find the object in
        // place, and before the refresh and the detaching, so neither can make it active again.
        obj.destroyed = true;
        obj.RefreshActiveSilently();
        obj.transform.ForgetChildren();
        if (detach) obj.transform.SetParent(null, false);
        else obj.transform.ForgetParent();
        objectsToRemove = true;
    }

    /// <summary>
    /// Spares the scan of all objects when nothing died, and lets one pass remove a whole tree.
    /// </summary>
    bool objectsToRemove;

    void RemoveDestroyedObjects()
    {
        if (!objectsToRemove) return;
        objects.RemoveAll(static o => o.destroyed);
        objectsToRemove = false;
    }

    void DestroyComponentNow(Component c, bool objectWasActive)
    {
        if (c.lifeState == LifeState.Destroyed) return;
        var before = c.lifeState;
        // A component that never woke gets neither OnDisable nor OnDestroy.
        if (before != LifeState.Created)
        {
            if (objectWasActive && c.enabled) Disable(c);
            ctx.Guard.Run(c, "OnDestroy", static x => x.OnDestroy());
        }
        c.lifeState = LifeState.Destroyed;
        // Comes after OnDestroy, so a routine or timed call started in that hook is ended too.
        ctx.Routines.StopAll(c);
        ctx.Routines.CancelInvokes(c);
    }

    /// <summary>Step 7 of the frame: removes what was destroyed this frame (and delayed destroys now due).</summary>
    internal void FlushDestroys()
    {
        double now = ctx.Time.timeAsDouble;
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (delayedDestroys[i].due <= now)
            {
                var o = delayedDestroys[i].obj;
                delayedDestroys.RemoveAt(i);
                QueueDestroy(o);
            }
        }
        // Takes the newest entry first and reads the count each turn, so destroys requested by the
        // hooks are handled in the same loop.
        while (componentDestroyQueue.Count > 0)
        {
            var c = componentDestroyQueue[^1];
            componentDestroyQueue.RemoveAt(componentDestroyQueue.Count - 1);
            c.destroyQueued = false;
            if (c.lifeState == LifeState.Destroyed) continue;
            DestroyComponentNow(c, c.gameObject.activeInHierarchy);
            // A component destroyed alone leaves its object's list here; when the whole object
            // goes, the list is left as it is.
            c.gameObject.components.Remove(c);
        }
        while (destroyQueue.Count > 0)
        {
            var o = destroyQueue[^1];
            destroyQueue.RemoveAt(destroyQueue.Count - 1);
            o.destroyQueued = false;
            DestroyNow(o, detach: true);
        }
        RemoveDestroyedObjects();
        updates.Compact(); fixedUpdates.Compact(); lateUpdates.Compact(); guis.Compact();
    }

    /// <summary>Destroys every object not kept across loads (a scene switch).</summary>
    internal void UnloadScene()
    {
        delayedDestroys.RemoveAll(static d => !d.obj.persistent);
        // The flags must be cleared with the queue, or QueueDestroy would refuse these objects
        // from then on.
        foreach (var o in destroyQueue) o.destroyQueued = false;
        destroyQueue.Clear();
        // Roots are gathered first because the hooks run by DestroyNow may create objects, and
        // changing the list during its own enumeration would throw.
        var roots = new List<GameObject>();
        foreach (var o in objects) if (!o.destroyed && o.transform.parent == null && !o.persistent) roots.Add(o);
        for (int i = roots.Count - 1; i >= 0; i--) DestroyNow(roots[i], detach: true);
        RemoveDestroyedObjects();
        pendingStarts.RemoveAll(c => c.lifeState == LifeState.Destroyed);
        updates.Compact(); fixedUpdates.Compact(); lateUpdates.Compact(); guis.Compact();
    }

    internal void MarkPersistent(GameObject obj)
    {
        // Marks from the root down, because UnloadScene decides by root and a kept child needs its
        // ancestors kept.
        var root = obj.transform.root.gameObject;
        SetPersistent(root);
    }

    static void SetPersistent(GameObject o)
    {
        o.persistent = true;
        foreach (var c in o.transform.Children) SetPersistent(c.gameObject);
    }

    // ---------- lookups ----------

    internal GameObject? FindByName(string name)
    {
        foreach (var o in objects) if (!o.destroyed && o.activeInHierarchy && o.name == name) return o;
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var o in objects) if (!o.destroyed && o.activeInHierarchy && o.tag == tag) return o;
        return null;
    }

    internal GameObject[] FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in objects) if (!o.destroyed && o.activeInHierarchy && o.tag == tag) list.Add(o);
        return list.ToArray();
    }

    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var o in objects)
        {
            if (o.destroyed || (!includeInactive && !o.activeInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var o in objects)
        {
            if (o.destroyed || (!includeInactive && !o.activeInHierarchy)) continue;
            // Results follow object creation order, then the order of components on each object.
            foreach (var c in o.components) if (c is T t && c.lifeState != LifeState.Destroyed) list.Add(t);
        }
        return list.ToArray();
    }
}
