/*
 * Compares the loudest sample the device mixes while a source plays with the loudest while it is
 * muted. Listen is called by the audio library for each mixed block and gathers a peak and a frame
 * count, which TakeCapture reads and resets between phases. RunRealTime keeps engine frames going
 * meanwhile, since the device consumes sound by the wall clock.
 */
using System.Runtime.InteropServices;
using NineCalls.Engine.Desktop;
using Raylib_cs;

namespace NineCalls.Engine.Tests.Desktop;

/// <summary>Plays through the real audio path (miniaudio) and listens to what it mixes. Needs a sound device; CI gives it
/// miniaudio's null device by putting an empty libasound.so.2 first on LD_LIBRARY_PATH.</summary>
[Collection("audio device")]
public unsafe class AudioDeviceTests
{
    /// <summary>
    /// Guards peak and frames, which the audio callback writes and the test reads.
    /// </summary>
    static readonly object gate = new();
    static float peak;
    static long frames;

    /// <summary>
    /// Called from native code through a raw pointer, so it has to stay static and no exception may
    /// leave it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static void Listen(void* buffer, uint count)
    {
        var p = (float*)buffer;
        float m = 0;
        // Samples are interleaved in pairs, so count frames hold twice as many floats.
        for (uint i = 0; i < count * 2; i++) m = MathF.Max(m, MathF.Abs(p[i]));
        lock (gate) { peak = MathF.Max(peak, m); frames += count; }
    }

    static (float peak, long frames) TakeCapture()
    {
        lock (gate) { var r = (peak, frames); peak = 0; frames = 0; return r; }
    }

    [SkippableFact]
    public void A_playing_slot_is_heard_and_a_muted_one_is_silent()
    {
        using var ctx = new EngineContext();
        using var sink = new RaylibAudioSink(ctx.Log);
        Skip.IfNot(sink.isReady, "no sound device here; .ci/run provides miniaudio's null device (empty libasound.so.2 on LD_LIBRARY_PATH)");
        ctx.Audio = sink;
        AudioSource source = null!;
        ctx.Lifecycle.Build(() =>
        {
            source = new GameObject("engine sound").AddComponent<AudioSource>();
            var data = new float[22050];
            // One second holds exactly 220 cycles, so the loop joins without a click.
            for (int i = 0; i < data.Length; i++) data[i] = 0.5f * MathF.Sin(MathF.Tau * 220f * i / 22050f);
            source.clip = AudioClip.Create("hum", data, 1, 22050);
            source.loop = true;
        });
        Raylib.AttachAudioMixedProcessor(&Listen);
        try
        {
            RunRealTime(ctx, 0.5);
            var loud = TakeCapture();
            Assert.True(loud.frames > 5000, $"the device consumed {loud.frames} frames");
            Assert.InRange(loud.peak, 0.3f, 0.55f);

            source.mute = true;
            RunRealTime(ctx, 0.25); // what was queued before the mute plays out
            // Discards what was captured while the queue drained, which may still be loud.
            TakeCapture();
            RunRealTime(ctx, 0.4);
            var quiet = TakeCapture();
            // Without this, a stalled device would pass as silence.
            Assert.True(quiet.frames > 5000);
            Assert.True(quiet.peak < 1e-4f, $"muted peak {quiet.peak}");
        }
        finally
        {
            // Runs before the sink and the context are disposed, so no callback stays attached to
            // a closing device.
            Raylib.DetachAudioMixedProcessor(&Listen);
        }
    }

    static void RunRealTime(EngineContext ctx, double seconds)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            ctx.RunFrame(1f / 60f);
            Thread.Sleep(8);
        }
    }
}
