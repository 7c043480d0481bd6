namespace NineCalls.Engine;

/// <summary>Plays a clip. Playback runs on unscaled time (slow motion does not stretch sounds); a source with
/// <see cref="playOnAwake"/> starts whenever it becomes active and stops when its object goes inactive, so a sound slot
/// sounds exactly while its object is active.</summary>
public sealed class AudioSource : Component
{
    internal int registryIndex = -1;
    double startedAt;
    double pausedAt = -1;
    bool playing;
    internal readonly List<OneShot> oneShots = new();

    internal readonly record struct OneShot(AudioClip clip, float volume, double startedAt, int id);

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public float volume { get => _volume; set => _volume = Mathf.Clamp01(value); }
    float _volume = 1f;
    public float pitch { get; set; } = 1f;
    public bool mute { get; set; }
    public bool playOnAwake { get; set; } = true;
    /// <summary>0 = plain 2D sound; 1 = fades with distance from the listener between <see cref="minDistance"/> and <see cref="maxDistance"/>.</summary>
    public float spatialBlend { get; set; }
    public float minDistance { get; set; } = 1f;
    public float maxDistance { get; set; } = 500f;

    /// <summary>Bumped by every Play (the backend restarts its voice).</summary>
    public int playCount { get; private set; }

    double Now => gameObject.context.Time.unscaledTimeAsDouble;

    /// <summary>Whether the clip is sounding: playing, not paused, and (unless looping) not past its end.</summary>
    public bool isPlaying
    {
        get
        {
            if (!playing || pausedAt >= 0 || clip == null) return false;
            if (loop) return true;
            return Elapsed(Now) < clip.length;
        }
    }

    public bool isPaused => playing && pausedAt >= 0;

    /// <summary>Started and not paused; the mixer finds the clip's end by its own cursor.</summary>
    internal bool isRunning => playing && pausedAt < 0;

    /// <summary>Playback position in seconds of the clip.</summary>
    public float time
    {
        get
        {
            if (!playing || clip == null || clip.length <= 0) return 0f;
            double e = Elapsed(pausedAt >= 0 ? pausedAt : Now);
            return (float)(loop ? e % clip.length : Math.Min(e, clip.length));
        }
    }

    double Elapsed(double now) => (now - startedAt) * Math.Max(0.01f, pitch);

    public void Play()
    {
        playing = true;
        pausedAt = -1;
        startedAt = Now;
        playCount++;
    }

    public void Stop() { playing = false; pausedAt = -1; }

    public void Pause() { if (playing && pausedAt < 0) pausedAt = Now; }

    public void UnPause()
    {
        if (!playing || pausedAt < 0) return;
        startedAt += Now - pausedAt;
        pausedAt = -1;
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever this source plays, scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip oneShotClip, float volumeScale = 1f)
    {
        if (oneShotClip == null) return;
        PruneOneShots();
        oneShots.Add(new OneShot(oneShotClip, volumeScale, Now, ++oneShotIds));
    }
    int oneShotIds;

    internal void PruneOneShots()
    {
        double now = Now;
        for (int i = oneShots.Count - 1; i >= 0; i--)
            if ((now - oneShots[i].startedAt) * Math.Max(0.01f, pitch) >= oneShots[i].clip.length) oneShots.RemoveAt(i);
    }

    /// <summary>Seconds into the clip the backend should be at now (paused sources hold their place).</summary>
    internal double PlaybackSeconds => playing ? Elapsed(pausedAt >= 0 ? pausedAt : Now) : 0;

    protected internal override void OnEnable()
    {
        AudioWorld.Of(gameObject.context).Add(this);
        if (playOnAwake && clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        oneShots.Clear();
        AudioWorld.Of(gameObject.context).Remove(this);
    }

    protected internal override void OnCopied()
    {
        registryIndex = -1;
        playing = false;
        pausedAt = -1;
        oneShots.Clear();
    }
}
