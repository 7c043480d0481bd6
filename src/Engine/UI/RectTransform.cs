using System.Numerics;

namespace NineCalls.Engine;

/// <summary>Where a UI element sits inside its parent's rectangle (canvas units, origin bottom left). The anchors are
/// fractions of the parent's rectangle; equal anchors pin a point, different ones stretch. <see cref="anchoredPosition"/>
/// places the pivot relative to the anchor point, <see cref="sizeDelta"/> is the size beyond the anchors' span.
/// The object's transform <c>localScale</c> (X, Y) scales the element and its children about the pivot.</summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Stretch over the whole parent (anchors 0..1, no size beyond them).</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; anchoredPosition = Vector2.Zero; sizeDelta = new Vector2(-2 * inset, -2 * inset);
        return this;
    }

    /// <summary>Pin to one anchor point of the parent with a fixed size; the pivot follows the anchor.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchor; anchorMax = anchor; pivot = anchor; anchoredPosition = position; sizeDelta = size;
        return this;
    }

    /// <summary>This element's rectangle in its parent's rectangle space, given that rectangle.</summary>
    public Rect LayoutIn(Rect parent)
    {
        var lo = parent.min + anchorMin * parent.size;
        var hi = parent.min + anchorMax * parent.size;
        var size = hi - lo + sizeDelta;
        var pivotPoint = lo + (hi - lo) * pivot + anchoredPosition;
        var min = pivotPoint - size * pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>The rectangle in canvas units (ignoring scales), computed from the canvas down.</summary>
    public Rect rect
    {
        get
        {
            var parent = ParentRectTransform;
            if (parent != null) return LayoutIn(parent.rect);
            var canvas = GetComponentInParent<Canvas>();
            var size = canvas != null ? canvas.size : gameObject.context.Input.screenSize;
            return LayoutIn(new Rect(0, 0, size.X, size.Y));
        }
    }

    /// <summary>The rectangle in window pixels (origin bottom left, like the mouse position), with scales applied.</summary>
    public Rect GetScreenRect()
    {
        var m = UiMapping.ToScreen(this, out var local);
        return m.Apply(local);
    }

    /// <summary>The parent's rectangle; null at the top of a canvas (the parent is the canvas or no UI element).</summary>
    internal RectTransform? ParentRectTransform
    {
        get
        {
            var p = transform.parent;
            if (p == null || GetComponent<Canvas>() != null || p.gameObject.GetComponent<Canvas>() != null) return null;
            return p.gameObject.GetComponent<RectTransform>();
        }
    }
}

/// <summary>A 2D scale-and-offset from an element's layout space to window pixels.</summary>
internal readonly record struct UiMapping(float ScaleX, float ScaleY, float OffsetX, float OffsetY)
{
    public Vector2 Apply(Vector2 p) => new(p.X * ScaleX + OffsetX, p.Y * ScaleY + OffsetY);

    public Rect Apply(Rect r)
    {
        var a = Apply(r.min); var b = Apply(r.max);
        return Rect.MinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>This mapping after a scale of (sx, sy) about the point <paramref name="about"/> of the inner space.</summary>
    public UiMapping ScaledAbout(Vector2 about, float sx, float sy) =>
        new(ScaleX * sx, ScaleY * sy, OffsetX + ScaleX * about.X * (1 - sx), OffsetY + ScaleY * about.Y * (1 - sy));

    /// <summary>The mapping that draws <paramref name="rt"/> (and in which its children lay out), and its layout rectangle.</summary>
    public static UiMapping ToScreen(RectTransform rt, out Rect local)
    {
        var parent = rt.ParentRectTransform;
        UiMapping p;
        Rect parentRect;
        if (parent != null) p = ToScreen(parent, out parentRect);
        else
        {
            var canvas = rt.GetComponentInParent<Canvas>();
            float s = canvas?.scaleFactor ?? 1f;
            var size = canvas != null ? canvas.size : rt.gameObject.context.Input.screenSize;
            p = new UiMapping(s, s, 0, 0);
            parentRect = new Rect(0, 0, size.X, size.Y);
        }
        return Child(p, parentRect, rt, out local);
    }

    public static UiMapping Child(UiMapping parent, Rect parentRect, RectTransform rt, out Rect local)
    {
        local = rt.LayoutIn(parentRect);
        var pivot = local.min + local.size * rt.pivot;
        var ls = rt.transform.localScale;
        return parent.ScaledAbout(pivot, ls.X, ls.Y);
    }
}
