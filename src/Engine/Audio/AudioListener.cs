namespace NineCalls.Engine;

/// <summary>Where sound is heard from (for sources with a spatial blend), and the global volume.</summary>
public sealed class AudioListener : Component
{
    /// <summary>The global volume 0..1 of the current engine; applies to every source at once.</summary>
    public static float volume
    {
        get => AudioWorld.Of(EngineContext.Current).ListenerVolume;
        set => AudioWorld.Of(EngineContext.Current).ListenerVolume = Mathf.Clamp01(value);
    }

    /// <summary>Pauses every source while true.</summary>
    public static bool pause
    {
        get => AudioWorld.Of(EngineContext.Current).Paused;
        set => AudioWorld.Of(EngineContext.Current).Paused = value;
    }

    protected internal override void OnEnable() => AudioWorld.Of(gameObject.context).Listener = this;
    protected internal override void OnDisable()
    {
        var w = AudioWorld.Of(gameObject.context);
        if (w.Listener == this) w.Listener = null;
    }
}

/// <summary>The sources that may sound (enabled, on active objects), the listener and the global volume of one engine.</summary>
public sealed class AudioWorld
{
    readonly List<AudioSource> sources = new();

    public IReadOnlyList<AudioSource> Sources => sources;
    public float ListenerVolume { get; internal set; } = 1f;
    public bool Paused { get; internal set; }
    public AudioListener? Listener { get; internal set; }

    public static AudioWorld Of(EngineContext ctx)
    {
        var w = ctx.GetService<AudioWorld>();
        if (w == null) { w = new AudioWorld(); ctx.SetService(w); }
        return w;
    }

    internal void Add(AudioSource s)
    {
        if (s.registryIndex >= 0 && s.registryIndex < sources.Count && sources[s.registryIndex] == s) return;
        s.registryIndex = sources.Count;
        sources.Add(s);
    }

    internal void Remove(AudioSource s)
    {
        int i = s.registryIndex;
        if (i < 0 || i >= sources.Count || sources[i] != s) return;
        int last = sources.Count - 1;
        if (i != last) { sources[i] = sources[last]; sources[i].registryIndex = i; }
        sources.RemoveAt(last);
        s.registryIndex = -1;
    }

    /// <summary>The gain a source is heard with now: its volume, mute, the global volume and distance fading.</summary>
    public float EffectiveVolume(AudioSource s)
    {
        if (s.mute || Paused) return 0f;
        float v = s.volume * ListenerVolume;
        if (s.spatialBlend > 0f)
        {
            var listenerPos = Listener != null && Listener.isActiveAndEnabled ? Listener.transform.position
                : RenderWorldListenerFallback(s);
            float d = System.Numerics.Vector3.Distance(listenerPos, s.transform.position);
            float near = MathF.Max(0.01f, s.minDistance);
            float fade = d <= near ? 1f : d >= s.maxDistance ? 0f : near / d;
            v *= 1f - s.spatialBlend + s.spatialBlend * fade;
        }
        return v;
    }

    static System.Numerics.Vector3 RenderWorldListenerFallback(AudioSource s)
    {
        var cam = RenderWorld.Of(s.gameObject.context).MainCamera;
        return cam != null ? cam.transform.position : s.transform.position;
    }
}
