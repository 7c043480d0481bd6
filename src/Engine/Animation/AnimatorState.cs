namespace NineCalls.Engine;

/// <summary>A named state of a controller: how long it plays, whether it loops, an optional per-frame effect
/// that poses objects from the state's normalized time, and the state behaviours attached to it.</summary>
public sealed class AnimatorState
{
    readonly AnimatorController controller;
    internal readonly List<AnimatorStateTransition> transitions = new();
    internal readonly List<StateMachineBehaviour> behaviours = new();
    internal readonly List<AnimationEvent> events = new();

    internal AnimatorState(AnimatorController controller, string name, float length, bool loop, int index)
    {
        if (length < 0f) throw new ArgumentOutOfRangeException(nameof(length), "A state cannot last less than 0 s.");
        this.controller = controller;
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.index = index;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(AnimatorController.LayerName + "." + name);
    }

    public string name { get; }
    public int nameHash { get; }
    public int fullPathHash { get; }
    internal int index { get; }
    /// <summary>Seconds of one play at speed 1.</summary>
    public float length { get; }
    public bool loop { get; }
    public float speed = 1f;
    public string tag = "";

    /// <summary>Called on every animator update while the state plays, with the animator and the state's own
    /// normalized time (0..1; wraps when looping, holds at 1 when not).</summary>
    public Action<Animator, float>? effect;

    public IReadOnlyList<AnimatorStateTransition> Transitions => transitions;
    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;
    public IReadOnlyList<AnimationEvent> Events => events;

    /// <summary>Calls the method <paramref name="methodName"/> of the animator object's behaviours each time a play
    /// passes <paramref name="normalizedTime"/> (0..1; once per loop when looping).</summary>
    public AnimatorState AddEvent(float normalizedTime, string methodName, float floatParameter = 0f)
    {
        events.Add(new AnimationEvent(Mathf.Clamp01(normalizedTime), methodName, floatParameter));
        return this;
    }

    public AnimatorState AddEvent(float normalizedTime, Action<GameObject> callback)
    {
        events.Add(new AnimationEvent(Mathf.Clamp01(normalizedTime), callback));
        return this;
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition(controller, this, destination);
        transitions.Add(t);
        return t;
    }

    /// <summary>A transition that waits for the end of this state (its exit time 1) and then plays <paramref name="destination"/>.</summary>
    public AnimatorStateTransition AddExitTransition(AnimatorState destination, float duration = 0f) =>
        AddTransition(destination).AtExitTime(1f).WithDuration(duration);

    /// <summary>Attaches a state behaviour; every animator gets its own copy of it.</summary>
    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new() => AddStateMachineBehaviour(new T());

    public T AddStateMachineBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        behaviours.Add(behaviour);
        controller.version++;
        return behaviour;
    }

    public AnimatorState WithEffect(Action<Animator, float> stateEffect)
    {
        effect = stateEffect;
        return this;
    }

    public override string ToString() => name;
}
