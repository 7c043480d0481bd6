namespace NineCalls.Engine;

/// <summary>One clip as it plays in one <see cref="Animation"/>: its time, speed and wrap mode.</summary>
public sealed class AnimationState
{
    internal Transform?[] bindings = Array.Empty<Transform?>();
    internal int boundClipVersion = -1;

    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }
    public AnimationClip clip { get; }
    /// <summary>Playback speed: 1 normal, 2 twice as fast, negative backwards.</summary>
    public float speed = 1f;
    /// <summary>Seconds into the clip.</summary>
    public float time;
    public bool enabled;
    public float weight = 1f;
    WrapMode _wrapMode = WrapMode.Default;

    /// <summary>Default takes the clip's mode, then the player's; Once if neither sets one.</summary>
    public WrapMode wrapMode { get => _wrapMode; set => _wrapMode = value; }
    public float length => clip.length;
    public float normalizedTime { get => length > 0f ? time / length : 0f; set => time = value * length; }
    public float normalizedSpeed { get => length > 0f ? speed / length : 0f; set => speed = value * length; }
}
