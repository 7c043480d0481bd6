/*
 * Runs a state machine for one component, moved forward once a frame when the animation system
 * calls Tick, which picks a time step and hands it to Advance. Advance refreshes the tables
 * through Bind, enters the default state if nothing plays yet, moves the clocks, fires the events
 * passed, finishes or starts a transition, and then runs effects and update hooks. Parameter
 * setters only write into the shared value tables; the conditions read them at the next Advance.
 * Play and the cross-fade methods change the state at once, outside that cycle. Hook and callback
 * exceptions go through Report, so one failure does not stop the rest of the update.
 */
namespace NineCalls.Engine;

/// <summary>
/// Tick tests only for UnscaledTime; AnimatePhysics gets the same frame delta as Normal.
/// </summary>
public enum AnimatorUpdateMode { Normal = 0, AnimatePhysics = 1, UnscaledTime = 2 }

/// <summary>Plays an <see cref="AnimatorController"/>: keeps the parameter values and the current state,
/// takes transitions when their conditions hold, runs state effects and state behaviours.
/// Updated once per frame by the engine, after the frame's scripts and routines and before cameras.
/// One layer (index 0).</summary>
public sealed class Animator : Component
{
    AnimatorController? _controller;
    /// <summary>
    /// The controller version the tables below were built for. Bind does nothing while it matches,
    /// unless a reset is asked for.
    /// </summary>
    int boundVersion = -1;
    /// <summary>
    /// Both value tables have one slot per parameter and are indexed by the parameter's index.
    /// Floats are read from this one; ints, bools and triggers from the other, with bools and
    /// triggers held as 0 or 1.
    /// </summary>
    float[] floats = Array.Empty<float>();
    int[] ints = Array.Empty<int>();
    /// <summary>
    /// First index is the state's index, second the position in that state's behaviour list. The
    /// entries are this animator's own clones, not the controller's objects.
    /// </summary>
    StateMachineBehaviour[][] stateBehaviours = Array.Empty<StateMachineBehaviour[]>();
    /// <summary>
    /// Pairs of problem kind and name already logged: 0 no controller, 1 missing parameter, 2 wrong
    /// type, 3 missing state name, 4 unknown state hash.
    /// </summary>
    HashSet<(int, string)>? warned;

    AnimatorState? current;
    float currentTime;     // seconds into the current state, scaled by its speed
    /// <summary>
    /// Set and cleared together with the transition field, so one is non-null exactly when the
    /// other is; Advance relies on this when it reads the duration.
    /// </summary>
    AnimatorState? next;
    float nextTime;
    AnimatorStateTransition? transition;
    /// <summary>
    /// Seconds of blending done, scaled by the animator's speed but not by either state's speed.
    /// </summary>
    float transitionElapsed;
    bool entered;          // the current state's enter hooks have run
    /// <summary>
    /// Set only by OnDisable, so the very first OnEnable does not rewind a state chosen before it.
    /// </summary>
    bool wasDisabled;
    float currentCursor;   // normalized time up to which the current state's events have fired
    float nextCursor;
    AnimationEventTargets? eventTargets;
    /// <summary>
    /// Cursors start this far before the entry point because an event fires only when it lies after
    /// the cursor. Entering at 0 puts the cursor at -0.000001, so an event at exactly 0 still fires
    /// on the next update.
    /// </summary>
    const float BeforeStart = 1e-6f;
    /// <summary>
    /// Position in the animation system's list; -1 means not listed, which SlotList tests before
    /// adding or removing.
    /// </summary>
    internal int systemSlot = -1;

    /// <summary>Multiplies every state's playback speed; 0 freezes the animator.</summary>
    public float speed = 1f;
    public bool applyRootMotion;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    /// <summary>When false (the default), switching the object off and on again rewinds to the default state and parameter values.</summary>
    public bool keepAnimatorStateOnDisable;

    public AnimatorController? controller
    {
        get => _controller;
        set
        {
            // Assigning the same controller again changes nothing: playback and parameter values
            // carry on.
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            boundVersion = -1;
            // The old state is dropped without its exit hooks, and it must go before Bind, since
            // the state belongs to the old controller.
            ResetPlayback();
            if (value != null) Bind(resetValues: true);
        }
    }

    /// <summary>Alias of <see cref="controller"/>.</summary>
    public AnimatorController? runtimeAnimatorController { get => controller; set => controller = value; }

