using System.Numerics;
using System.Runtime.CompilerServices;

namespace NineCalls.Game.Content;

/// <summary>A small RGBA painter for the menus' generated pictures: fills, gradients, rounded boxes,
/// circles, lines and pixel-font lettering, blended over what is already painted. Row 0 is the top.</summary>
public sealed class MenuPixels
{
    public readonly int Width;
    public readonly int Height;
    /// <summary>Straight (not premultiplied) colours, 0..1, row-major from the top.</summary>
    public readonly Vector4[] Pixels;

    public MenuPixels(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Vector4[width * height];
    }

    public Vector4 this[int x, int y] => Pixels[y * Width + x];

    /// <summary>Paints <paramref name="c"/> over pixel (x, y) with its alpha times <paramref name="coverage"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Blend(int x, int y, Vector4 c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float a = Math.Clamp(c.W * coverage, 0f, 1f);
        if (a <= 0f) return;
        ref var dst = ref Pixels[y * Width + x];
        float outA = a + dst.W * (1f - a);
        if (outA <= 0f) { dst = Vector4.Zero; return; }
        var rgb = (new Vector3(c.X, c.Y, c.Z) * a + new Vector3(dst.X, dst.Y, dst.Z) * dst.W * (1f - a)) / outA;
        dst = new Vector4(rgb, outA);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Vector4 c)
    {
        for (int i = 0; i < Pixels.Length; i++) Pixels[i] = c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillRect(int x0, int y0, int w, int h, Vector4 c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++) Blend(x, y, c);
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/> over the rectangle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void VerticalGradient(int x0, int y0, int w, int h, Vector4 top, Vector4 bottom)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
        {
            var c = Vector4.Lerp(top, bottom, h <= 1 ? 0f : (y - y0) / (float)(h - 1));
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++) Blend(x, y, c);
        }
    }

    /// <summary>Coverage (0..1) of pixel (x, y) by a box with rounded corners, anti-aliased at its edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float RoundBoxCoverage(float px, float py, float x0, float y0, float w, float h, float r)
    {
        float cx = Math.Clamp(px, x0 + r, x0 + w - r);
        float cy = Math.Clamp(py, y0 + r, y0 + h - r);
        float dx = px - cx, dy = py - cy;
        float d = MathF.Sqrt(dx * dx + dy * dy) - r;
        return Math.Clamp(0.5f - d, 0f, 1f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillRoundRect(int x0, int y0, int w, int h, float radius, Vector4 c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
            {
                float cov = RoundBoxCoverage(x + 0.5f, y + 0.5f, x0, y0, w, h, radius);
                if (cov > 0f) Blend(x, y, c, cov);
            }
    }

    /// <summary>A rounded outline <paramref name="thickness"/> pixels wide, inside the box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void StrokeRoundRect(int x0, int y0, int w, int h, float radius, float thickness, Vector4 c)
    {
        int edge = (int)MathF.Ceiling(thickness) + 1;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
        {
            // rows away from the rounded corners only touch the two side bands
            bool middleRow = y > y0 + radius + edge && y < y0 + h - radius - edge;
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
            {
                if (middleRow && x > x0 + edge && x < x0 + w - edge) { x = x0 + w - edge - 1; continue; }
                float outer = RoundBoxCoverage(x + 0.5f, y + 0.5f, x0, y0, w, h, radius);
                float inner = RoundBoxCoverage(x + 0.5f, y + 0.5f, x0 + thickness, y0 + thickness, w - 2 * thickness, h - 2 * thickness, Math.Max(0f, radius - thickness));
                float cov = outer - inner;
                if (cov > 0f) Blend(x, y, c, cov);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillCircle(float cx, float cy, float r, Vector4 c)
    {
        for (int y = Math.Max(0, (int)(cy - r - 1)); y < Math.Min(Height, (int)(cy + r + 2)); y++)
            for (int x = Math.Max(0, (int)(cx - r - 1)); x < Math.Min(Width, (int)(cx + r + 2)); x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float cov = Math.Clamp(r + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                if (cov > 0f) Blend(x, y, c, cov);
            }
    }

    /// <summary>A ring between radius <paramref name="r"/> - thickness and <paramref name="r"/>, limited to the angles
    /// from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (0 = right, counter-clockwise on screen).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg, Vector4 c)
    {
        for (int y = Math.Max(0, (int)(cy - r - 1)); y < Math.Min(Height, (int)(cy + r + 2)); y++)
            for (int x = Math.Max(0, (int)(cx - r - 1)); x < Math.Min(Width, (int)(cx + r + 2)); x++)
            {
                float dx = x + 0.5f - cx, dy = cy - (y + 0.5f);
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float cov = Math.Clamp(r + 0.5f - d, 0f, 1f) * Math.Clamp(d - (r - thickness) + 0.5f, 0f, 1f);
                if (cov <= 0f) continue;
                float ang = MathF.Atan2(dy, dx) * 180f / MathF.PI;
                if (ang < fromDeg) ang += 360f;
                if (ang >= fromDeg && ang <= toDeg) Blend(x, y, c, cov);
            }
    }

    /// <summary>A thick anti-aliased line segment.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Line(float x0, float y0, float x1, float y1, float thickness, Vector4 c)
    {
        float minX = MathF.Min(x0, x1) - thickness, maxX = MathF.Max(x0, x1) + thickness;
        float minY = MathF.Min(y0, y1) - thickness, maxY = MathF.Max(y0, y1) + thickness;
        var a = new Vector2(x0, y0);
        var ab = new Vector2(x1 - x0, y1 - y0);
        float len2 = MathF.Max(1e-6f, ab.LengthSquared());
        for (int y = Math.Max(0, (int)minY); y < Math.Min(Height, (int)maxY + 1); y++)
            for (int x = Math.Max(0, (int)minX); x < Math.Min(Width, (int)maxX + 1); x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                float cov = Math.Clamp(thickness * 0.5f + 0.5f - d, 0f, 1f);
                if (cov > 0f) Blend(x, y, c, cov);
            }
    }

    /// <summary>Letters <paramref name="text"/> in the pixel font, each font pixel <paramref name="scale"/> pixels square,
    /// with its top-left corner at (x, y).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Text(string text, int x, int y, int scale, Vector4 c)
    {
        int pen = x;
        foreach (char ch in text)
        {
            var g = MenuFont.Glyph(ch);
            if (g != null)
                for (int gy = 0; gy < MenuFont.GlyphHeight; gy++)
                    for (int gx = 0; gx < MenuFont.GlyphWidth; gx++)
                        if ((g[gy] & (1 << (MenuFont.GlyphWidth - 1 - gx))) != 0)
                            FillRect(pen + gx * scale, y + gy * scale, scale, scale, c);
            pen += (MenuFont.GlyphWidth + MenuFont.Spacing) * scale;
        }
    }

    /// <summary>Letters a line centred on <paramref name="centreX"/>, with a drop shadow below right.</summary>
    public void TextCentred(string text, int centreX, int y, int scale, Vector4 c, Vector4? shadow = null)
    {
        int w = MenuFont.MeasureWidth(text) * scale;
        int x = centreX - w / 2;
        if (shadow is { } s) Text(text, x + Math.Max(1, scale / 2), y + Math.Max(1, scale / 2), scale, s);
        Text(text, x, y, scale, c);
    }

    /// <summary>A deterministic hash in [0, 1) for painted patterns (lit windows, stars); not a game random draw.</summary>
    public static float Hash(int x, int y, int salt = 0)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)salt * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
