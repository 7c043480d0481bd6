namespace NineCalls.Engine.Desktop;

/// <summary>Mixes the engine's playing sources into interleaved stereo floats: looping, pitch (by resampling), volume,
/// mute, distance fading, one-shots and the global listener volume. Pure code, so it runs and is tested without a device.</summary>
public sealed class SoftwareMixer
{
    sealed class Voice
    {
        public int playCount = -1;
        public double cursor;
        public long seen;
        public readonly List<(int id, double cursor)> shots = new();
    }

    readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    readonly List<AudioSource> gone = new();
    long block;

    public SoftwareMixer(int sampleRate = 44100) { this.sampleRate = sampleRate; }

    public int sampleRate { get; }

    /// <summary>Fills <paramref name="stereo"/> (2 × frames floats) with the next block of sound.</summary>
    public void Mix(AudioWorld? world, Span<float> stereo)
    {
        stereo.Clear();
        block++;
        if (world == null) return;
        int frames = stereo.Length / 2;
        var sources = world.Sources;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!voices.TryGetValue(s, out var v)) { v = new Voice(); voices[s] = v; }
            v.seen = block;
            float gain = world.EffectiveVolume(s);
            if (v.playCount != s.playCount) { v.playCount = s.playCount; v.cursor = 0; }
            var clip = s.clip;
            if (clip != null && s.isRunning && v.cursor < clip.samples)
            {
                Render(clip, ref v.cursor, s.pitch, s.loop, gain, stereo, frames);
            }
            MixOneShots(s, v, gain, stereo, frames);
        }
        // forget voices of sources that went away
        if (voices.Count > sources.Count)
        {
            gone.Clear();
            foreach (var (src, v) in voices) if (v.seen != block) gone.Add(src);
            foreach (var src in gone) voices.Remove(src);
        }
        for (int i = 0; i < stereo.Length; i++) stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
    }

    void MixOneShots(AudioSource s, Voice v, float gain, Span<float> stereo, int frames)
    {
        var shots = s.oneShots;
        // drop cursors of shots the source no longer lists
        for (int k = v.shots.Count - 1; k >= 0; k--)
        {
            bool listed = false;
            for (int j = 0; j < shots.Count; j++) if (shots[j].id == v.shots[k].id) { listed = true; break; }
            if (!listed) v.shots.RemoveAt(k);
        }
        for (int j = 0; j < shots.Count; j++)
        {
            var shot = shots[j];
            int slot = -1;
            for (int k = 0; k < v.shots.Count; k++) if (v.shots[k].id == shot.id) { slot = k; break; }
            if (slot < 0) { v.shots.Add((shot.id, 0)); slot = v.shots.Count - 1; }
            double cursor = v.shots[slot].cursor;
            if (cursor >= shot.clip.samples) continue;
            Render(shot.clip, ref cursor, s.pitch, false, gain * shot.volume, stereo, frames);
            v.shots[slot] = (shot.id, cursor);
        }
    }

    /// <summary>Adds the clip from <paramref name="cursor"/> (in clip frames) into the block; true when a non-looping clip ended.</summary>
    bool Render(AudioClip clip, ref double cursor, float pitch, bool loop, float gain, Span<float> stereo, int frames)
    {
        int n = clip.samples;
        if (n == 0) return true;
        var data = clip.Data;
        int ch = clip.channels;
        double step = clip.frequency / (double)sampleRate * Math.Max(0.01f, pitch);
        double c = cursor;
        for (int f = 0; f < frames; f++)
        {
            if (c >= n)
            {
                if (!loop) { cursor = c; return true; }
                c %= n;
            }
            int i0 = (int)c;
            int i1 = i0 + 1 < n ? i0 + 1 : loop ? 0 : i0;
            float t = (float)(c - i0);
            if (gain > 0f)
            {
                float l = data[i0 * ch] + (data[i1 * ch] - data[i0 * ch]) * t;
                float r = ch == 2 ? data[i0 * 2 + 1] + (data[i1 * 2 + 1] - data[i0 * 2 + 1]) * t : l;
                stereo[f * 2] += l * gain;
                stereo[f * 2 + 1] += r * gain;
            }
            c += step;
        }
        cursor = loop && c >= n ? c % n : c;
        return false;
    }
}
