using System.Numerics;

namespace NineCalls.Engine;

/// <summary>A sprite or a plain colour in a rectangle. With <see cref="type"/> = <see cref="Type.Filled"/>, only the
/// <see cref="fillAmount"/> part shows, cut horizontally, vertically or radially (a clock hand sweeping from <see cref="fillOrigin"/>).</summary>
public class Image : Graphic
{
    public enum Type { Simple, Sliced, Tiled, Filled }
    public enum FillMethod { Horizontal, Vertical, Radial90, Radial180, Radial360 }
    /// <summary>Origins: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 90 corners 0 bottom-left, 1 top-left,
    /// 2 top-right, 3 bottom-right; radial 180 and 360 edges 0 bottom, 1 left (180) or right (360), 2 top, 3 right (180) or left (360).</summary>
    public enum Origin360 { Bottom, Right, Top, Left }

    float _fillAmount = 1f;

    public Sprite? sprite { get; set; }
    public Type type { get; set; } = Type.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;
    public float fillAmount { get => _fillAmount; set => _fillAmount = Mathf.Clamp01(value); }
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;
    public bool preserveAspect { get; set; }

    /// <summary>The visible part of <paramref name="r"/> as a convex polygon (a fan around its first point for radial fills,
    /// a rectangle otherwise), written to <paramref name="into"/>; empty when nothing shows.</summary>
    public void GetFillPolygon(Rect r, List<Vector2> into)
    {
        into.Clear();
        if (type != Type.Filled || fillAmount >= 1f && fillMethod is FillMethod.Horizontal or FillMethod.Vertical)
        {
            AddRect(into, r);
            return;
        }
        float f = fillAmount;
        if (f <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
                AddRect(into, fillOrigin == 1 ? new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height) : new Rect(r.x, r.y, r.width * f, r.height));
                return;
            case FillMethod.Vertical:
                AddRect(into, fillOrigin == 1 ? new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f) : new Rect(r.x, r.y, r.width, r.height * f));
                return;
        }
        RadialFan(r, fillMethod, fillOrigin & 3, fillClockwise, f, into);
    }

    static void AddRect(List<Vector2> into, Rect r)
    {
        into.Add(new(r.xMin, r.yMin)); into.Add(new(r.xMin, r.yMax)); into.Add(new(r.xMax, r.yMax)); into.Add(new(r.xMax, r.yMin));
    }

    /// <summary>Centre first, then boundary points along the sweep (angles in degrees, counter-clockwise from +X, y up).</summary>
    internal static void RadialFan(Rect r, FillMethod method, int origin, bool clockwise, float amount, List<Vector2> into)
    {
        Vector2 centre; float lo, span;
        switch (method)
        {
            case FillMethod.Radial90:
                (centre, lo) = origin switch
                {
                    0 => (new Vector2(r.xMin, r.yMin), 0f),
                    1 => (new Vector2(r.xMin, r.yMax), -90f),
                    2 => (new Vector2(r.xMax, r.yMax), 180f),
                    _ => (new Vector2(r.xMax, r.yMin), 90f),
                };
                span = 90f;
                break;
            case FillMethod.Radial180:
                (centre, lo) = origin switch
                {
                    0 => (new Vector2(r.center.X, r.yMin), 0f),
                    1 => (new Vector2(r.xMin, r.center.Y), -90f),
                    2 => (new Vector2(r.center.X, r.yMax), 180f),
                    _ => (new Vector2(r.xMax, r.center.Y), 90f),
                };
                span = 180f;
                break;
            default:
                centre = r.center;
                float a = origin switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
                lo = clockwise ? a - 360f : a;
                span = 360f;
                break;
        }
        // clockwise (y up) means a falling angle: start at the top of the range and sweep down
        float start = clockwise ? lo + span : lo;
        float sweep = (clockwise ? -1f : 1f) * span * amount;
        into.Add(centre);
        into.Add(Boundary(r, centre, start));
        Span<Vector2> corners = stackalloc Vector2[4] { new(r.xMin, r.yMin), new(r.xMin, r.yMax), new(r.xMax, r.yMax), new(r.xMax, r.yMin) };
        Span<float> rel = stackalloc float[4];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            float ang = MathF.Atan2(d.Y, d.X) * Mathf.Rad2Deg;
            float t = (ang - start) * MathF.Sign(sweep);
            t = ((t % 360f) + 360f) % 360f;
            if (t > 1e-3f && t < MathF.Abs(sweep) - 1e-3f) rel[n++] = t;
        }
        // a few values: insertion sort
        for (int i = 1; i < n; i++) { var x = rel[i]; int j = i - 1; while (j >= 0 && rel[j] > x) { rel[j + 1] = rel[j]; j--; } rel[j + 1] = x; }
        for (int i = 0; i < n; i++) into.Add(Boundary(r, centre, start + MathF.Sign(sweep) * rel[i]));
        into.Add(Boundary(r, centre, start + sweep));
    }

    /// <summary>Where a ray from <paramref name="c"/> (inside or on the edge of r) at the angle leaves the rectangle.</summary>
    static Vector2 Boundary(Rect r, Vector2 c, float degrees)
    {
        float rad = degrees * Mathf.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (r.xMax - c.X) / d.X); else if (d.X < -1e-6f) t = MathF.Min(t, (r.xMin - c.X) / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (r.yMax - c.Y) / d.Y); else if (d.Y < -1e-6f) t = MathF.Min(t, (r.yMin - c.Y) / d.Y);
        if (t == float.MaxValue || t < 0) t = 0;
        var p = c + d * t;
        return new Vector2(Math.Clamp(p.X, r.xMin, r.xMax), Math.Clamp(p.Y, r.yMin, r.yMax));
    }
}
