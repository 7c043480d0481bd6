using Raylib_cs;

namespace NineCalls.Engine.Desktop;

/// <summary>Plays the engine's sources through one audio stream fed by the <see cref="SoftwareMixer"/>. Without a sound
/// device it logs one line and stays silent.</summary>
public sealed unsafe class RaylibAudioSink : IAudioSink, IDisposable
{
    public const int SampleRate = 44100;
    // two blocks are queued: about 0.1 s of sound, enough to ride over frames of down to 11 fps without gaps
    const int BlockFrames = 2048;
    readonly SoftwareMixer mixer = new(SampleRate);
    readonly float[] block = new float[BlockFrames * 2];
    AudioStream stream;
    bool ready;

    public bool isReady => ready;

    public RaylibAudioSink(DiagnosticLog log, bool disabled = false)
    {
        if (disabled) { log.Write("audio: off"); return; }
        if (!SoundDevicePossible())
        {
            log.Write("audio: no sound device, running silently");
            return;
        }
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

    /// <summary>False on a Linux machine with a working ALSA library but no sound card and no sound server, where trying
    /// would only fill the console with ALSA complaints. (Where ALSA cannot load at all, miniaudio falls back to its
    /// null device, which tests use.)</summary>
    static bool SoundDevicePossible()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (Directory.Exists("/dev/snd") || File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (Directory.Exists(Path.Combine(runtime, "pulse")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return true;
        if (System.Runtime.InteropServices.NativeLibrary.TryLoad("libasound.so.2", out var handle))
        {
            System.Runtime.InteropServices.NativeLibrary.Free(handle);
            return false;
        }
        return true;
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
