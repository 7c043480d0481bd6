/*
 * Checks the polygon an image produces when only part of it is filled. A helper makes an image
 * with the wanted fill settings, the image writes its outline for a fixed square into a list, and
 * the tests measure that list by area or by its corner points. No drawing is involved.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests.UI;

public class FillAmountTests
{
    /// <summary>
    /// The area is 10000, so a fill amount times 10000 is the expected area.
    /// </summary>
    static readonly Rect Box = new(0, 0, 100, 100);

    /// <summary>
    /// Uses the shoelace sum over neighbouring points, with the modulo closing the last edge back
    /// to the first. The absolute value makes the winding direction irrelevant, and an empty list
    /// gives 0.
    /// </summary>
    static float Area(List<Vector2> p)
    {
        float a = 0;
        for (int i = 0; i < p.Count; i++) { var u = p[i]; var v = p[(i + 1) % p.Count]; a += u.X * v.Y - v.X * u.Y; }
        return MathF.Abs(a) * 0.5f;
    }

    /// <summary>
    /// The context is closed on return, so callers use the image only for its settings and its
    /// polygon.
    /// </summary>
    static Image Filled(Image.FillMethod method, float amount, int origin = 0, bool clockwise = true)
    {
        using var ctx = new EngineContext();
        var img = new GameObject("img").AddComponent<Image>();
        img.type = Image.Type.Filled; img.fillMethod = method; img.fillAmount = amount; img.fillOrigin = origin; img.fillClockwise = clockwise;
        return img;
    }

    /// <summary>
    /// An eighth ends on a corner and gives a triangle of 50 * 50 / 2 = 1250, exactly 0.125 of the
    /// square. A twelfth would cut about 722 instead of 833, so such amounts do not belong here.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0.65f)]
    [InlineData(Image.FillMethod.Vertical, 0.3f)]
    [InlineData(Image.FillMethod.Radial360, 0.75f)]
    [InlineData(Image.FillMethod.Radial360, 0.125f)]
    [InlineData(Image.FillMethod.Radial180, 0.5f)]
    [InlineData(Image.FillMethod.Radial90, 0.5f)]
    [InlineData(Image.FillMethod.Radial360, 1f)]
    // radial fills cut by angle; these amounts end on corners or edge middles, where angle and area agree
    public void Visible_area_follows_the_fill_amount(Image.FillMethod method, float amount)
    {
        var poly = new List<Vector2>();
        Filled(method, amount).GetFillPolygon(Box, poly);
        Assert.Equal(amount * 10000f, Area(poly), 0);
    }

    [Fact]
    public void Radial_fill_from_the_bottom_clockwise_leaves_the_lower_right_quarter_empty_at_three_quarters()
    {
        var poly = new List<Vector2>();
        Filled(Image.FillMethod.Radial360, 0.75f).GetFillPolygon(Box, poly);
        // the fan starts at the bottom middle and ends at the right middle, passing the left and top
        static bool Near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        // The centre comes first and the rim points follow in sweep order. Three quarters
        // clockwise from the bottom pass left and top and stop at the right middle, so the corner
        // (100, 0) is never reached.
        Assert.True(Near(new Vector2(50, 50), poly[0]));
        Assert.True(Near(new Vector2(50, 0), poly[1]));
        Assert.True(Near(new Vector2(100, 50), poly[^1]));
        Assert.DoesNotContain(poly, p => Near(p, new Vector2(100, 0)));
        Assert.Contains(poly, p => Near(p, new Vector2(0, 100)));
    }

    [Fact]
    public void Nothing_shows_at_zero_and_the_amount_is_clamped()
    {
        // The setter does the clamping, so the property reads back 0 and not -2.
        var img = Filled(Image.FillMethod.Horizontal, -2f);
        Assert.Equal(0f, img.fillAmount);
        var poly = new List<Vector2>();
        img.GetFillPolygon(Box, poly);
        Assert.Empty(poly);
        img.fillAmount = 7f;
        Assert.Equal(1f, img.fillAmount);
    }

    [Fact]
    public void A_simple_image_ignores_the_fill_amount()
    {
        var img = Filled(Image.FillMethod.Horizontal, 0.2f);
        // The fill settings stay in place and only the type changes; if 0.2 still counted, the
        // area would be 2000.
        img.type = Image.Type.Simple;
        var poly = new List<Vector2>();
        img.GetFillPolygon(Box, poly);
        Assert.Equal(10000f, Area(poly), 0);
    }

    [Fact]
    public void Horizontal_fill_from_the_right_keeps_the_right_part()
    {
        var poly = new List<Vector2>();
        // Origin 1 anchors the fill at the right edge, so a quarter covers X from 75 to 100.
        Filled(Image.FillMethod.Horizontal, 0.25f, origin: 1).GetFillPolygon(Box, poly);
        Assert.All(poly, p => Assert.True(p.X >= 75f - 1e-3f));
    }
}
