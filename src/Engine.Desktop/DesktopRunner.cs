using System.Diagnostics;
using Raylib_cs;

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
    /// <summary>Frame-rate cap (0: none beyond vsync).</summary>
    public int TargetFps;
}

/// <summary>No window could be opened (no display, no OpenGL).</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException(string message) : base(message) { }
}

/// <summary>Opens the window and drives the engine's loop with real frame times until the window closes or the game quits.</summary>
public static class DesktopRunner
{
    public const string Title = "NineCalls";

    /// <exception cref="WindowUnavailableException">There is no display to open the window on.</exception>
    public static void Run(EngineContext ctx, DesktopOptions options, Action<EngineContext>? afterFrame = null)
    {
        var why = DisplayProbe.WhyNoWindow();
        if (why != null)
        {
            ctx.Log.Write("window: " + why);
            throw new WindowUnavailableException(char.ToUpperInvariant(why[0]) + why[1..] + ": run with --headless, or under xvfb-run.");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), Title);
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady())
        {
            ctx.Log.Write("window: could not be opened");
            throw new WindowUnavailableException("The window could not be opened (see the warnings above): run with --headless, or under xvfb-run.");
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(options.TargetFps);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var oldRenderer = ctx.Renderer; var oldAudio = ctx.Audio; var oldInput = ctx.InputSource;
        var renderer = new RaylibRenderer(ctx.Log);
        var audio = new RaylibAudioSink(ctx.Log, options.NoAudio);
        ctx.Renderer = renderer;
        ctx.Audio = audio;
        ctx.InputSource = new DesktopInput();
        ctx.Log.Write($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}{(options.Fullscreen ? ", full screen" : "")}");
        try
        {
            var clock = Stopwatch.StartNew();
            double last = 0;
            int frames = 0;
            while (!ctx.QuitRequested && !Raylib.WindowShouldClose() && (options.MaxFrames == null || frames < options.MaxFrames))
            {
                double now = clock.Elapsed.TotalSeconds;
                float dt = frames == 0 ? EngineContext.HeadlessFrame : (float)(now - last);
                last = now;
                ctx.RunFrame(dt);
                frames++;
                afterFrame?.Invoke(ctx);
                // keys read after the frame was shown: what F12 saves is what the player saw
                if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
                if (Raylib.IsKeyPressed(KeyboardKey.F12))
                {
                    var dir = Path.Combine(options.DataDir, "screenshots");
                    SaveScreen(ctx, Path.Combine(dir, DateTime.Now.ToString("yyyyMMdd-HHmmss-fff") + ".png"));
                }
            }
            if (options.ScreenshotPath != null) SaveScreen(ctx, options.ScreenshotPath);
        }
        finally
        {
            ctx.Renderer = oldRenderer; ctx.Audio = oldAudio; ctx.InputSource = oldInput;
            audio.Dispose();
            renderer.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>Saves the frame last shown as a PNG (folders made as needed).</summary>
    public static bool SaveScreen(EngineContext ctx, string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            ctx.Log.Write(ok ? $"screenshot: {full}" : $"screenshot: could not write {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ctx.Log.Write($"screenshot: {e.Message}");
            return false;
        }
    }
}
