/*
 * Tests the software mixer without a sound device by checking the loudest sample of each mixed
 * block. Rig owns a context with one audio source and a mixer, and its Step method advances the
 * engine and mixes in equal slices of 0.1 s. Tests change the source between steps, so clip
 * lengths and expected silences are counted in steps.
 */
using System.Numerics;
using NineCalls.Engine.Desktop;

namespace NineCalls.Engine.Tests.Desktop;

public class AudioMixerTests
{
    /// <summary>
    /// Shared by the clips and the mixer, so one clip sample matches one output frame at normal
    /// pitch.
    /// </summary>
    const int Rate = 8000;

    /// <summary>
    /// At 200 Hz a cycle is 40 samples and its crest falls exactly on sample 10, so the measured
    /// peak can equal the amplitude.
    /// </summary>
    static AudioClip Tone(float seconds, float amplitude = 0.5f)
    {
        int n = (int)(seconds * Rate);
        var data = new float[n];
        for (int i = 0; i < n; i++) data[i] = amplitude * MathF.Sin(MathF.Tau * 200f * i / Rate);
        return AudioClip.Create("tone", data, 1, Rate);
    }

    sealed class Rig : IDisposable
    {
        public readonly EngineContext ctx = new();
        public readonly SoftwareMixer mixer = new(Rate);
        public AudioSource source = null!;
        /// <summary>
        /// Two channels of 800 frames, 1600 floats in all.
        /// </summary>
        public readonly float[] block = new float[2 * Rate / 10]; // 0.1 s

        public Rig(AudioClip clip, bool loop = false)
        {
            ctx.Lifecycle.Build(() =>
            {
                source = new GameObject("slot").AddComponent<AudioSource>();
                source.clip = clip;
                source.loop = loop;
            });
        }

        /// <summary>Advances the engine 0.1 s and mixes that much; returns the loudest sample.</summary>
        public float Step()
        {
            // Six frames at 60 per second match the 0.1 s mixed below, which keeps engine time and
            // sound in step.
            ctx.RunFrames(6);
            mixer.Mix(AudioWorld.Of(ctx), block);
            float peak = 0;
            foreach (var s in block) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }

        public void Dispose() => ctx.Dispose();
    }

    [Fact]
    public void An_active_slot_sounds_and_muting_or_switching_it_off_silences_it()
    {
        using var rig = new Rig(Tone(1f), loop: true);
        Assert.True(rig.source.isPlaying); // play on activation
        Assert.InRange(rig.Step(), 0.45f, 0.51f);
        rig.source.mute = true;
        // Expects exactly 0, so muting may not leave a fading tail in the next block.
        Assert.Equal(0f, rig.Step());
        rig.source.mute = false;
        Assert.True(rig.Step() > 0.4f);
        rig.source.gameObject.SetActive(false);
        Assert.False(rig.source.isPlaying);
        Assert.Equal(0f, rig.Step());
        rig.source.gameObject.SetActive(true);
        Assert.True(rig.source.isPlaying);
        Assert.True(rig.Step() > 0.4f);
    }

    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(0.5f, 1f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    public void Volume_and_the_global_listener_volume_scale_the_sound(float listener, float volume, float expectedPeak)
    {
        using var rig = new Rig(Tone(1f), loop: true);
        // The listener volume is static, so this rig's context must be current for the setting to
        // reach it.
        rig.ctx.MakeCurrent();
        AudioListener.volume = listener;
        rig.source.volume = volume;
        // The expected peak is 0.5 times both volumes; for 0 the range shrinks to exactly 0.
        Assert.InRange(rig.Step(), expectedPeak * 0.95f, expectedPeak * 1.01f);
    }

    [Fact]
    public void A_clip_that_does_not_loop_ends_and_one_that_loops_goes_on()
    {
        using var once = new Rig(Tone(0.25f));
        using var looped = new Rig(Tone(0.25f), loop: true);
        // Four steps are 0.4 s, past the 0.25 s end of both clips.
        for (int i = 0; i < 4; i++) { once.Step(); looped.Step(); }
        Assert.False(once.source.isPlaying);
        Assert.Equal(0f, once.Step());
        Assert.True(looped.source.isPlaying);
        Assert.True(looped.Step() > 0.4f);
    }

    [Fact]
    public void Double_pitch_plays_a_clip_in_half_the_time()
    {
        using var rig = new Rig(Tone(0.4f));
        // 0.4 s of sound at double speed lasts 0.2 s: two loud steps, then silence.
        rig.source.pitch = 2f;
        Assert.True(rig.Step() > 0.4f);
        Assert.True(rig.Step() > 0.4f);
        Assert.Equal(0f, rig.Step());
        Assert.False(rig.source.isPlaying);
    }

    [Fact]
    public void One_shots_sound_over_a_stopped_source()
    {
        using var rig = new Rig(Tone(1f));
        rig.source.Stop();
        Assert.Equal(0f, rig.Step());
        // Its 0.15 s fill the first step and half of the second, so the third must be silent.
        rig.source.PlayOneShot(Tone(0.15f, 0.3f));
        Assert.InRange(rig.Step(), 0.25f, 0.31f);
        Assert.True(rig.Step() > 0.2f);
        Assert.Equal(0f, rig.Step());
    }

    [Fact]
    public void Pause_holds_the_place_and_stop_starts_over()
    {
        using var rig = new Rig(Tone(1f));
        rig.Step(); rig.Step();
        rig.source.Pause();
        // Taken after the pause; the next step advances the engine by 0.1 s, but this position
        // must not move.
        float at = rig.source.time;
        Assert.Equal(0f, rig.Step());
        Assert.Equal(at, rig.source.time, 3);
        rig.source.UnPause();
        Assert.True(rig.Step() > 0.4f);
        rig.source.Stop();
        Assert.Equal(0f, rig.source.time);
    }
}
