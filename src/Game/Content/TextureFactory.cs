using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Content;

/// <summary>Small textures and sprites drawn pixel by pixel: round buttons, arrows, pedals.</summary>
public static class TextureFactory
{
    public enum Arrow { Left, Right, Up, Down }

    /// <summary>A soft-edged disc, white, for round buttons tinted by their colour.</summary>
    public static Sprite Disc(int size = 128)
    {
        var t = new Texture2D(size, size, "Disc");
        float r = size * 0.5f - 1f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size * 0.5f));
                float a = Mathf.Clamp01(r - d);
                float rim = d > r - 5f ? 1f : 0.82f; // a light rim reads on any background
                t.SetPixel(x, y, new Vector4(rim, rim, rim, a));
            }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, size, size));
    }

    /// <summary>A white arrow head pointing <paramref name="way"/> on a transparent square.</summary>
    public static Sprite ArrowSprite(Arrow way, int size = 96)
    {
        var t = new Texture2D(size, size, "Arrow " + way);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // the arrow points right in (u, v) space; turn the pixel into it
                float px = (x + 0.5f) / size - 0.5f, py = (y + 0.5f) / size - 0.5f;
                (float u, float v) = way switch
                {
                    Arrow.Right => (px, py),
                    Arrow.Left => (-px, py),
                    Arrow.Up => (py, px),
                    _ => (-py, px),
                };
                // a triangle from u = -0.3 (wide) to u = 0.32 (tip)
                float halfWidth = (0.32f - u) * 0.55f;
                float inside = MathF.Min(MathF.Min(u + 0.3f, 0.32f - u), halfWidth - MathF.Abs(v));
                float a = Mathf.Clamp01(inside * size * 0.9f);
                t.SetPixel(x, y, new Vector4(1, 1, 1, a));
            }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, size, size));
    }

    /// <summary>A rounded rectangle, white, for pedals and panels.</summary>
    public static Sprite RoundedRect(int width = 96, int height = 128, int radius = 18)
    {
        var t = new Texture2D(width, height, "Rounded");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float cx = Math.Clamp(x + 0.5f, radius, width - radius), cy = Math.Clamp(y + 0.5f, radius, height - radius);
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(cx, cy));
                float a = Mathf.Clamp01(radius - d);
                bool rim = x < 4 || y < 4 || x >= width - 4 || y >= height - 4 || d > radius - 4f;
                float c = rim ? 1f : 0.82f;
                t.SetPixel(x, y, new Vector4(c, c, c, a));
            }
        t.Apply();
        return Sprite.Create(t, new Rect(0, 0, width, height));
    }
}