    public int layerCount => 1;
    public bool isInitialized => _controller != null;
    public AnimatorControllerParameter[] parameters => _controller == null ? Array.Empty<AnimatorControllerParameter>() : _controller.Parameters.ToArray();
    public int parameterCount => _controller?.Parameters.Count ?? 0;

    /// <summary>A stable hash of a name (FNV-1a), the same on every run.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            // Mixes in whole 16-bit chars rather than bytes. The multiplication is meant to wrap,
            // hence the unchecked block, which holds even in a build that checks overflow.
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    // ---------------- parameters ----------------

    public void SetBool(string name, bool value) => SetRaw(name, AnimatorControllerParameterType.Bool, value ? 1 : 0, 0f);
    public void SetInteger(string name, int value) => SetRaw(name, AnimatorControllerParameterType.Int, value, 0f);
    public void SetFloat(string name, float value) => SetRaw(name, AnimatorControllerParameterType.Float, 0, value);
    public void SetTrigger(string name) => SetRaw(name, AnimatorControllerParameterType.Trigger, 1, 0f);
    public void ResetTrigger(string name) => SetRaw(name, AnimatorControllerParameterType.Trigger, 0, 0f);

    /// <summary>
    /// A failed lookup gives -1, which the pattern rejects, so these getters answer false or 0
    /// instead of indexing the tables.
    /// </summary>
    public bool GetBool(string name) => GetIndex(name, AnimatorControllerParameterType.Bool) is int i and >= 0 && ints[i] != 0;
    public int GetInteger(string name) => GetIndex(name, AnimatorControllerParameterType.Int) is int i and >= 0 ? ints[i] : 0;
    public float GetFloat(string name) => GetIndex(name, AnimatorControllerParameterType.Float) is int i and >= 0 ? floats[i] : 0f;
    /// <summary>True while the trigger is set and not yet consumed by a transition.</summary>
    public bool GetTrigger(string name) => GetIndex(name, AnimatorControllerParameterType.Trigger) is int i and >= 0 && ints[i] != 0;

    /// <summary>
    /// Asks the controller directly, so unlike the getters it logs nothing when the name is
    /// missing.
    /// </summary>
    public bool HasParameter(string name) => _controller?.FindParameter(name) != null;

    // by hash (Animator.StringToHash), for scripts that look names up once
    public void SetBool(int id, bool value) => SetBool(NameOf(id), value);
    public void SetInteger(int id, int value) => SetInteger(NameOf(id), value);
    public void SetFloat(int id, float value) => SetFloat(NameOf(id), value);
    public void SetTrigger(int id) => SetTrigger(NameOf(id));
    public void ResetTrigger(int id) => ResetTrigger(NameOf(id));
    public bool GetBool(int id) => GetBool(NameOf(id));
    public int GetInteger(int id) => GetInteger(NameOf(id));
    public float GetFloat(int id) => GetFloat(NameOf(id));

    /// <summary>The parameter's name for a hash; a name no parameter has when unknown (which then logs once as missing).</summary>
    string NameOf(int id) => _controller?.FindParameter(id)?.name ?? "(unknown hash)";

    /// <summary>
    /// Callers fill in both values, but only the one matching the type is stored. GetIndex has
    /// already run Bind, so the slot exists in the tables.
    /// </summary>
    void SetRaw(string name, AnimatorControllerParameterType type, int intValue, float floatValue)
    {
        int i = GetIndex(name, type);
        if (i < 0) return;
        if (type == AnimatorControllerParameterType.Float) floats[i] = floatValue;
        else ints[i] = intValue;
    }

    /// <summary>The slot of a parameter of the given kind; -1 (and one log line) when the controller has no such parameter.
    /// Bools and triggers are told apart only loosely: setting a trigger as a bool works, as it does for designers.</summary>
    int GetIndex(string name, AnimatorControllerParameterType type)
    {
        if (_controller == null)
        {
            if (FirstWarning(0, name)) Log($"Animator on '{SafeName}' has no controller; parameter '{name}' ignored.");
            return -1;
        }
        // Must come before the lookup: a parameter added to the controller since the last call
        // needs its slot before its index is used.
        Bind(resetValues: false);
        var p = _controller.FindParameter(name);
        if (p == null)
        {
            if (FirstWarning(1, name)) Log($"Animator on '{SafeName}': parameter '{name}' does not exist.");
            return -1;
        }
        // Bools and triggers share the 0 or 1 form in the int table, so either setter can write
        // either kind. An int set through SetFloat is refused, with no conversion.
        bool compatible = p.type == type || (IsBoolLike(p.type) && IsBoolLike(type));
        if (!compatible)
        {
            if (FirstWarning(2, name)) Log($"Animator on '{SafeName}': parameter '{name}' is a {p.type}, not a {type}.");
            return -1;
        }
        return p.index;
    }

