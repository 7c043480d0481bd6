namespace NineCalls.Game.Content;

/// <summary>Synthesised sounds of the phone-call scene: the ringtone, the typing ticks of the chat
/// and the car's idle. Mono float samples; every sound loops cleanly.</summary>
public static class Ringtone
{
    public const int SampleRate = 22050;

    /// <summary>A short marimba-like motif (our own), then a pause: 2.4 s, looped while the phone rings.</summary>
    public static float[] RingSamples()
    {
        // semitones above A4 and start times in seconds
        (int semitone, float at)[] notes =
        {
            (7, 0.00f), (12, 0.15f), (10, 0.30f), (7, 0.45f),
            (7, 0.80f), (12, 0.95f), (14, 1.10f), (10, 1.25f),
        };
        var s = new float[(int)(SampleRate * 2.4f)];
        foreach (var (semitone, at) in notes)
        {
            float f = 440f * MathF.Pow(2f, semitone / 12f);
            int start = (int)(at * SampleRate);
            int len = (int)(0.35f * SampleRate);
            for (int i = 0; i < len && start + i < s.Length; i++)
            {
                float t = i / (float)SampleRate;
                float env = MathF.Exp(-t * 9f) * MathF.Min(1f, t * 400f);
                float v = MathF.Sin(2f * MathF.PI * f * t) + 0.35f * MathF.Sin(2f * MathF.PI * f * 4f * t) * MathF.Exp(-t * 30f);
                s[start + i] += 0.35f * env * v;
            }
        }
        return s;
    }

    /// <summary>Soft key ticks, one every 0.075 s (the chat's typing pace), 0.6 s long.</summary>
    public static float[] TypingSamples()
    {
        var s = new float[(int)(SampleRate * 0.6f)];
        int period = (int)(SampleRate * 0.075f);
        uint noise = 12345;
        for (int start = 0; start + period <= s.Length; start += period)
        {
            for (int i = 0; i < 220; i++)
            {
                noise = noise * 1664525u + 1013904223u;
                float n = ((noise >> 9) / (float)(1 << 23)) * 2f - 1f;
                s[start + i] = 0.18f * n * MathF.Exp(-i / 40f);
            }
        }
        return s;
    }

    /// <summary>A low engine idle: a rumbling fundamental with firing pulses, 1 s, loopable.</summary>
    public static float[] CarIdleSamples()
    {
        var s = new float[SampleRate];
        const float firing = 30f; // whole cycles per second keep the loop seamless
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float phase = (t * firing) % 1f;
            float pulse = MathF.Exp(-phase * 6f);
            s[i] = 0.25f * (0.6f * pulse + 0.3f * MathF.Sin(2f * MathF.PI * firing * 2f * t) + 0.1f * MathF.Sin(2f * MathF.PI * 15f * t));
        }
        return s;
    }
}
