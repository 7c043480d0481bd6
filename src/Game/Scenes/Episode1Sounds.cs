using NineCalls.Engine;

namespace NineCalls.Game.Scenes;

/// <summary>The music and stings of Episode 1, made by code: the morning drive (a minor-key groove), the
/// city around it, the cut-scene tension with a distant siren, and the game-over sting. Each clip is a pure
/// function (noise from a fixed hash), made once and shared.</summary>
public static class Episode1Sounds
{
    const int Rate = 22050;

    static readonly Lazy<AudioClip> drivingMusic = new(MakeDrivingMusic);
    static readonly Lazy<AudioClip> cityAmbience = new(MakeCityAmbience);
    static readonly Lazy<AudioClip> cutSceneMusic = new(MakeCutSceneMusic);
    static readonly Lazy<AudioClip> gameOverSting = new(MakeGameOverSting);

    public static AudioClip DrivingMusic => drivingMusic.Value;
    public static AudioClip CityAmbience => cityAmbience.Value;
    public static AudioClip CutSceneMusic => cutSceneMusic.Value;
    public static AudioClip GameOverSting => gameOverSting.Value;

    /// <summary>Eight bars at 112 beats a minute: a bass line on A minor, a kick on every beat, off-beat hats, a stab on two and four.</summary>
    static AudioClip MakeDrivingMusic()
    {
        const float bpm = 112f;
        float beat = 60f / bpm;
        int beats = 16;
        int n = (int)(beats * beat * Rate);
        var data = new float[n];
        float[] bassNotes = { 55f, 55f, 65.41f, 49f };   // A, A, C, G: one per bar of four beats
        float bassPhase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int b = (int)(t / beat);
            float inBeat = t - b * beat;
            float bass = bassNotes[(b / 4) % bassNotes.Length];
            float eighth = inBeat < beat * 0.5f ? 1f : 1.5f;   // a fifth on the off-beat
            bassPhase += bass * (eighth > 1f ? 1.498f : 1f) / Rate;
            float bassEnv = MathF.Exp(-(inBeat % (beat * 0.5f)) * 5f);
            float s = 0.32f * Saw(bassPhase) * bassEnv;
            // kick: a falling sine thump
            float kick = MathF.Sin(MathF.Tau * (55f * inBeat + 3f * (1f - MathF.Exp(-inBeat * 40f)))) * MathF.Exp(-inBeat * 14f);
            s += 0.45f * kick;
            // hats on the off-beats
            float off = inBeat - beat * 0.5f;
            if (off >= 0f) s += 0.08f * Noise(i) * MathF.Exp(-off * 60f);
            // stab on beats two and four
            if (b % 2 == 1)
            {
                float stab = (MathF.Sin(MathF.Tau * 220f * t) + MathF.Sin(MathF.Tau * 261.6f * t) + MathF.Sin(MathF.Tau * 329.6f * t)) / 3f;
                s += 0.12f * stab * MathF.Exp(-inBeat * 8f);
            }
            data[i] = Soft(s);
        }
        return AudioClip.Create("Episode1 Driving Music", data, 1, Rate);
    }

    /// <summary>Six seconds of city: a low traffic rumble, a breeze, a far horn.</summary>
    static AudioClip MakeCityAmbience()
    {
        int n = 6 * Rate;
        var data = new float[n];
        float low = 0f, breeze = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            low += (Noise(i) - low) * 0.01f;
            breeze += (Noise(i + 7919) - breeze) * 0.08f;
            float s = 1.8f * low + 0.12f * breeze * (0.6f + 0.4f * MathF.Sin(MathF.Tau * t / 6f));
            float horn = t > 3.4f && t < 3.75f ? 0.05f * (Square(t * 392f) + Square(t * 466f)) * 0.5f : 0f;
            data[i] = Soft(s + horn);
        }
        return AudioClip.Create("Episode1 City", data, 1, Rate);
    }

    /// <summary>Eight seconds of tension: a low drone with a slow pulse and a siren wailing in the distance.</summary>
    static AudioClip MakeCutSceneMusic()
    {
        int n = 8 * Rate;
        var data = new float[n];
        float sirenPhase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float drone = 0.22f * MathF.Sin(MathF.Tau * 55f * t) + 0.12f * MathF.Sin(MathF.Tau * 82.4f * t) + 0.06f * MathF.Sin(MathF.Tau * 110.5f * t);
            float pulse = 0.6f + 0.4f * MathF.Sin(MathF.Tau * t * 1f);
            float sirenFreq = 700f + 350f * (0.5f + 0.5f * MathF.Sin(MathF.Tau * t / 2f));
            sirenPhase += sirenFreq / Rate;
            float siren = 0.07f * MathF.Sin(MathF.Tau * sirenPhase);
            data[i] = Soft(drone * pulse + siren);
        }
        return AudioClip.Create("Episode1 Cut Scene", data, 1, Rate);
    }

    /// <summary>A falling three-note brass sting over a low hit, about two seconds.</summary>
    static AudioClip MakeGameOverSting()
    {
        int n = (int)(2.2f * Rate);
        var data = new float[n];
        float[] notes = { 311.1f, 277.2f, 233.1f };
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            int k = Math.Min(2, (int)(t / 0.35f));
            float start = k * 0.35f;
            float local = t - start;
            float env = k < 2 ? MathF.Exp(-local * 3f) : MathF.Exp(-local * 1.4f);
            float f = notes[k];
            float brass = 0.5f * Saw(f * t) + 0.3f * Saw(f * 1.005f * t);
            float hit = 0.6f * MathF.Sin(MathF.Tau * 48f * t) * MathF.Exp(-t * 4f) + 0.25f * Noise(i) * MathF.Exp(-t * 20f);
            data[i] = Soft(0.35f * brass * env + hit);
        }
        return AudioClip.Create("Episode1 Game Over", data, 1, Rate);
    }

    static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;
    static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;

    /// <summary>White noise in −1..1 from an integer hash (no random draws: the same every run).</summary>
    static float Noise(int i)
    {
        uint x = (uint)i * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    static float Soft(float x) => MathF.Tanh(x);
}