    static bool IsBoolLike(AnimatorControllerParameterType t) => t is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;

    /// <summary>True the first time this animator meets this problem, so a script repeating a bad call every frame logs once.</summary>
    bool FirstWarning(int kind, string key)
    {
        warned ??= new HashSet<(int, string)>();
        return warned.Add((kind, key));
    }

    static void Log(string line) => EngineContext.CurrentOrNull?.Log.Write(line);

    string SafeName
    {
        // A warning can still be written when the object can no longer be reached: the name is
        // then shown as a question mark.
        get { try { return gameObject.name; } catch (InvalidOperationException) { return "?"; } }
    }

    /// <summary>Brings the value tables and behaviour copies in line with the controller.</summary>
    void Bind(bool resetValues)
    {
        var c = _controller;
        if (c == null || (boundVersion == c.version && !resetValues)) return;
        var ps = c.Parameters;
        var newFloats = new float[ps.Count];
        var newInts = new int[ps.Count];
        for (int i = 0; i < ps.Count; i++)
        {
            var p = ps[i];
            // Values are carried over by position. With two slots bound and three parameters now,
            // slots 0 and 1 keep their values and slot 2 takes its default. This needs a
            // parameter's index to equal its place in the list and to stay put.
            bool keep = !resetValues && i < floats.Length;
            newFloats[i] = keep ? floats[i] : p.defaultFloat;
            // Triggers fall to the last case and start unset, as do float parameters, whose int
            // slot is not read.
            newInts[i] = keep ? ints[i] : p.type switch
            {
                AnimatorControllerParameterType.Int => p.defaultInt,
                AnimatorControllerParameterType.Bool => p.defaultBool ? 1 : 0,
                _ => 0,
            };
        }
        floats = newFloats;
        ints = newInts;

        var states = c.States;
        var oldBehaviours = stateBehaviours;
        stateBehaviours = new StateMachineBehaviour[states.Count][];
        for (int s = 0; s < states.Count; s++)
        {
            var src = states[s].behaviours;
            // The clones are kept when the state's behaviour count is unchanged, so whatever they
            // have stored survives a version change. A different count replaces all clones of that
            // state, and a reset replaces them for every state.
            bool reuse = !resetValues && s < oldBehaviours.Length && oldBehaviours[s].Length == src.Count;
            if (reuse) { stateBehaviours[s] = oldBehaviours[s]; continue; }
            var arr = new StateMachineBehaviour[src.Count];
            for (int b = 0; b < src.Count; b++) arr[b] = src[b].CloneForAnimator();
            stateBehaviours[s] = arr;
        }
        boundVersion = c.version;
    }

