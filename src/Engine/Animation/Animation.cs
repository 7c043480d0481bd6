using System.Numerics;

namespace NineCalls.Engine;

/// <summary>The legacy clip player: named clips, one playing at a time, each with its own speed.
/// Advanced once per frame in scaled time, after scripts, before cameras.</summary>
public sealed class Animation : Component
{
    readonly List<AnimationState> states = new();
    AnimationState? playing;
    float eventCursor;
    AnimationEventTargets? eventTargets;
    internal int systemSlot = -1;

    /// <summary>The default clip, played by <see cref="Play()"/> and on activation when <see cref="playAutomatically"/>.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    public WrapMode wrapMode = WrapMode.Default;

    public bool isPlaying => playing != null;
    public int GetClipCount() => states.Count;

    /// <summary>The state of the clip called <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            EnsureDefaultClip();
            foreach (var s in states) if (s.name == name) return s;
            return null;
        }
    }

    public IReadOnlyList<AnimationState> States { get { EnsureDefaultClip(); return states; } }

    public void AddClip(AnimationClip clip, string newName)
    {
        for (int i = 0; i < states.Count; i++)
            if (states[i].name == newName)
            {
                if (playing == states[i]) playing = null;
                states.RemoveAt(i);
                break;
            }
        states.Add(new AnimationState(newName, clip));
    }

    public void RemoveClip(string clipName)
    {
        for (int i = states.Count - 1; i >= 0; i--)
            if (states[i].name == clipName)
            {
                if (playing == states[i]) playing = null;
                states.RemoveAt(i);
            }
    }

    public bool IsPlaying(string name) => playing != null && playing.name == name;

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        EnsureDefaultClip();
        return clip != null && Play(clip.name);
    }

    /// <summary>Plays the clip called <paramref name="name"/>, stopping any other. A clip already playing carries on
    /// from where it is; a stopped or finished one starts from its beginning (its end when its speed is negative).</summary>
    public bool Play(string name)
    {
        var s = this[name];
        if (s == null)
        {
            EngineContext.CurrentOrNull?.Log.Write($"Animation on '{gameObject.name}': no clip named '{name}'.");
            return false;
        }
        if (playing == s) return true;
        if (playing != null) playing.enabled = false;
        playing = s;
        s.enabled = true;
        s.time = s.speed < 0f ? s.length : 0f;
        eventCursor = s.speed < 0f ? s.time + 1e-6f : s.time - 1e-6f;
        Sample(s);
        return true;
    }

    /// <summary>Same as Play; there is no blending between legacy clips.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f) => Play(name);

    public void Stop()
    {
        if (playing != null) { playing.enabled = false; playing.time = 0f; }
        playing = null;
    }

    public void Stop(string name)
    {
        if (playing != null && playing.name == name) Stop();
    }

    public void Rewind(string name)
    {
        var s = this[name];
        if (s != null) s.time = 0f;
    }

    /// <summary>Poses the objects from the playing clip at its current time.</summary>
    public void Sample()
    {
        if (playing != null) Sample(playing);
    }

    void EnsureDefaultClip()
    {
        if (clip == null) return;
        foreach (var s in states) if (ReferenceEquals(s.clip, clip)) return;
        states.Insert(0, new AnimationState(clip.name, clip));
    }

    WrapMode ModeOf(AnimationState s)
    {
        if (s.wrapMode != WrapMode.Default) return s.wrapMode;
        if (s.clip.wrapMode != WrapMode.Default) return s.clip.wrapMode;
        return wrapMode == WrapMode.Default ? WrapMode.Once : wrapMode;
    }

    internal void Tick(float deltaTime)
    {
        var s = playing;
        if (s == null) return;
        s.time += deltaTime * s.speed;
        float len = s.length;
        var mode = ModeOf(s);
        bool finished = mode == WrapMode.Once && (s.speed >= 0f ? s.time >= len : s.time <= 0f);
        Sample(s);
        FireEvents(s, mode);
        if (finished)
        {
            s.enabled = false;
            s.time = 0f;
            playing = null;
        }
    }

    /// <summary>Fires the clip's events that playback passed since the last frame (either way; once per loop).</summary>
    void FireEvents(AnimationState s, WrapMode mode)
    {
        var events = s.clip.events;
        float now = s.time, before = eventCursor;
        eventCursor = now;
        if (events.Count == 0 || now == before) return;
        float len = s.length;
        for (int i = 0; i < events.Count; i++)
        {
            float e = events[i].time;
            bool passed;
            if (mode == WrapMode.Loop && len > 0f)
                passed = now > before ? MathF.Floor((now - e) / len) > MathF.Floor((before - e) / len) : MathF.Floor((before - e) / len) > MathF.Floor((now - e) / len);
            else
                passed = now > before ? before < e && e <= now : now <= e && e < before;
            if (!passed) continue;
            eventTargets ??= new AnimationEventTargets();
            try { eventTargets.Fire(this, events[i]); }
            catch (Exception ex) { EngineContext.Current.Guard.Report(this, "clip event " + (events[i].methodName ?? "callback"), ex); }
            if (playing != s) return; // the event switched clips
        }
    }

    /// <summary>The pose time inside the clip for the state's running time and wrap mode.</summary>
    float PoseTime(AnimationState s)
    {
        float len = s.length;
        if (len <= 0f) return 0f;
        float t = s.time;
        switch (ModeOf(s))
        {
            case WrapMode.Loop:
                return t - MathF.Floor(t / len) * len;
            case WrapMode.PingPong:
                float period = 2f * len;
                float p = t - MathF.Floor(t / period) * period;
                return p <= len ? p : period - p;
            default:
                return Mathf.Clamp(t, 0f, len);
        }
    }

    void Sample(AnimationState s)
    {
        Bind(s);
        float t = PoseTime(s);
        var tracks = s.clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var target = s.bindings[i];
            if (target == null) continue;
            var track = tracks[i];
            if (track.keyCount == 0) continue;
            var v = track.Evaluate(t);
            switch (track.kind)
            {
                case AnimationTrackKind.LocalPosition: target.localPosition = new Vector3(v.X, v.Y, v.Z); break;
                case AnimationTrackKind.LocalScale: target.localScale = new Vector3(v.X, v.Y, v.Z); break;
                case AnimationTrackKind.LocalRotation: target.localRotation = new Quaternion(v.X, v.Y, v.Z, v.W); break;
                case AnimationTrackKind.Active: target.gameObject.SetActive(v.X > 0.5f); break;
                case AnimationTrackKind.Color:
                    if (s.clip.colorTarget != null) s.clip.colorTarget(target.gameObject, v);
                    else if (target.gameObject.GetComponent<IAnimatedColor>() is { } c) c.color = v;
                    break;
            }
        }
    }

    /// <summary>Finds each track's target once per clip version.</summary>
    void Bind(AnimationState s)
    {
        if (s.boundClipVersion == s.clip.version && s.bindings.Length == s.clip.Tracks.Count) return;
        var tracks = s.clip.Tracks;
        s.bindings = new Transform?[tracks.Count];
        for (int i = 0; i < tracks.Count; i++)
            s.bindings[i] = tracks[i].path.Length == 0 ? transform : transform.Find(tracks[i].path);
        s.boundClipVersion = s.clip.version;
    }

    protected internal override void OnEnable()
    {
        gameObject.context.Animation.Add(this);
        if (playAutomatically && clip != null && playing == null) Play();
    }

    protected internal override void OnDisable() => gameObject.context.Animation.Remove(this);

    protected internal override void OnCopied()
    {
        systemSlot = -1;
        playing = null;
        eventTargets = null;
        // the copier shares the state objects; give the copy its own
        var copies = new List<AnimationState>(states.Count);
        foreach (var s in states) copies.Add(new AnimationState(s.name, s.clip) { speed = s.speed, wrapMode = s.wrapMode });
        states.Clear();
        states.AddRange(copies);
    }
}
