namespace NineCalls.Engine;

/// <summary>A sound as PCM float samples in -1..1, interleaved by channel. The game synthesises them.</summary>
public sealed class AudioClip
{
    float[] data;

    AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples < 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "Clips have one or two channels.");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        this.name = name; samples = lengthSamples; this.channels = channels; this.frequency = frequency;
        data = new float[lengthSamples * channels];
    }

    public string name { get; set; }
    /// <summary>Length in sample frames (one frame = one sample per channel).</summary>
    public int samples { get; }
    public int channels { get; }
    public int frequency { get; }
    public float length => samples / (float)frequency;
    /// <summary>Bumped by <see cref="SetData"/>; the backend uploads again.</summary>
    public int version { get; private set; }
    internal float[] Data => data;

    /// <summary>An empty (silent) clip of <paramref name="lengthSamples"/> frames.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false) =>
        new(name, lengthSamples, channels, frequency);

    /// <summary>A clip holding <paramref name="interleaved"/> (frames × channels samples).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        var c = new AudioClip(name, interleaved.Length / channels, channels, frequency);
        c.SetData(interleaved, 0);
        return c;
    }

    /// <summary>Copies interleaved samples in from frame <paramref name="offsetSamples"/>.</summary>
    public bool SetData(float[] source, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        int n = Math.Min(source.Length, data.Length - start);
        Array.Copy(source, 0, data, start, n);
        version++;
        return true;
    }

    public bool GetData(float[] into, int offsetSamples)
    {
        int start = offsetSamples * channels;
        if (start < 0 || start > data.Length) return false;
        Array.Copy(data, start, into, 0, Math.Min(into.Length, data.Length - start));
        return true;
    }

    public override string ToString() => name;
}
