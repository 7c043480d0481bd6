/*
 * Draws the user interface over the window through raylib: canvas images, texts and sliders first,
 * then the GUI labels, so labels end up on top. Draw walks the laid-out elements in list order and
 * hands each to the method for its widget type, so a later element covers an earlier one. Canvas
 * rectangles count y from the bottom, so each path subtracts from screenH, while labels already
 * count from the top. Textures come from GpuResources and fonts from FontCache, both of which may
 * load on first use, so the window must be open.
 */
using System.Numerics;
using Raylib_cs;

namespace NineCalls.Engine.Desktop;

/// <summary>Draws the laid-out canvas widgets and then the GUI label pass, in window pixels.</summary>
internal sealed class CanvasPainter
{
    const int Triangles = 0x0004;
    readonly GpuResources gpu;
    readonly FontCache fonts;
    /// <summary>
    /// Scratch list shared by the DrawImage calls to avoid an allocation per image; its contents
    /// matter only within one call.
    /// </summary>
    readonly List<Vector2> polygon = new();

    public CanvasPainter(GpuResources gpu, FontCache fonts) { this.gpu = gpu; this.fonts = fonts; }

    public void Draw(EngineContext ctx, int screenW, int screenH)
    {
        Rlgl.DisableBackfaceCulling();
        var system = ctx.GetService<CanvasSystem>();
        if (system != null)
        {
            // Layout has to run before Elements is read, so the rectangles match this frame.
            system.Layout();
            var elements = system.Elements;
            for (int i = 0; i < elements.Count; i++)
            {
                var e = elements[i];
                switch (e.widget)
                {
                    case Image img: DrawImage(img, e, screenH); break;
                    case Text t: DrawText(t, e, screenH); break;
                    case Slider s: DrawSlider(s, e, screenH); break;
                }
            }
        }
        var labels = ctx.Gui.Labels;
        for (int i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            var font = fonts.Get(l.FontSize, false);
            TextPainter.Draw(font, l.Text, l.X, l.Y, l.Width, l.Height, l.FontSize, 1.15f, TextAnchor.UpperLeft, true, GpuResources.ToColor(l.Color));
        }
        // Batched shapes are drawn with the culling state in force at the flush, so the batch must
        // go out before culling is switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    void DrawImage(Image img, in UiElement e, int screenH)
    {
        var color = img.drawColor;
        if (color.W <= 0.001f) return;
        var local = e.localRect;
        var sprite = img.sprite;
        if (sprite != null && img.preserveAspect && sprite.rect.height > 0 && local.height > 0)
        {
            // Shrinks the rectangle to the sprite's aspect and places the spare room by the pivot.
            // A square sprite in a 200x100 box has sa 1 and ra 2, so w is 100, and a pivot X of
            // 0.5 moves it right by 50.
            float sa = sprite.rect.width / sprite.rect.height, ra = local.width / local.height;
            if (ra > sa) { float w = local.height * sa; local = new Rect(local.x + (local.width - w) * img.rectTransform!.pivot.X, local.y, w, local.height); }
            else { float h = local.width / sa; local = new Rect(local.x, local.y + (local.height - h) * img.rectTransform!.pivot.Y, local.width, h); }
        }
        img.GetFillPolygon(local, polygon);
        if (polygon.Count < 3) return;
        // With no sprite this is raylib's plain white texture, so the shape shows the flat colour.
        uint tex = gpu.TextureId(sprite?.texture);
        var c = GpuResources.ToColor(color);
        // rlgl's Begin resets the draw call's texture when the primitive kind changes (text draws quads), and a texture
        // change mid-batch opens a draw call that keeps a stale primitive kind: start from an empty batch, then set it
        Rlgl.DrawRenderBatchActive();
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(tex);
        // Fans the polygon out from corner 0: four corners give triangles (0, 2, 1) and (0, 3, 2).
        for (int i = 1; i + 1 < polygon.Count; i++)
        {
            Vertex(e, local, sprite, polygon[0], c, screenH);
            Vertex(e, local, sprite, polygon[i + 1], c, screenH);
            Vertex(e, local, sprite, polygon[i], c, screenH);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(in UiElement e, Rect local, Sprite? sprite, Vector2 p, Color c, int screenH)
    {
        float u = 0f, v = 0f;
        if (sprite != null)
        {
            float fx = local.width != 0 ? (p.X - local.x) / local.width : 0f;
            float fy = local.height != 0 ? (p.Y - local.y) / local.height : 0f;
            var sr = sprite.rect;
            u = (sr.x + fx * sr.width) / sprite.texture.width;
            // Sprite rectangles count from the bottom, but textures are uploaded with their rows
            // flipped, hence 1 minus. In a 64-pixel-high texture, a sprite with y 0 and height 32
            // runs from v 1 at its bottom to 0.5 at its top.
            v = 1f - (sr.y + fy * sr.height) / sprite.texture.height;
        }
        var s = e.mapping.Apply(p);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(s.X, screenH - s.Y);
    }

    void DrawText(Text t, in UiElement e, int screenH)
    {
        var color = t.drawColor;
        if (color.W <= 0.001f || string.IsNullOrEmpty(t.text)) return;
        float px = t.fontSize * e.scale;
        var font = fonts.Get(px, t.fontStyle == FontStyle.Bold);
        var r = e.screenRect;
        TextPainter.Draw(font, t.text, r.x, screenH - r.yMax, r.width, r.height, px, t.lineSpacing, t.alignment, t.wrap, GpuResources.ToColor(color));
    }

    static void DrawSlider(Slider s, in UiElement e, int screenH)
    {
        var r = e.screenRect;
        float top = screenH - r.yMax;
        // A slider 20 pixels high gets an 8-pixel track starting 6 below its top, and a knob of
        // radius 10 centred where the fill ends.
        float trackH = MathF.Max(2f, r.height * 0.4f);
        float trackY = top + (r.height - trackH) * 0.5f;
        var bg = GpuResources.ToColor(s.backgroundColor);
        var fill = GpuResources.ToColor(s.interactable ? s.fillColor : s.fillColor * new Vector4(0.6f, 0.6f, 0.6f, 1f));
        Raylib.DrawRectangleRounded(new Rectangle(r.x, trackY, r.width, trackH), 0.5f, 6, bg);
        float fw = r.width * s.normalizedValue;
        if (fw > 0.5f) Raylib.DrawRectangleRounded(new Rectangle(r.x, trackY, fw, trackH), 0.5f, 6, fill);
        float knob = MathF.Max(4f, r.height * 0.5f);
        Raylib.DrawCircleV(new Vector2(r.x + fw, top + r.height * 0.5f), knob, GpuResources.ToColor(s.handleColor));
    }
}
