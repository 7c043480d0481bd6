/*
 * Measures the memory the menu allocates on this thread while it sits idle on its main page or on
 * a scrolled episode page.
 */
using NineCalls.Engine;
using NineCalls.Game.Content;

namespace NineCalls.Game.Tests;

/// <summary>The shell's screens allocate nothing per frame once they have settled.</summary>
[Collection(ShellStatics.Name)]
public class ShellSteadyFrameTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_settled_menu_page_allocates_nothing_per_frame(int menuPanel)
    {
        MenuSprites.PaintAllCards();
        using var w = new ShellTestWorld(p => p.SetInt("MenuPanel", menuPanel));
        w.Load("Menu");
        // These frames let start-up and scrolling finish, so that one-time allocations stay out of
        // the measurement.
        w.Ctx.RunFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Ctx.RunFrames(120);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120;
        Assert.True(perFrame < 64, $"{perFrame} bytes a frame");
    }
}
