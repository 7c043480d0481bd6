using Raylib_cs;

namespace NineCalls.Engine.Desktop;

/// <summary>Plays the engine's sources through one audio stream fed by the <see cref="SoftwareMixer"/>. Without a sound
/// device it logs one line and stays silent.</summary>
public sealed unsafe class RaylibAudioSink : IAudioSink, IDisposable
{
    public const int SampleRate = 44100;
    const int BlockFrames = 1024;
    readonly SoftwareMixer mixer = new(SampleRate);
    readonly float[] block = new float[BlockFrames * 2];
    AudioStream stream;
    bool ready;

    public bool isReady => ready;

    public RaylibAudioSink(DiagnosticLog log, bool disabled = false)
    {
        if (disabled) { log.Write("audio: off"); return; }
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("audio: no sound device, running silently");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BlockFrames);
        stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        Raylib.PlayAudioStream(stream);
        ready = true;
    }

    public void Update(EngineContext ctx)
    {
        if (!ready) return;
        var world = ctx.GetService<AudioWorld>();
        int guard = 0;
        while (Raylib.IsAudioStreamProcessed(stream) && guard++ < 8)
        {
            mixer.Mix(world, block);
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BlockFrames);
        }
    }

    public void Dispose()
    {
        if (!ready) return;
        ready = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }
}
