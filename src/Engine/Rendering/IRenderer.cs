namespace NineCalls.Engine;

/// <summary>Draws the world, the canvas and the GUI pass of one frame. Headless runs use <see cref="NullRenderer"/>.</summary>
public interface IRenderer
{
    void Render(EngineContext ctx);
}

public sealed class NullRenderer : IRenderer
{
    public static readonly NullRenderer Instance = new();
    public void Render(EngineContext ctx) { }
}

/// <summary>Plays the frame's audio sources. Headless runs use <see cref="NullAudioSink"/>.</summary>
public interface IAudioSink
{
    void Update(EngineContext ctx);
}

public sealed class NullAudioSink : IAudioSink
{
    public static readonly NullAudioSink Instance = new();
    public void Update(EngineContext ctx) { }
}
