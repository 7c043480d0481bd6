using Raylib_cs;

namespace NineCalls.Engine.Desktop;

/// <summary>Draws one frame in the open window: each camera's view of the world (the frame camera, then viewport
/// cameras over it), the canvases, then the GUI label pass.</summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    readonly GpuResources gpu = new();
    readonly WorldPass world;
    readonly FontCache fonts;
    readonly CanvasPainter canvas;
    readonly List<Camera> cameras = new();

    public RaylibRenderer(DiagnosticLog log)
    {
        world = new WorldPass(gpu);
        fonts = new FontCache(log);
        canvas = new CanvasPainter(gpu, fonts);
    }

    /// <summary>Draw calls and drawn objects of the last frame (for benchmarks).</summary>
    public int drawCalls { get; private set; }
    public int drawnObjects { get; private set; }
    public long drawnVertices { get; private set; }
    public bool hasTrueTypeFont => fonts.HasTrueType;

    /// <summary>Milliseconds the last frame spent preparing and issuing the world, the canvas and the buffer swap.</summary>
    public double worldMs { get; private set; }
    public double canvasMs { get; private set; }
    public double presentMs { get; private set; }

    public void Render(EngineContext ctx)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        gpu.BeginFrame();
        Raylib.BeginDrawing();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var rw = RenderWorld.Of(ctx);
        rw.CamerasToDraw(cameras);
        var frame = cameras.Count > 0 && cameras[0].coversScreen ? cameras[0] : null;
        Raylib.ClearBackground(frame != null ? GpuResources.ToColor(frame.backgroundColor) : Color.Black);
        world.drawCalls = 0;
        int objects = 0;
        long vertices = 0;
        foreach (var cam in cameras)
        {
            world.Draw(rw, cam, w, h, clear: !ReferenceEquals(cam, frame));
            objects += world.drawnObjects;
            vertices += world.drawnVertices;
        }
        drawCalls = world.drawCalls;
        drawnObjects = objects;
        drawnVertices = vertices;
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        canvas.Draw(ctx, w, h);
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        double f = 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        worldMs = (t1 - t0) * f; canvasMs = (t2 - t1) * f; presentMs = (t3 - t2) * f;
    }

    public void Dispose()
    {
        world.Dispose();
        fonts.Dispose();
        gpu.Dispose();
    }
}
