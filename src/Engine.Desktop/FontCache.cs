/*
 * Supplies fonts at fixed raster sizes and lays out text with them. FontCache finds the font files
 * once, then loads each size and weight the first time Get needs it and keeps it until Dispose.
 * TextPainter counts the lines to place the block vertically, then walks the same breaks again to
 * draw. Measuring and drawing both step by FontCache.Advance, so a change there moves line breaks,
 * alignment and glyph positions together. Raylib's window must be open from construction to
 * Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace NineCalls.Engine.Desktop;

/// <summary>The system's TTF font (DejaVu Sans where present, else the built-in font), rasterised at a few pixel sizes
/// and picked by the size asked for so text stays crisp at any canvas scale.</summary>
internal sealed unsafe class FontCache : IDisposable
{
    /// <summary>
    /// Must stay in ascending order, since Get stops at the first size that is large enough.
    /// </summary>
    static readonly int[] Sizes = { 12, 16, 20, 24, 32, 40, 48, 64, 80, 96, 128 };
    static readonly string[] RegularPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };
    static readonly string[] BoldPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
    };

    readonly string? regularFile, boldFile;
    /// <summary>
    /// One slot per entry in Sizes; null means that size has not been asked for yet.
    /// </summary>
    readonly Font?[] regular = new Font?[Sizes.Length];
    readonly Font?[] bold = new Font?[Sizes.Length];
    readonly int[] codepoints;
    Font fallback;

    public FontCache(DiagnosticLog log)
    {
        regularFile = RegularPaths.FirstOrDefault(File.Exists);
        // Without a bold file, bold text is drawn with the regular one.
        boldFile = BoldPaths.FirstOrDefault(File.Exists) ?? regularFile;
        fallback = Raylib.GetFontDefault();
        if (regularFile == null) log.Write("no TTF font found on the system: using the built-in font");
        var cps = new List<int>();
        // Only characters listed here get a glyph in the loaded fonts; raylib substitutes another
        // glyph for the rest.
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 384; c++) if (c != 0x134) cps.Add(c); // Latin-1 and Latin Extended-A (Ĵ overflows its atlas cell)
        for (int c = 0x400; c < 0x460; c++) cps.Add(c); // Cyrillic
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B6, 0x25C0, 0x2605, 0x266A });
        codepoints = cps.ToArray();
    }

    public bool HasTrueType => regularFile != null;

    /// <summary>The font to draw <paramref name="pixelSize"/>-pixel text with.</summary>
    public Font Get(float pixelSize, bool wantBold)
    {
        string? file = wantBold ? boldFile : regularFile;
        if (file == null) return fallback;
        // Picks the smallest raster size not below the request, so glyphs are scaled down rather
        // than up: 21 pixels uses the 24 raster. Requests above 128 use 128 and are enlarged.
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize) i++;
        var slots = wantBold ? bold : regular;
        if (slots[i] is Font f) return f;
        var font = Raylib.LoadFontEx(file, Sizes[i], codepoints, codepoints.Length);
        // The fallback is stored in the slot too, so a file that fails to load is not tried again
        // on each call.
        if (font.GlyphCount == 0) font = fallback;
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        slots[i] = font;
        return font;
    }

    /// <summary>Horizontal advance of one character at <paramref name="size"/> pixels.</summary>
    public static float Advance(Font font, int codepoint, float size)
    {
        int gi = Raylib.GetGlyphIndex(font, codepoint);
        // Glyph metrics are in raster pixels: drawing the 24 raster at 21 pixels scales them by
        // 0.875. A glyph with no advance of its own uses its atlas width.
        float scale = size / font.BaseSize;
        var g = font.Glyphs[gi];
        return (g.AdvanceX != 0 ? g.AdvanceX : font.Recs[gi].Width) * scale + Spacing(size);
    }

    public static float Spacing(float size) => 0f;

    public void Dispose()
    {
        // Slots holding the fallback are skipped, because raylib owns its default font and frees
        // it with the window.
        foreach (var f in regular) if (f is Font x && x.Texture.Id != fallback.Texture.Id) Raylib.UnloadFont(x);
        foreach (var f in bold) if (f is Font x && x.Texture.Id != fallback.Texture.Id) Raylib.UnloadFont(x);
    }
}

/// <summary>Lays text out in a box: breaks lines at spaces (when wrapping) and at '\n', aligns them, and draws
/// glyph by glyph so nothing is allocated per frame.</summary>
internal static class TextPainter
{
    /// <summary>Draws <paramref name="text"/> inside the top-left-origin box (x, y, w, h).</summary>
    public static void Draw(Font font, string text, float x, float y, float w, float h, float size, float lineSpacing,
        TextAnchor align, bool wrap, Color color)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f) return;
        float lineHeight = size * lineSpacing;
        int lines = CountLines(font, text, w, size, wrap);
        // The last line carries no extra spacing. Three lines at size 20 and spacing 1.15 are 23
        // apart, giving 69 - 3 = 66.
        float total = lines * lineHeight - (lineHeight - size);
        // The anchor's number encodes both axes, three columns to a row: 5 gives row 1 and column
        // 2, the middle right.
        int row = (int)align / 3, col = (int)align % 3;
        float top = row switch { 0 => y, 1 => y + (h - total) * 0.5f, _ => y + h - total };
        int start = 0, line = 0;
        while (true)
        {
            int end = NextBreak(font, text, start, w, size, wrap, out float width, out int next);
            float left = col switch { 0 => x, 1 => x + (w - width) * 0.5f, _ => x + w - width };
            float cx = left;
            float cy = top + line * lineHeight;
            for (int i = start; i < end; i++)
            {
                int cp = text[i];
                // Joins a surrogate pair into one code point and skips its second half.
                if (char.IsHighSurrogate(text[i]) && i + 1 < end) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
                // Spaces and control characters draw nothing but still advance. Rounding applies
                // only to the drawn position, so cx keeps its fraction and errors do not build up.
                if (cp > ' ') Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(cx), MathF.Round(cy)), size, color);
                cx += FontCache.Advance(font, cp, size);
            }
            line++;
            if (next >= text.Length || next <= start) break;
            start = next;
        }
    }

    /// <summary>
    /// Steps through the text with the same end test as Draw, so both agree on the number of lines.
    /// A final '\n' adds no empty line.
    /// </summary>
    static int CountLines(Font font, string text, float w, float size, bool wrap)
    {
        int start = 0, lines = 0;
        while (true)
        {
            NextBreak(font, text, start, w, size, wrap, out _, out int next);
            lines++;
            if (next >= text.Length || next <= start) break;
            start = next;
        }
        return Math.Max(1, lines);
    }

    /// <summary>End (exclusive) of the line starting at <paramref name="start"/>, its width, and where the next line starts.</summary>
    static int NextBreak(Font font, string text, int start, float maxWidth, float size, bool wrap, out float width, out int next)
    {
        float x = 0f;
        int lastSpace = -1;
        float widthAtSpace = 0f;
        for (int i = start; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n') { width = x; next = i + 1; return i; }
            float adv = FontCache.Advance(font, c, size);
            // Records the width before the space, so a line broken here is aligned without its
            // trailing space.
            if (c == ' ') { lastSpace = i; widthAtSpace = x; }
            // Requiring i > start puts at least one character on each line, so a box narrower than
            // a glyph cannot stall the loop. The half pixel absorbs rounding.
            if (wrap && x + adv > maxWidth + 0.5f && i > start)
            {
                // With 10-pixel glyphs and a width of 50, "hello you" overflows at the space: the
                // line ends at 5 with width 50 and the next starts at 6. A word with no earlier
                // space is cut at the character that overflows.
                if (lastSpace > start) { width = widthAtSpace; next = lastSpace + 1; return lastSpace; }
                width = x; next = i; return i;
            }
            x += adv;
        }
        width = x;
        next = text.Length;
        return text.Length;
    }
}
