using System.Numerics;

namespace NineCalls.Engine;

/// <summary>The root of a screen-space user interface. Its children carry <see cref="RectTransform"/>s laid out against
/// <see cref="referenceResolution"/> and scaled to the window (width and height blended by <see cref="matchWidthOrHeight"/>).
/// Canvases draw over the world in <see cref="sortingOrder"/>, then creation order.</summary>
public sealed class Canvas : Component
{
    internal int registryIndex = -1;
    internal long order;

    public Vector2 referenceResolution { get; set; } = new(1280, 720);
    /// <summary>0 = scale with the width, 1 = with the height, between = a logarithmic blend.</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;
    public int sortingOrder { get; set; }

    /// <summary>Screen pixels per canvas unit at the current window size.</summary>
    public float scaleFactor
    {
        get
        {
            var s = gameObject.context.Input.screenSize;
            return ScaleFor(s, referenceResolution, matchWidthOrHeight);
        }
    }

    /// <summary>The canvas size in canvas units at the current window size.</summary>
    public Vector2 size => gameObject.context.Input.screenSize / scaleFactor;

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(screen.X / reference.X), lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Mathf.Clamp01(match));
    }

    protected internal override void OnEnable() => CanvasSystem.Of(gameObject.context).Add(this);
    protected internal override void OnDisable() => CanvasSystem.Of(gameObject.context).Remove(this);
    protected internal override void OnCopied() => registryIndex = -1;
}
