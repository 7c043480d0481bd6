/*
 * Paints the minimap's textures pixel by pixel. DrawRoads makes a new texture on each call: it
 * fits the source's world rectangle to the picture, then layers background, areas, road edges and
 * road surfaces, each over the last. The arrow and icon sheets need no outside data, so each is
 * built once, when its sprite array is first read, and shared from then on. Both sheets test
 * sixteen points per pixel against a shape function, InArrow or IconSample, and turn the hits into
 * colour and alpha.
 */
using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Platform;

/// <summary>The minimap's pictures, drawn by code: the road map of a city, the player's arrow at every heading,
/// the marker icons.</summary>
internal static class MinimapArt
{
    /// <summary>
    /// Must stay a multiple of the 8 sprites per row in MakeArrows, because the sheet's row count
    /// comes from an integer division that would drop a partly filled last row.
    /// </summary>
    public const int ArrowHeadings = 32;
    const int ArrowSize = 32;
    const int IconSize = 24;

    static readonly Vector4 Background = new(0.10f, 0.13f, 0.16f, 0.92f);
    static readonly Vector4 RoadColor = new(0.78f, 0.80f, 0.84f, 1f);
    static readonly Vector4 RoadEdge = new(0.42f, 0.45f, 0.50f, 1f);

    /// <summary>
    /// The lock in this mode lets one thread run the factory while others wait for its result. An
    /// exception from the factory is kept too and thrown again on later reads.
    /// </summary>
    static readonly Lazy<(Texture2D tex, Sprite[] sprites)> arrows = new(MakeArrows, LazyThreadSafetyMode.ExecutionAndPublication);
    static readonly Lazy<(Texture2D tex, Sprite[] sprites)> icons = new(MakeIcons, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Sprite i points (i * 360 / 32) degrees clockwise from north (up).</summary>
    public static Sprite[] ArrowSprites => arrows.Value.sprites;
    /// <summary>One white sprite per <see cref="MinimapIcon"/>, tinted by the marker's colour.</summary>
    public static Sprite[] IconSprites => icons.Value.sprites;

    /// <summary>
    /// Ground has no case of its own and takes the fallback colour.
    /// </summary>
    static Vector4 AreaColor(MinimapAreaKind k) => k switch
    {
        MinimapAreaKind.Buildings => new Vector4(0.20f, 0.23f, 0.28f, 1f),
        MinimapAreaKind.Park => new Vector4(0.16f, 0.34f, 0.20f, 1f),
        MinimapAreaKind.Plaza => new Vector4(0.30f, 0.29f, 0.25f, 1f),
        MinimapAreaKind.Water => new Vector4(0.12f, 0.25f, 0.42f, 1f),
        _ => new Vector4(0.14f, 0.17f, 0.20f, 1f),
    };

    /// <summary>The road map of <paramref name="source"/>, <paramref name="longSide"/> pixels on its longer side.</summary>
    public static Texture2D DrawRoads(IMinimapRoadSource source, int longSide)
    {
        var world = source.MinimapWorldRect;
        // The longer side gets longSide and the other follows the aspect, but never below 8
        // pixels. A 200 by 100 world with longSide 256 gives 256 by 128.
        float aspect = world.width / world.height;
        int w = aspect >= 1f ? longSide : Math.Max(8, (int)MathF.Round(longSide * aspect));
        int h = aspect >= 1f ? Math.Max(8, (int)MathF.Round(longSide / aspect)) : longSide;
        var tex = new Texture2D(w, h, "MinimapRoads") { wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        tex.Fill(Background);
        // The world rectangle's minimum corner lands on pixel (0, 0), and pixel y grows with world
        // Z. The scales differ slightly when the short side is rounded, and more when it is held
        // at 8; road widths use sx alone.
        float sx = w / world.width, sy = h / world.height;
        Vector2 ToPixel(Vector2 p) => new((p.X - world.x) * sx, (p.Y - world.y) * sy);

        foreach (var a in source.MinimapAreas)
        {
            var lo = ToPixel(a.WorldRect.min);
            var hi = ToPixel(a.WorldRect.max);
            FillRect(tex, lo, hi, AreaColor(a.Kind));
        }
        // edges first, then the surface, so crossings stay clean
        foreach (var r in source.MinimapRoads)
            StrokeSegment(tex, ToPixel(r.From), ToPixel(r.To), MathF.Max(1.5f, r.Width * sx * 0.5f + 1f), RoadEdge);
        // Repeats the same segments with a smaller half width, so a rim of the edge colour stays
        // visible. A road 8 units wide at 0.5 pixels per unit has half widths of 3 for the edge
        // and 2 for the surface.
        foreach (var r in source.MinimapRoads)
            StrokeSegment(tex, ToPixel(r.From), ToPixel(r.To), MathF.Max(1f, r.Width * sx * 0.5f), RoadColor);
        tex.Apply();
        return tex;
    }

    static void FillRect(Texture2D tex, Vector2 lo, Vector2 hi, Vector4 c)
    {
        // Partly covered pixels are filled whole: lo 2.3 and hi 5.2 give columns 2 to 5, while hi
        // 5.0 stops at 4. Clamping keeps writes inside the texture, and a rectangle wholly outside
        // leaves an empty loop.
        int x0 = Math.Max(0, (int)MathF.Floor(lo.X)), x1 = Math.Min(tex.width - 1, (int)MathF.Ceiling(hi.X) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(lo.Y)), y1 = Math.Min(tex.height - 1, (int)MathF.Ceiling(hi.Y) - 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++) tex.SetPixel(x, y, c);
    }

    /// <summary>A thick line with round ends, its edge softened over one pixel.</summary>
    static void StrokeSegment(Texture2D tex, Vector2 a, Vector2 b, float halfWidth, Vector4 c)
    {
        // The box reaches one pixel beyond the half width, enough for the soft edge, which ends
        // half a pixel beyond it.
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - halfWidth - 1));
        int x1 = Math.Min(tex.width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + halfWidth + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - halfWidth - 1));
        int y1 = Math.Min(tex.height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + halfWidth + 1));
        var ab = b - a;
        // The floor keeps a zero-length segment from dividing by zero; t is then 0 and the stroke
        // becomes a round dot.
        float len2 = MathF.Max(1e-6f, ab.LengthSquared());
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // Position of the nearest point along the segment. Clamping to the end points is
                // what makes the ends round.
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                // With a half width of 2, a pixel centre 1.5 away is fully covered, one 2 away is
                // half covered and one 2.5 away is untouched.
                float cover = Math.Clamp(halfWidth + 0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                // Blends over what is already there, alpha included, so the order of the strokes
                // matters.
                var under = tex.GetPixel(x, y);
                tex.SetPixel(x, y, Vector4.Lerp(under, c, cover));
            }
    }

    static (Texture2D, Sprite[]) MakeArrows()
    {
        const int perRow = 8;
        // 32 headings in rows of 8 give a sheet of 256 by 128 pixels.
        var tex = new Texture2D(perRow * ArrowSize, ArrowHeadings / perRow * ArrowSize, "MinimapArrows") { wrapMode = TextureWrapMode.Clamp };
        tex.Fill(Vector4.Zero);
        var sprites = new Sprite[ArrowHeadings];
        var fill = new Vector4(1f, 0.32f, 0.18f, 1f);
        var outline = new Vector4(1f, 1f, 1f, 1f);
        for (int i = 0; i < ArrowHeadings; i++)
        {
            int ox = i % perRow * ArrowSize, oy = i / perRow * ArrowSize;
            float heading = i * 360f / ArrowHeadings * Mathf.Deg2Rad;
            float cos = MathF.Cos(heading), sin = MathF.Sin(heading);
            for (int y = 0; y < ArrowSize; y++)
                for (int x = 0; x < ArrowSize; x++)
                {
                    // 4 x 4 samples per pixel, each turned back into the arrow's own frame (pointing up)
                    int inside = 0, core = 0;
                    for (int s = 0; s < 16; s++)
                    {
                        float px = x + (s % 4 + 0.5f) / 4f - ArrowSize * 0.5f;
                        float py = y + (s / 4 + 0.5f) / 4f - ArrowSize * 0.5f;
                        // clockwise heading: rotate the sample counter-clockwise by it
                        float lx = px * cos - py * sin;
                        // At heading 90 degrees this gives lx = -py and ly = px, so samples to the
                        // right of the centre meet the tip and the arrow points right.
                        float ly = px * sin + py * cos;
                        if (InArrow(lx, ly, 1f)) inside++;
                        // The smaller arrow lies wholly within the full one, and the band between
                        // them becomes the white outline.
                        if (InArrow(lx, ly, 0.72f)) core++;
                    }
                    if (inside == 0) continue;
                    // Core hits set the mix of outline and fill, and hits on the full shape set
                    // the alpha. With 16 inside and 8 in the core, the pixel is opaque and half of
                    // each colour.
                    var c = core == 16 ? fill : Vector4.Lerp(outline, fill, core / 16f);
                    c.W = inside / 16f;
                    tex.SetPixel(ox + x, oy + y, c);
                }
            sprites[i] = new Sprite(tex, new Rect(ox, oy, ArrowSize, ArrowSize), "arrow" + i);
        }
        tex.Apply();
        return (tex, sprites);
    }

    /// <summary>A chevron pointing up (+y), scaled by <paramref name="k"/>, in pixels about the sprite's centre.</summary>
    static bool InArrow(float x, float y, float k)
    {
        // Dividing the sample shrinks the shape: at 0.72 the tip sits at 9.36 instead of 13.
        x /= k; y /= k;
        // tip (0, 13), back corners (+-10, -11), notch (0, -5)
        if (y > 13f || y < -11f) return false;
        // The sides widen evenly from 0 at the tip to 10 at y = -11. The back corners lie about
        // 14.9 from the centre, so the arrow fits its 32-pixel cell at any heading.
        float half = (13f - y) * (10f / 24f);
        if (MathF.Abs(x) > half) return false;
        // The lower edge falls from -5 in the middle to -11 at |x| = 10, where it meets the back
        // corners.
        float notch = -5f - MathF.Abs(x) * (6f / 10f);
        return y >= notch;
    }

    static (Texture2D, Sprite[]) MakeIcons()
    {
        // Values come in ascending order, so a sprite's index equals its icon's numeric value as
        // long as the enum runs from 0 without gaps.
        var kinds = Enum.GetValues<MinimapIcon>();
        var tex = new Texture2D(kinds.Length * IconSize, IconSize, "MinimapIcons") { wrapMode = TextureWrapMode.Clamp };
        tex.Fill(Vector4.Zero);
        var sprites = new Sprite[kinds.Length];
        for (int k = 0; k < kinds.Length; k++)
        {
            int ox = k * IconSize;
            for (int y = 0; y < IconSize; y++)
                for (int x = 0; x < IconSize; x++)
                {
                    float cover = 0f, dark = 0f;
                    for (int s = 0; s < 16; s++)
                    {
                        float px = x + (s % 4 + 0.5f) / 4f - IconSize * 0.5f;
                        float py = y + (s / 4 + 0.5f) / 4f - IconSize * 0.5f;
                        int v = IconSample(kinds[k], px, py);
                        if (v > 0) cover++;
                        if (v == 2) dark++;
                    }
                    // Also guards the division by cover below.
                    if (cover == 0f) continue;
                    // a dark rim keeps the tinted icon readable on the light roads
                    float g = 1f - 0.75f * (dark / cover);
                    // Grey goes from 1 for pure body to 0.25 for pure rim; 16 hits with 8 on the
                    // rim give 0.625.
                    tex.SetPixel(ox + x, y, new Vector4(g, g, g, cover / 16f));
                }
            sprites[k] = new Sprite(tex, new Rect(ox, 0, IconSize, IconSize), kinds[k].ToString());
        }
        tex.Apply();
        return (tex, sprites);
    }

    /// <summary>0 outside, 1 the tinted body, 2 the rim.</summary>
    static int IconSample(MinimapIcon kind, float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        switch (kind)
        {
            case MinimapIcon.Target:
                // A disc, an empty gap, then a ring whose outer pixel is rim.
                if (r <= 3.5f) return 1;
                if (r >= 6.5f && r <= 10f) return r >= 9f ? 2 : 1;
                return 0;
            case MinimapIcon.Car:
            case MinimapIcon.Police:
                {
                    float ax = MathF.Abs(x), ay = MathF.Abs(y);
                    // The sum of both distances gives a diamond, unlike the car's upright box.
                    if (kind == MinimapIcon.Police) { float d = ax + ay; return d <= 10.5f ? (d >= 8.5f ? 2 : 1) : 0; }
                    if (ax <= 6.5f && ay <= 10f) return (ax >= 5f || ay >= 8.5f) ? 2 : 1;
                    return 0;
                }
            case MinimapIcon.Person:
                return r <= 5.5f ? (r >= 4.2f ? 2 : 1) : 0;
            case MinimapIcon.Flag:
                // The pole is all rim, so it stays dark under any tint; the cloth beside it has no
                // rim.
                if (x >= -7f && x <= -5f && y >= -10f && y <= 10f) return 2;
                if (x > -5f && x <= 8f && y >= 1f && y <= 10f) return 1;
                return 0;
            default:
                // Dot is drawn here, as a larger disc than Person.
                return r <= 7.5f ? (r >= 6f ? 2 : 1) : 0;
        }
    }
}