    // ---------------- queries ----------------

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex);
        // Before the first update no state has been entered, so the default state is reported at
        // time 0. Without a controller or default state the result is the empty info.
        var s = current ?? _controller?.defaultState;
        return Info(s, s == current ? currentTime : 0f);
    }

    /// <summary>The state being blended in during a transition; empty otherwise.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        CheckLayer(layerIndex);
        return next == null ? default : Info(next, nextTime);
    }

    public bool IsInTransition(int layerIndex)
    {
        CheckLayer(layerIndex);
        return transition != null;
    }

    /// <summary>Seconds the running transition has left; 0 when none.</summary>
    public float transitionTimeLeft => transition == null ? 0f : Math.Max(0f, transition.duration - transitionElapsed);

    /// <summary>
    /// Other names give -1. Play and the cross-fades read -1 as layer 0, while the query methods
    /// throw on it.
    /// </summary>
    public int GetLayerIndex(string layerName) => layerName == AnimatorController.LayerName ? 0 : -1;
    public string GetLayerName(int layerIndex) { CheckLayer(layerIndex); return AnimatorController.LayerName; }

    /// <summary>This animator's copy of the first state behaviour of type <typeparamref name="T"/>.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        // Makes the clones available to a script that asks before the first update. The search
        // goes in state order, then in list order within a state.
        Bind(resetValues: false);
        foreach (var arr in stateBehaviours) foreach (var b in arr) if (b is T t) return t;
        return null;
    }

    public bool HasState(int layerIndex, string stateName) { CheckLayer(layerIndex); return _controller?.FindState(stateName) != null; }

    static void CheckLayer(int layerIndex)
    {
        if (layerIndex != 0) throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, "Animators have one layer, index 0.");
    }

    AnimatorStateInfo Info(AnimatorState? s, float time) =>
        s == null ? default : new AnimatorStateInfo(s, Normalized(s, time), speed * s.speed);

    /// <summary>
    /// Not limited to 1: 2.5 seconds into a 1 second state gives 2.5, and the loop tests use the
    /// whole part as the loop count. A state without length counts as fully played.
    /// </summary>
    static float Normalized(AnimatorState s, float time) => s.length > 0f ? time / s.length : 1f;

    /// <summary>The 0..1 pose time an effect sees: wraps for loops, holds at the ends otherwise.</summary>
    static float PoseTime(AnimatorState s, float normalized)
    {
        if (s.loop)
        {
            // Floor also wraps backwards play: 2.25 gives 0.25 and -0.25 gives 0.75. Exactly 1
            // becomes 0, the start of the next loop.
            float f = normalized - MathF.Floor(normalized);
            return f;
        }
        return Mathf.Clamp01(normalized);
    }

    // ---------------- playback control ----------------

    /// <summary>Switches to <paramref name="stateName"/> at once, at <paramref name="normalizedTime"/> (0 = from the start,
    /// also when it is the state already playing). A running transition is dropped. Layer -1 means layer 0.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (layer == -1) layer = 0;
        CheckLayer(layer);
        var target = _controller?.FindState(stateName);
        if (target == null) { WarnMissingState(stateName); return; }
        // Playing the state that is already current runs its exit hooks, then its enter hooks, and
        // starts it again.
        GoTo(target, normalizedTime);
    }

    public void Play(int stateNameHash, int layer = 0, float normalizedTime = 0f)
    {
        if (layer == -1) layer = 0;
        CheckLayer(layer);
        var target = _controller?.FindState(stateNameHash);
        if (target == null) { if (FirstWarning(4, "")) Log($"Animator on '{SafeName}': no state with hash {stateNameHash}."); return; }
        GoTo(target, normalizedTime);
    }

    /// <summary>Starts a cross-fade lasting <paramref name="normalizedTransitionDuration"/> of the current state's length.</summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = 0, float normalizedTime = 0f)
    {
        // The fraction is of the state being left: 0.25 of a 2 second state is 0.5 seconds. With
        // no current state the length is 0, which leads to an immediate switch.
        float length = current?.length ?? 0f;
        CrossFadeInFixedTime(stateName, normalizedTransitionDuration * length, layer, normalizedTime);
    }

    /// <summary>Starts a cross-fade of <paramref name="fixedDuration"/> seconds into <paramref name="stateName"/>.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedDuration, int layer = 0, float normalizedTime = 0f)
    {
        if (layer == -1) layer = 0;
        CheckLayer(layer);
        var target = _controller?.FindState(stateName);
        if (target == null) { WarnMissingState(stateName); return; }
        // Without time to blend, or without a state to blend from, the target is entered directly.
        if (fixedDuration <= 0f || current == null) { GoTo(target, normalizedTime); return; }
        Bind(resetValues: false);
        EnsureEntered();
        // A blend already running is abandoned: its incoming state gets its exit hooks, and the
        // current state stays the one to fade from. The fields are cleared first so that the hooks
        // see no running transition.
        if (next != null) { var n = next; next = null; transition = null; RunExit(n, nextTime); }
        var t = new AnimatorStateTransition(_controller!, current, target) { duration = fixedDuration, offset = normalizedTime };
        BeginTransition(t);
    }

    void WarnMissingState(string stateName)
    {
        if (!FirstWarning(3, stateName)) return;
        Log(_controller == null
            ? $"Animator on '{SafeName}' has no controller; Play(\"{stateName}\") ignored."
            : $"Animator on '{SafeName}': state '{stateName}' could not be found.");
    }

    /// <summary>Back to the default state and the parameters' starting values.</summary>
    public void Rebind()
    {
        // No exit hooks run for the dropped states. The reset below also replaces the state
        // behaviour clones, so references from GetBehaviour taken earlier point at the old ones.
        ResetPlayback();
        boundVersion = -1;
        Bind(resetValues: true);
    }

    /// <summary>Advances this animator by <paramref name="deltaTime"/> seconds now (before its speed is applied).</summary>
    public void Update(float deltaTime) => Advance(deltaTime);

    void ResetPlayback()
    {
        // The cursors need no reset, because each path that enters a state sets its cursor first.
        current = null; next = null; transition = null;
        currentTime = nextTime = transitionElapsed = 0f;
        entered = false;
    }

    void GoTo(AnimatorState target, float normalizedTime)
    {
        Bind(resetValues: false);
        if (next != null)
        {
            // Cleared before the exit hooks run, so a hook that calls Play does not find the same
            // state and exit it a second time.
            var n = next;
            next = null;
            transition = null;
            RunExit(n, nextTime);
        }
        // Here the old state exits before the new one enters; transitions do it the other way
        // round.
        if (entered && current != null) RunExit(current, currentTime);
        current = target;
        currentTime = normalizedTime * target.length;
        // Events before the starting point are skipped, and one exactly on it fires at the next
        // Advance.
        currentCursor = normalizedTime - BeforeStart;
        entered = true;
        RunEnter(target, currentTime);
    }

    void EnsureEntered()
    {
        if (entered) return;
        current ??= _controller?.defaultState;
        if (current == null) return;
        // Set before the hooks run, so that an OnStateEnter that leads back here does not enter
        // the state twice.
        entered = true;
        currentCursor = Normalized(current, currentTime) - BeforeStart;
        RunEnter(current, currentTime);
    }

    // ---------------- the update ----------------

    internal void Tick(EngineContext ctx)
    {
        // Unscaled time is capped, so a long stall moves the animator by at most MaxFrameDelta.
        float dt = updateMode == AnimatorUpdateMode.UnscaledTime
            ? Math.Min(ctx.Time.unscaledDeltaTime, TimeState.MaxFrameDelta)
            : ctx.Time.frameDeltaTime;
        Advance(dt);
    }

    void Advance(float deltaTime)
    {
        if (_controller == null) return;
        Bind(resetValues: false);
        EnsureEntered();
        if (current == null) return;

        float dt = deltaTime * speed;
        // Taken before the clock moves, because a looping state's exit time is detected as a
        // crossing between this value and the new one.
        float prevNormalized = Normalized(current, currentTime);
        currentTime += dt * current.speed;
        // Events fire before transitions are looked for, so those reached in this step are not
        // lost when the state is left in the same step.
        FireEvents(current, currentTime, ref currentCursor);
        if (next != null)
        {
            nextTime += dt * next.speed;
            FireEvents(next, nextTime, ref nextCursor);
            // The absolute value lets a blend finish even when the animator's speed is negative.
            // At speed 0 it stands still.
            transitionElapsed += Math.Abs(dt);
            if (transitionElapsed >= transition!.duration) FinishTransition();
        }

        // No other transition is considered while a blend is running. If one has just finished
        // above, the state it led to is tested in this same update.
        if (transition == null)
        {
            var t = FindTransition(prevNormalized);
            if (t != null) BeginTransition(t);
        }

        // Hooks run above may have reset playback, for example by setting another controller,
        // which leaves no current state.
        if (current == null) return;
        // During a blend both effects run at full strength, the incoming one last, so a value that
        // both write ends up as the incoming state's.
        RunEffect(current, currentTime);
        if (next != null) RunEffect(next, nextTime);
        RunStateUpdate(current, currentTime);
        if (next != null) RunStateUpdate(next, nextTime);
    }

    AnimatorStateTransition? FindTransition(float prevNormalized)
    {
        var c = _controller!;
        // Any-state transitions come before the state's own, and within each list the first that
        // holds wins, so list order is priority.
        var any = c.anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without this, a condition that stays true would restart the destination again and
            // again.
            if (t.destinationState == current && !t.canTransitionToSelf) continue;
            if (Holds(t, prevNormalized)) return t;
        }
        var own = current!.transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i], prevNormalized)) return own[i];
        return null;
    }

    bool Holds(AnimatorStateTransition t, float prevNormalized)
    {
        // Exit time and conditions must hold in the same update. In a looping state with an exit
        // time below 1, conditions that turn true just after the crossing wait for the next loop.
        if (t.hasExitTime && !ExitTimeReached(t.exitTime, prevNormalized)) return false;
        if (!t.hasExitTime && t.conditions.Count == 0) return false; // would fire every frame; designers always give one or the other
        var conds = t.conditions;
        // Runs parallel to the conditions: entry i is the parameter index that condition i reads.
        var idx = t.conditionParams;
        for (int i = 0; i < conds.Count; i++)
        {
            var cond = conds[i];
            int p = idx[i];
            var type = _controller!.Parameters[p].type;
            float v = type == AnimatorControllerParameterType.Float ? floats[p] : ints[p];
            // For non-float parameters equality is tested on integers with the threshold's
            // fraction cut off, so 2.9 compares as 2. Greater and Less compare as floats. An
            // unlisted mode does not hold.
            bool ok = cond.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.threshold,
                AnimatorConditionMode.Less => v < cond.threshold,
                AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Float ? v == cond.threshold : ints[p] == (int)cond.threshold,
                AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Float ? v != cond.threshold : ints[p] != (int)cond.threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>A looping state offers an exit time below 1 once per loop (when the play crosses it);
    /// otherwise the exit time holds from the moment it is reached.</summary>
    bool ExitTimeReached(float exitTime, float prevNormalized)
    {
        float now = Normalized(current!, currentTime);
        // At 1 or above the exit time counts whole plays, even for loops: 2 means after two full
        // loops, and it stays true from then on.
        if (!current!.loop || exitTime >= 1f) return now >= exitTime;
        // With exit time 0.75, going from 0.7 to 0.8 compares floor(0.05) = 0 with floor(-0.05) =
        // -1 and holds. Going on to 0.9 compares 0 with 0 and does not; the next chance is at
        // 1.75.
        return MathF.Floor(now - exitTime) > MathF.Floor(prevNormalized - exitTime);
    }

    void BeginTransition(AnimatorStateTransition t)
    {
        // taking the transition consumes the triggers it tested
        var idx = t.conditionParams;
        var ps = _controller!.Parameters;
        // Triggers this transition does not test stay set for a later one. Clearing comes before
        // the enter hooks, so a trigger set in OnStateEnter survives.
        for (int i = 0; i < idx.Length; i++)
            if (ps[idx[i]].type == AnimatorControllerParameterType.Trigger) ints[idx[i]] = 0;

        var dest = t.destinationState;
        // Without a duration the states are swapped in place and no blend is recorded, yet the
        // hook order is that of a blend: enter first, then exit.
        if (t.duration <= 0f)
        {
            var old = current!;
            // Saved because the fields are overwritten before the old state's exit hooks receive
            // its time.
            float oldTime = currentTime;
            current = dest;
            currentTime = t.offset * dest.length;
            currentCursor = t.offset - BeforeStart;
            RunEnter(dest, currentTime);
            RunExit(old, oldTime);
            return;
        }
        // The current state goes on playing and gets its exit hooks only in FinishTransition,
        // while the destination is entered now. Its offset is a fraction: 0.25 of a 2 second state
        // starts at 0.5 seconds.
        transition = t;
        transitionElapsed = 0f;
        next = dest;
        nextTime = t.offset * dest.length;
        nextCursor = t.offset - BeforeStart;
        RunEnter(dest, nextTime);
    }

    void FinishTransition()
    {
        var old = current!;
        float oldTime = currentTime;
        // Time and cursor move over with the state, so it plays on without a jump and does not
        // repeat events fired during the blend. Its enter hooks ran when the blend began, so only
        // the old state's exit remains.
        current = next;
        currentTime = nextTime;
        currentCursor = nextCursor;
        next = null;
        transition = null;
        transitionElapsed = 0f;
        RunExit(old, oldTime);
    }

    /// <summary>Fires the events the play passed since the cursor: once per loop for looping states, however far one update jumps.</summary>
    void FireEvents(AnimatorState s, float time, ref float cursor)
    {
        float now = Normalized(s, time);
        var events = s.events;
        if (events.Count > 0 && now > cursor)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float e = events[i].time;
                // For a loop with an event at 0.9, moving from 0.8 to 1.1 compares floor(0.2) = 0
                // with floor(-0.1) = -1 and fires. The answer is yes or no, so one update calls an
                // event at most once. Without looping, the span excludes the cursor and includes
                // the new time, so an event on the boundary is not called twice.
                bool passed = s.loop ? MathF.Floor(now - e) > MathF.Floor(cursor - e) : cursor < e && e <= now;
                if (!passed) continue;
                eventTargets ??= new AnimationEventTargets();
                try { eventTargets.Fire(this, events[i]); }
                catch (Exception ex) { Report(null, "event " + (events[i].methodName ?? "callback") + " of state " + s.name, ex); }
            }
        }
        // Also follows backwards play, which fires nothing itself; events passed that way can fire
        // again once time moves forward.
        cursor = now;
    }

    // ---------------- hooks, each isolated ----------------

    void RunEnter(AnimatorState s, float time)
    {
        // The length check covers a state whose index lies beyond the clones built by the last
        // Bind; it simply has no hooks.
        var list = stateBehaviours.Length > s.index ? stateBehaviours[s.index] : Array.Empty<StateMachineBehaviour>();
        if (list.Length == 0) return;
        var info = Info(s, time);
        for (int i = 0; i < list.Length; i++)
        {
            // Each call has its own try, so a failing behaviour does not keep the others from
            // being called.
            try { list[i].OnStateEnter(this, info, 0); }
            catch (Exception e) { Report(list[i], "OnStateEnter", e); }
        }
    }

    void RunExit(AnimatorState s, float time)
    {
        // The time is passed in because by now the animator's own fields may already describe the
        // next state.
        var list = stateBehaviours.Length > s.index ? stateBehaviours[s.index] : Array.Empty<StateMachineBehaviour>();
        if (list.Length == 0) return;
        var info = Info(s, time);
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateExit(this, info, 0); }
            catch (Exception e) { Report(list[i], "OnStateExit", e); }
        }
    }

    void RunStateUpdate(AnimatorState s, float time)
    {
        var list = stateBehaviours.Length > s.index ? stateBehaviours[s.index] : Array.Empty<StateMachineBehaviour>();
        if (list.Length == 0) return;
        var info = Info(s, time);
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i].OnStateUpdate(this, info, 0); }
            catch (Exception e) { Report(list[i], "OnStateUpdate", e); }
        }
    }

    void RunEffect(AnimatorState s, float time)
    {
        var fx = s.effect;
        if (fx == null) return;
        // The effect gets the wrapped or clamped pose time, whereas the hooks get the unwrapped
        // normalized time in their info.
        try { fx(this, PoseTime(s, Normalized(s, time))); }
        catch (Exception e) { Report(null, "effect of state " + s.name, e); }
    }

    void Report(StateMachineBehaviour? b, string hook, Exception e)
    {
        var ctx = EngineContext.CurrentOrNull;
        // With no engine context there is nowhere to report, so the exception goes on to the
        // caller.
        if (ctx == null) throw e;
        ctx.Guard.Report(this, b == null ? hook : b.GetType().Name + "." + hook, e);
    }

    // ---------------- lifecycle ----------------

    protected internal override void OnEnable()
    {
        // The rewind happens on switching back on rather than off, so the last state can still be
        // queried while the object is disabled.
        if (wasDisabled && !keepAnimatorStateOnDisable) Rebind();
        wasDisabled = false;
        gameObject.context.Animation.Add(this);
    }

    protected internal override void OnDisable()
    {
        wasDisabled = true;
        // Leaves a hole in the system's list, so an animator may be disabled during the walk over
        // that list.
        gameObject.context.Animation.Remove(this);
    }

    protected internal override void OnCopied()
    {
        // A slot taken over from the source would make Add skip this animator and Remove clear the
        // source's entry.
        systemSlot = -1;
        warned = null;
        // Its cached delegates call the source object's behaviours, so the copy must bind its own.
        eventTargets = null;
        wasDisabled = false;
        ResetPlayback();
        boundVersion = -1;
        // New empty tables are assigned instead of clearing the old ones, since those arrays may
        // still be in use by the source.
        stateBehaviours = Array.Empty<StateMachineBehaviour[]>();
        floats = Array.Empty<float>();
        ints = Array.Empty<int>();
        // The copy starts from the parameters' defaults and with its own behaviour clones, not
        // from the source's current values.
        if (_controller != null) Bind(resetValues: true);
    }
}
