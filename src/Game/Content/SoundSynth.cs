using NineCalls.Engine;

namespace NineCalls.Game.Content;

/// <summary>Sounds made by code. Every clip is a pure function of its arguments (no random draws), so it is the same on every run.</summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A one-second engine loop at idle: a 45 Hz firing note with its harmonics and a little rasp.
    /// All partials are whole hertz, so the loop joins without a click; pitch it up to rev it.</summary>
    public static AudioClip EngineLoop()
    {
        int n = SampleRate;
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float s = 0.50f * Sine(45f, t) + 0.30f * Sine(90f, t) + 0.18f * Sine(135f, t) + 0.10f * Sine(225f, t) + 0.05f * Sine(360f, t);
            float firing = 0.75f + 0.25f * Sine(15f, t);   // the cylinders' beat
            float rasp = 0.06f * Noise(i) * (0.5f + 0.5f * Sine(45f, t));
            data[i] = Soft((s * firing + rasp) * 0.6f);
        }
        return AudioClip.Create("Engine", data, 1, SampleRate);
    }

    /// <summary>A short crunch: a falling thump under a burst of noise.</summary>
    public static AudioClip Crash()
    {
        int n = (int)(SampleRate * 0.45f);
        var data = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float freq = 110f * MathF.Exp(-t * 6f) + 40f;
            phase += freq / SampleRate;
            float thump = MathF.Sin(phase * MathF.Tau) * MathF.Exp(-t * 9f);
            float crunch = Noise(i) * MathF.Exp(-t * 14f) * 0.7f;
            data[i] = Soft((thump + crunch) * 0.9f);
        }
        return AudioClip.Create("Crash", data, 1, SampleRate);
    }

    /// <summary>A two-tone car horn of <paramref name="seconds"/>.</summary>
    public static AudioClip Horn(float seconds = 0.5f)
    {
        int n = (int)(SampleRate * seconds);
        var data = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            float env = Math.Min(1f, t * 60f) * Math.Min(1f, (seconds - t) * 30f);
            data[i] = Soft((Square(415f, t) * 0.5f + Square(523f, t) * 0.5f) * 0.35f * env);
        }
        return AudioClip.Create("Horn", data, 1, SampleRate);
    }

    static float Sine(float f, float t) => MathF.Sin(MathF.Tau * f * t);
    static float Square(float f, float t) => MathF.Sin(MathF.Tau * f * t) >= 0 ? 1f : -1f;
    static float Soft(float x) => MathF.Tanh(x);

    /// <summary>White noise from a hash of the sample index: repeatable, and no draw from the game's random source.</summary>
    static float Noise(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        return (h & 0xFFFF) / 32767.5f - 1f;
    }
}
