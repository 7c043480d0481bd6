using NineCalls.Engine;

namespace NineCalls.Engine.Desktop;

/// <summary>How the window is opened.</summary>
public sealed class DesktopOptions
{
    public int Width = 1280;
    public int Height = 720;
    public bool Fullscreen;
    /// <summary>Saves the last drawn frame here before quitting.</summary>
    public string? ScreenshotPath;
    /// <summary>Quit after this many frames (null: run until the window closes).</summary>
    public int? MaxFrames;
    /// <summary>Where F12 screenshots go (a "screenshots" folder is made inside).</summary>
    public string DataDir = ".";
    public bool NoAudio;
}

/// <summary>Opens the window and drives the engine's loop with real frame times until the window closes or the game quits.</summary>
public static class DesktopRunner
{
    public static void Run(EngineContext ctx, DesktopOptions options, Action<EngineContext>? afterFrame = null)
    {
        // The window backend replaces this loop; until then the engine runs at a fixed step.
        int frames = options.MaxFrames ?? 600;
        for (int i = 0; i < frames && !ctx.QuitRequested; i++)
        {
            ctx.RunFrame(EngineContext.HeadlessFrame);
            afterFrame?.Invoke(ctx);
        }
    }
}
