namespace NineCalls.Engine;

/// <summary>What a layer is playing: a snapshot taken when asked.</summary>
public readonly struct AnimatorStateInfo
{
    readonly AnimatorState? state;

    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float speedMultiplier)
    {
        this.state = state;
        this.normalizedTime = normalizedTime;
        this.speedMultiplier = speedMultiplier;
    }

    /// <summary>Plays completed so far: 0.5 is half way through the first play, 2.25 a quarter into the third loop.
    /// A state that does not loop keeps counting past 1 while it holds its last pose.</summary>
    public float normalizedTime { get; }
    /// <summary>Seconds of one play at speed 1.</summary>
    public float length => state?.length ?? 0f;
    public bool loop => state?.loop ?? false;
    public float speed => state?.speed ?? 0f;
    /// <summary>The animator's speed times the state's.</summary>
    public float speedMultiplier { get; }
    public int shortNameHash => state?.nameHash ?? 0;
    public int fullPathHash => state?.fullPathHash ?? 0;
    public int tagHash => state == null ? 0 : Animator.StringToHash(state.tag);
    /// <summary>The state's name (null when nothing plays).</summary>
    public string? name => state?.name;

    /// <summary>True when the state is called <paramref name="stateName"/> (or "Base Layer." + that name).</summary>
    public bool IsName(string stateName)
    {
        if (state == null) return false;
        if (string.Equals(state.name, stateName, StringComparison.Ordinal)) return true;
        return stateName.Length == AnimatorController.LayerName.Length + 1 + state.name.Length
            && stateName.StartsWith(AnimatorController.LayerName, StringComparison.Ordinal)
            && stateName[AnimatorController.LayerName.Length] == '.'
            && stateName.EndsWith(state.name, StringComparison.Ordinal);
    }

    public bool IsTag(string stateTag) => state != null && string.Equals(state.tag, stateTag, StringComparison.Ordinal);

    public override string ToString() => state == null ? "(none)" : $"{state.name} @ {normalizedTime:0.###}";
}
