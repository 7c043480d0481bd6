/*
 * Checks where anchored elements land on screen at various window sizes. A helper opens a context
 * of a given size and builds a canvas in it, and another adds a bare group with its layout values
 * set. The tests then compare the screen rectangle with margins multiplied by the canvas scale.
 * Rectangles are in pixels with the origin at the bottom left.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The window size is set before the canvas is built. The context is handed over open, so the
    /// caller has to dispose it.
    /// </summary>
    static (EngineContext ctx, Canvas canvas) Make(float w, float h)
    {
        var ctx = new EngineContext();
        ctx.Input.screenSize = new Vector2(w, h);
        Canvas canvas = null!;
        ctx.Lifecycle.Build(() => canvas = UiFactory.CreateCanvas());
        return (ctx, canvas);
    }

    static RectTransform Element(Canvas canvas, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 pos, Vector2 size)
    {
        var rt = UiFactory.CreateGroup(canvas.transform, "e");
        rt.anchorMin = anchorMin; rt.anchorMax = anchorMax; rt.pivot = pivot; rt.anchoredPosition = pos; rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The half and half blend is a geometric mean: 1280 x 1440 has ratios 1 and 2, and the square
    /// root of 1 * 2 is 1.414, where a plain average would give 1.5.
    /// </summary>
    [Theory]
    // window, expected scale: the reference size is 1, others blend width and height half and half
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    [InlineData(1280, 1440, 1.41421356f)]
    public void Canvas_scales_with_the_window(float w, float h, float scale)
    {
        var (ctx, canvas) = Make(w, h);
        using (ctx) Assert.Equal(scale, canvas.scaleFactor, 4);
    }

    /// <summary>
    /// Two of the sizes differ from the reference shape, so width and height ratios disagree and a
    /// scale taken from one side alone would fail.
    /// </summary>
    public static TheoryData<float, float> Sizes => new() { { 1280, 720 }, { 1920, 1080 }, { 800, 600 }, { 2560, 1080 } };

    [Theory, MemberData(nameof(Sizes))]
    public void Corner_anchored_elements_stay_in_their_corner(float w, float h)
    {
        var (ctx, canvas) = Make(w, h);
        using var _ = ctx;
        // Anchor and pivot are the same corner, so the offset is the gap between corner and
        // corner. At 1920 x 1080 the scale is 1.5 and the gap of 10 becomes 15 pixels.
        var topRight = Element(canvas, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        var bottomLeft = Element(canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(100, 50));
        float s = canvas.scaleFactor;
        var tr = topRight.GetScreenRect();
        Assert.Equal(w - 10 * s, tr.xMax, 2);
        Assert.Equal(h - 10 * s, tr.yMax, 2);
        Assert.Equal(100 * s, tr.width, 2);
        var bl = bottomLeft.GetScreenRect();
        Assert.Equal(10 * s, bl.x, 2);
        Assert.Equal(10 * s, bl.y, 2);
        Assert.Equal(50 * s, bl.height, 2);
    }

    [Theory, MemberData(nameof(Sizes))]
    public void Stretched_elements_keep_their_margins_and_centred_ones_stay_centred(float w, float h)
    {
        var (ctx, canvas) = Make(w, h);
        using var _ = ctx;
        // With anchors on opposite corners the size follows the window, and the margin of 20 is
        // scaled like any other length.
        var full = UiFactory.CreateGroup(canvas.transform, "full").Stretch(20);
        var centred = Element(canvas, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        float s = canvas.scaleFactor;
        var f = full.GetScreenRect();
        Assert.Equal(20 * s, f.x, 2);
        Assert.Equal(w - 20 * s, f.xMax, 2);
        Assert.Equal(h - 20 * s, f.yMax, 2);
        var c = centred.GetScreenRect();
        Assert.Equal(w / 2, c.center.X, 2);
        Assert.Equal(h / 2, c.center.Y, 2);
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_scale_with_it()
    {
        var (ctx, canvas) = Make(1280, 720);
        using var _ = ctx;
        var parent = Element(canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(400, 200));
        var child = UiFactory.CreateGroup(parent.transform, "child");
        // The anchors span the right half of the parent at full height, and a zero sizeDelta adds
        // nothing: 100 + 0.5 * 400 = 300, with width 200.
        child.anchorMin = new Vector2(0.5f, 0); child.anchorMax = new Vector2(1, 1); child.sizeDelta = Vector2.Zero; child.pivot = Vector2.Zero;
        Assert.Equal(new Rect(300, 100, 200, 200), child.GetScreenRect());
        // the parent grows about its pivot (its bottom left corner here); the child grows with it
        parent.transform.localScale = new Vector3(2, 2, 1);
        Assert.Equal(new Rect(500, 100, 400, 400), child.GetScreenRect());
    }
}
