namespace NineCalls.Engine;

/// <summary>A state machine built in code: parameters, states, transitions. One controller may drive many animators;
/// each animator keeps its own parameter values, current state and state-behaviour copies.</summary>
public sealed class AnimatorController
{
    /// <summary>The one layer's name, as in full state paths ("Base Layer.talk").</summary>
    public const string LayerName = "Base Layer";

    readonly List<AnimatorControllerParameter> parameters = new();
    readonly Dictionary<string, AnimatorControllerParameter> parameterByName = new(StringComparer.Ordinal);
    readonly Dictionary<int, AnimatorControllerParameter> parameterByHash = new();
    readonly List<AnimatorState> states = new();
    readonly Dictionary<string, AnimatorState> stateByName = new(StringComparer.Ordinal);
    internal readonly List<AnimatorStateTransition> anyStateTransitions = new();
    AnimatorState? defaultStateOverride;

    /// <summary>Bumped whenever parameters or behaviours change, so bound animators rebuild their tables.</summary>
    internal int version;

    public string name = "controller";
    public IReadOnlyList<AnimatorControllerParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorStateTransition> AnyStateTransitions => anyStateTransitions;

    /// <summary>The state an animator starts in: the first one added unless set.</summary>
    public AnimatorState? defaultState
    {
        get => defaultStateOverride ?? (states.Count > 0 ? states[0] : null);
        set => defaultStateOverride = value;
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (parameterByName.ContainsKey(name)) throw new ArgumentException($"The controller already has a parameter '{name}'.", nameof(name));
        var p = new AnimatorControllerParameter(name, type, parameters.Count);
        parameters.Add(p);
        parameterByName[name] = p;
        parameterByHash.TryAdd(Animator.StringToHash(name), p);
        version++;
        return p;
    }

    public AnimatorControllerParameter AddBool(string name, bool initial = false)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Bool);
        p.defaultBool = initial;
        return p;
    }

    public AnimatorControllerParameter AddInt(string name, int initial = 0)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Int);
        p.defaultInt = initial;
        return p;
    }

    public AnimatorControllerParameter AddFloat(string name, float initial = 0f)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        p.defaultFloat = initial;
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    public AnimatorControllerParameter? FindParameter(string name) => parameterByName.TryGetValue(name, out var p) ? p : null;
    public AnimatorControllerParameter? FindParameter(int nameHash) => parameterByHash.TryGetValue(nameHash, out var p) ? p : null;

    /// <summary>Adds a state lasting <paramref name="length"/> seconds at speed 1.</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = false)
    {
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"The controller already has a state '{name}'.", nameof(name));
        var s = new AnimatorState(this, name, length, loop, states.Count);
        states.Add(s);
        stateByName[name] = s;
        version++;
        return s;
    }

    /// <summary>A state by its name or its full path ("Base Layer.talk"); null when there is none.</summary>
    public AnimatorState? FindState(string name)
    {
        if (stateByName.TryGetValue(name, out var s)) return s;
        if (name.StartsWith(LayerName + ".", StringComparison.Ordinal) && stateByName.TryGetValue(name[(LayerName.Length + 1)..], out s)) return s;
        return null;
    }

    internal AnimatorState? FindState(int hash)
    {
        foreach (var s in states) if (s.nameHash == hash || s.fullPathHash == hash) return s;
        return null;
    }

    /// <summary>A transition checked before the current state's own, whatever state is playing.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(this, null, destination);
        anyStateTransitions.Add(t);
        return t;
    }
}
