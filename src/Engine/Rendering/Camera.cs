using System.Numerics;

namespace NineCalls.Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>A view of the world. Of the enabled cameras on active objects, the one with the highest depth that covers
/// the whole screen draws the frame; cameras with a smaller viewport and a higher depth draw on top of it (a minimap).
/// The camera looks along its +Z with +X to the right of the screen.</summary>
public sealed class Camera : Component
{
    internal int registryIndex = -1;

    public float fieldOfView { get; set; } = 60f;
    public bool orthographic { get; set; }
    public float orthographicSize { get; set; } = 5f;
    public float depth { get; set; }
    /// <summary>Viewport in screen fractions, origin bottom left.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public Vector4 backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 1f);
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;
    /// <summary>Layers drawn by this camera (bit per layer).</summary>
    public int cullingMask { get; set; } = -1;

    Vector2 Screen => gameObject.context.Input.screenSize;

    /// <summary>The viewport in pixels, origin bottom left.</summary>
    public Rect pixelRect
    {
        get
        {
            var s = Screen; var r = rect;
            float x0 = Math.Clamp(r.x, 0f, 1f), y0 = Math.Clamp(r.y, 0f, 1f);
            float x1 = Math.Clamp(r.x + r.width, 0f, 1f), y1 = Math.Clamp(r.y + r.height, 0f, 1f);
            return new Rect(x0 * s.X, y0 * s.Y, (x1 - x0) * s.X, (y1 - y0) * s.Y);
        }
    }

    public float aspect { get { var p = pixelRect; return p.height > 0 ? p.width / p.height : 1f; } }

    /// <summary>Covers the whole screen (not a picture-in-picture view).</summary>
    public bool coversScreen => rect.x <= 0f && rect.y <= 0f && rect.x + rect.width >= 1f && rect.y + rect.height >= 1f;

    /// <summary>World to camera space: +X right, +Y up, +Z forward (row-vector convention, no scale).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(world, out var inv);
            return inv;
        }
    }

    /// <summary>Screen pixel (origin bottom left) and distance in front of the camera of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world, worldToCameraMatrix);
        var pr = pixelRect;
        Vector2 ndc;
        if (orthographic)
            ndc = new Vector2(c.X / (orthographicSize * aspect), c.Y / orthographicSize);
        else
        {
            float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
            float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            ndc = new Vector2(c.X / (z * t * aspect), c.Y / (z * t));
        }
        return new Vector3(pr.x + (ndc.X * 0.5f + 0.5f) * pr.width, pr.y + (ndc.Y * 0.5f + 0.5f) * pr.height, c.Z);
    }

    /// <summary>The world point at screen pixel (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var c = ScreenToCamera(new Vector2(screen.X, screen.Y), screen.Z);
        return transform.position + Vector3.Transform(c, transform.rotation);
    }

    /// <summary>A ray from the camera through a screen pixel (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        if (orthographic)
        {
            var o = ScreenToWorldPoint(new Vector3(screen, nearClipPlane));
            return new Ray(o, transform.forward);
        }
        var dir = ScreenToCamera(screen, 1f);
        return new Ray(transform.position, Vector3.Transform(dir, transform.rotation));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    Vector3 ScreenToCamera(Vector2 screen, float z)
    {
        var pr = pixelRect;
        float nx = pr.width > 0 ? (screen.X - pr.x) / pr.width * 2f - 1f : 0f;
        float ny = pr.height > 0 ? (screen.Y - pr.y) / pr.height * 2f - 1f : 0f;
        if (orthographic) return new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, z);
        float t = MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        return new Vector3(nx * t * aspect * z, ny * t * z, z);
    }

    protected internal override void OnEnable() => RenderWorld.Of(gameObject.context).Add(this);
    protected internal override void OnDisable() => RenderWorld.Of(gameObject.context).Remove(this);
    protected internal override void OnCopied() => registryIndex = -1;

    /// <summary>The game's main camera: the highest-depth enabled camera tagged "MainCamera", else the camera that draws the frame.</summary>
    public static Camera? main => RenderWorld.Of(EngineContext.Current).MainCamera;

    /// <summary>Enabled cameras on active objects.</summary>
    public static IReadOnlyList<Camera> allCameras => RenderWorld.Of(EngineContext.Current).Cameras;
}
