using System.Numerics;

namespace NineCalls.Engine;

public enum FilterMode { Point, Bilinear }
public enum TextureWrapMode { Repeat, Clamp }

/// <summary>Pixels made by code, RGBA 8 bits each, row 0 at the bottom. Call <see cref="Apply"/> after writing pixels
/// so the backend uploads them again.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs at least one pixel.");
        this.width = width; this.height = height; this.name = name;
        pixels = new byte[width * height * 4];
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    /// <summary>Bumped by <see cref="Apply"/>.</summary>
    public int version { get; private set; }
    /// <summary>RGBA bytes, bottom row first.</summary>
    public byte[] pixels { get; }

    public void SetPixel(int x, int y, Vector4 c)
    {
        int i = (y * width + x) * 4;
        pixels[i] = ToByte(c.X); pixels[i + 1] = ToByte(c.Y); pixels[i + 2] = ToByte(c.Z); pixels[i + 3] = ToByte(c.W);
    }

    public Vector4 GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return new Vector4(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) / 255f;
    }

    public void Fill(Vector4 c)
    {
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++) SetPixel(x, y, c);
    }

    public void Apply() => version++;

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>A plain white 1x1 texture.</summary>
    public static Texture2D White()
    {
        var t = new Texture2D(1, 1, "White");
        t.Fill(Vector4.One);
        t.Apply();
        return t;
    }
}

/// <summary>A rectangle of a texture (pixels, origin bottom left) drawn by UI images.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, Rect rect, string? name = null)
    {
        this.texture = texture; this.rect = rect; this.name = name ?? texture.name;
    }

    public string name { get; set; }
    public Texture2D texture { get; }
    public Rect rect { get; }

    public static Sprite Create(Texture2D texture, Rect rect) => new(texture, rect);
    /// <summary>The whole texture as one sprite.</summary>
    public static Sprite Create(Texture2D texture) => new(texture, new Rect(0, 0, texture.width, texture.height));

    public override string ToString() => name;
}
