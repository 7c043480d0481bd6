namespace NineCalls.Engine;

/// <summary>A move from one state (or from any state) to another, taken when its conditions hold and,
/// with <see cref="hasExitTime"/>, once the source state has played up to <see cref="exitTime"/>.</summary>
public sealed class AnimatorStateTransition
{
    readonly AnimatorController controller;
    internal readonly List<AnimatorCondition> conditions = new();
    internal int[] conditionParams = Array.Empty<int>();

    internal AnimatorStateTransition(AnimatorController controller, AnimatorState? source, AnimatorState destination)
    {
        this.controller = controller;
        this.source = source;
        destinationState = destination;
    }

    /// <summary>Null for an any-state transition.</summary>
    public AnimatorState? source { get; }
    public AnimatorState destinationState { get; }
    public bool hasExitTime;
    /// <summary>Normalized time of the source state at which the transition may fire (1 = the end of the first play).</summary>
    public float exitTime = 1f;
    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float duration;
    /// <summary>Normalized time the destination starts at.</summary>
    public float offset;
    /// <summary>Any-state transitions only: may fire while the destination is already playing (restarting it).</summary>
    public bool canTransitionToSelf;

    public IReadOnlyList<AnimatorCondition> Conditions => conditions;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        var type = mode switch
        {
            AnimatorConditionMode.If or AnimatorConditionMode.IfNot => AnimatorControllerParameterType.Bool,
            AnimatorConditionMode.Greater or AnimatorConditionMode.Less => AnimatorControllerParameterType.Float,
            _ => AnimatorControllerParameterType.Int,
        };
        return Add(mode, threshold, parameter, type);
    }

    /// <summary>Bool parameter is true (declared as a bool if the controller does not know it yet).</summary>
    public AnimatorStateTransition If(string parameter) => Add(AnimatorConditionMode.If, 0, parameter, AnimatorControllerParameterType.Bool);
    public AnimatorStateTransition IfNot(string parameter) => Add(AnimatorConditionMode.IfNot, 0, parameter, AnimatorControllerParameterType.Bool);
    /// <summary>Trigger parameter is set; taking the transition consumes it.</summary>
    public AnimatorStateTransition Trigger(string parameter) => Add(AnimatorConditionMode.If, 0, parameter, AnimatorControllerParameterType.Trigger);
    public AnimatorStateTransition Greater(string parameter, float threshold) => Add(AnimatorConditionMode.Greater, threshold, parameter, AnimatorControllerParameterType.Float);
    public AnimatorStateTransition Less(string parameter, float threshold) => Add(AnimatorConditionMode.Less, threshold, parameter, AnimatorControllerParameterType.Float);
    public AnimatorStateTransition IsEqual(string parameter, int value) => Add(AnimatorConditionMode.Equals, value, parameter, AnimatorControllerParameterType.Int);
    public AnimatorStateTransition NotEqual(string parameter, int value) => Add(AnimatorConditionMode.NotEqual, value, parameter, AnimatorControllerParameterType.Int);

    /// <summary>Fires once the source has played to <paramref name="normalizedExitTime"/>.</summary>
    public AnimatorStateTransition AtExitTime(float normalizedExitTime = 1f)
    {
        hasExitTime = true;
        exitTime = normalizedExitTime;
        return this;
    }

    public AnimatorStateTransition WithDuration(float seconds)
    {
        if (seconds < 0f) throw new ArgumentOutOfRangeException(nameof(seconds), "A transition cannot last less than 0 s.");
        duration = seconds;
        return this;
    }

    AnimatorStateTransition Add(AnimatorConditionMode mode, float threshold, string parameter, AnimatorControllerParameterType typeIfNew)
    {
        var p = controller.FindParameter(parameter) ?? controller.AddParameter(parameter, typeIfNew);
        conditions.Add(new AnimatorCondition(mode, threshold, parameter));
        var idx = new int[conditionParams.Length + 1];
        conditionParams.CopyTo(idx, 0);
        idx[^1] = p.index;
        conditionParams = idx;
        return this;
    }
}
