/*
 * Checks the loading screen and the snapping scroll view, each in a small engine of its own that
 * the test steps frame by frame. The loader tests start from two registered scenes with the first
 * one active, ask for a load and compare the screen with the running operation. The scroll tests
 * build a five-page view, run one frame so that it starts, then move it with a simulated pointer
 * or the arrow buttons. A page change shows in CurrentPage at once, while the content glides into
 * place over later frames, so positions are read only after a second has run.
 */
using System.Numerics;
using NineCalls.Engine;
using NineCalls.Game.Platform;

namespace NineCalls.Game.Tests;

/// <summary>The scene-loading screen and the page-snapping scroll view.</summary>
public class ShellPlatformStandInTests
{
    /// <summary>
    /// Loading Start here already counts as one scene switch, which matters to tests that count
    /// switches. The caller disposes the engine.
    /// </summary>
    static EngineContext NewEngine()
    {
        var ctx = new EngineContext();
        ctx.Scenes.Register(0, "Start", () => new GameObject("StartMarker"));
        ctx.Scenes.Register(1, "Target", () => new GameObject("TargetMarker"));
        ctx.Scenes.LoadScene(0);
        return ctx;
    }

    /// <summary>
    /// The scene is changed directly through the engine, not through the loader, so the loader has
    /// to survive a load that it did not start.
    /// </summary>
    [Fact]
    public void The_loader_is_made_once_and_kept_across_loads()
    {
        using var ctx = NewEngine();
        var loader = SceneLoader.GetLoader();
        Assert.Same(loader, SceneLoader.GetLoader());
        Assert.False(loader.screen!.activeSelf);
        ctx.Scenes.LoadScene(1);
        Assert.Same(loader, SceneLoader.GetLoader());
        Assert.False(loader.isDestroyed);
    }

    /// <summary>
    /// Steps the load one frame at a time and compares the bar with the operation's own progress.
    /// </summary>
    [Fact]
    public void The_bar_follows_the_load_operation_and_the_named_scene_ends_up_active()
    {
        using var ctx = NewEngine();
        var loader = SceneLoader.GetLoader();
        loader.LoadScene("Target");
        Assert.True(loader.IsLoading);
        Assert.True(loader.screen!.activeSelf);
        Assert.Equal(0f, loader.ShownProgress);
        var shown = new List<float>();
        while (ctx.Scenes.ActiveScene.name != "Target")
        {
            ctx.RunFrame(EngineContext.HeadlessFrame);
            var op = loader.Operation;
            // The operation may not exist yet in the first frames, and a finished one is left to
            // the checks after the loop.
            if (op != null && !op.isDone)
            {
                Assert.Equal(op.progress, loader.ShownProgress);
                shown.Add(loader.ShownProgress);
            }
            // Caps the loop so that a load that never completes fails the test instead of hanging
            // it.
            Assert.True(ctx.Time.frameCount < 30, "the load never finished");
        }
        // At least one value strictly between 0 and 1 proves that the bar did not jump from empty
        // to full, and the sorted comparison proves that it never moved backwards.
        Assert.Contains(shown, p => p > 0f && p < 1f);
        Assert.Equal(shown.OrderBy(p => p), shown);
        ctx.RunFrames(1);
        Assert.Equal(1f, loader.ShownProgress);
        Assert.Equal("100%", loader.percentLabel!.text);
        Assert.True(loader.screen.activeSelf);
        // The screen stays up for the hold time and then fades; the extra 0.1 s keeps the check
        // clear of the last fading frame.
        ctx.RunSeconds(SceneLoader.HoldSeconds + SceneLoader.FadeSeconds + 0.1f);
        Assert.False(loader.IsLoading);
        Assert.False(loader.screen.activeSelf);
        Assert.Equal("Target", ctx.Scenes.ActiveScene.name);
    }

    /// <summary>
    /// The second request is logged and dropped, not queued. The count of 2 is the Start load made
    /// by the helper plus Target; a queued request would have made it 3 and left Start active.
    /// </summary>
    [Fact]
    public void A_second_request_during_a_load_is_ignored()
    {
        using var ctx = NewEngine();
        var loader = SceneLoader.GetLoader();
        loader.LoadScene("Target");
        loader.LoadScene("Start");
        Assert.True(ctx.Log.Contains("busy with 'Target'"));
        ctx.RunSeconds(1.5f);
        Assert.Equal("Target", ctx.Scenes.ActiveScene.name);
        Assert.Equal(2, ctx.Scenes.SwitchMilliseconds.Count);
    }

    /// <summary>
    /// A name that is not registered must not leave the loading screen up, since no scene change
    /// would ever come to take it down.
    /// </summary>
    [Fact]
    public void An_unknown_scene_takes_the_card_down_again()
    {
        using var ctx = NewEngine();
        var loader = SceneLoader.GetLoader();
        loader.LoadScene("Nowhere");
        ctx.RunFrames(3);
        Assert.False(loader.IsLoading);
        Assert.False(loader.screen!.activeSelf);
        Assert.Equal("Start", ctx.Scenes.ActiveScene.name);
        Assert.True(ctx.Log.Contains("no scene 'Nowhere'"));
    }

    // ---- scroll view ----

    sealed class Pager
    {
        public ScrollViewSnap View = null!;
        public Button[] Pages = null!;
        /// <summary>
        /// Shared by all five page buttons, so it tells whether any page was pressed, not which
        /// one.
        /// </summary>
        public int Clicks;
        public int Next;
    }

    /// <summary>Five pages 400 units apart in a full-screen view; the view starts when the builder returns.</summary>
    static Pager BuildPager(EngineContext ctx, int startingPage)
    {
        var pager = new Pager();
        // The component is added before its content, spacing and starting page are set. Building
        // inside this callback holds its start back until all of them are in place.
        ctx.Lifecycle.Build(() =>
        {
            var canvas = UiFactory.CreateCanvas();
            var view = UiFactory.CreateGroup(canvas.transform, "View");
            pager.View = view.gameObject.AddComponent<ScrollViewSnap>();
            var content = UiFactory.CreateGroup(view.transform, "Pages");
            content.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
            pager.View.content = content;
            pager.View.pageSpacing = 400f;
            pager.View.StartingScreen = startingPage;
            pager.Pages = new Button[5];
            for (int i = 0; i < 5; i++)
            {
                var b = UiFactory.CreateButton(content.transform, $"Page{i}", null, Vector4.One, () => pager.Clicks++);
                // Every page is placed at the same point; the view itself spreads them out by
                // pageSpacing.
                b.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300));
                pager.Pages[i] = b;
            }
            pager.View.nextButton = UiFactory.CreateButton(canvas.transform, "Next", null, Vector4.One);
            pager.View.nextButton.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(60, 60));
            pager.View.prevButton = UiFactory.CreateButton(canvas.transform, "Prev", null, Vector4.One);
            pager.View.prevButton.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(60, 60));
        });
        return pager;
    }

    /// <summary>
    /// Presses, moves in equal steps and releases, with a frame after each change so that the view
    /// sees every position. From 700 to 450 in 10 frames the pointer moves 25 to the left each
    /// time: 675, 650 and so on to 450. The frame count must be at least 1, or the pointer never
    /// leaves its start.
    /// </summary>
    static void Drag(EngineContext ctx, float fromX, float toX, int frames)
    {
        ctx.Input.screenSize = new Vector2(1280, 720);
        ctx.Input.mousePosition = new Vector2(fromX, 360);
        ctx.Input.SetMouseButton(0, true);
        ctx.RunFrames(1);
        for (int i = 1; i <= frames; i++)
        {
            ctx.Input.mousePosition = new Vector2(fromX + (toX - fromX) * i / frames, 360);
            ctx.RunFrames(1);
        }
        ctx.Input.SetMouseButton(0, false);
        ctx.RunFrames(1);
    }

    /// <summary>
    /// Out-of-range pages are clamped to 0..4, so 7 opens page 4 and -3 opens page 0. The content
    /// moves left by 400 per page, which puts page 2 at -800. The arrow that would lead past an end
    /// is hidden.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 4)]
    [InlineData(-3, 0)]
    public void The_view_opens_on_the_page_set_before_it_starts(int set, int expected)
    {
        using var ctx = new EngineContext();
        var p = BuildPager(ctx, set);
        ctx.RunFrames(1);
        Assert.Equal(expected, p.View.CurrentPage);
        Assert.True(p.View.IsSettled);
        Assert.Equal(-expected * 400f, p.View.content!.anchoredPosition.X, 2);
        Assert.Equal(expected > 0, p.View.prevButton!.gameObject.activeSelf);
        Assert.Equal(expected < 4, p.View.nextButton!.gameObject.activeSelf);
    }

    /// <summary>
    /// Dragging 250 to the left moves from page 1 to page 2. The pointer goes down and up over the
    /// pages, so the click count proves that a drag does not end as a press. The pages must also
    /// accept presses again once the view has settled.
    /// </summary>
    [Fact]
    public void A_long_drag_turns_the_page_and_snaps_without_clicking_a_page()
    {
        using var ctx = new EngineContext();
        var p = BuildPager(ctx, 1);
        ctx.RunFrames(1);
        Drag(ctx, 700, 450, 10);
        Assert.Equal(2, p.View.CurrentPage);
        Assert.Equal(0, p.Clicks);
        ctx.RunSeconds(1f);
        Assert.True(p.View.IsSettled);
        Assert.Equal(-800f, p.View.content!.anchoredPosition.X, 2);
        Assert.All(p.Pages, b => Assert.True(b.interactable));
    }

    /// <summary>
    /// A movement of 40 is too short to turn the page, so the content returns to page 1's position,
    /// -400.
    /// </summary>
    [Fact]
    public void A_short_drag_glides_back_to_the_same_page()
    {
        using var ctx = new EngineContext();
        var p = BuildPager(ctx, 1);
        ctx.RunFrames(1);
        Drag(ctx, 640, 600, 5);
        Assert.Equal(1, p.View.CurrentPage);
        ctx.RunSeconds(1f);
        Assert.Equal(-400f, p.View.content!.anchoredPosition.X, 2);
    }

    [Fact]
    public void Dragging_right_from_the_first_page_stays_on_it()
    {
        using var ctx = new EngineContext();
        var p = BuildPager(ctx, 0);
        ctx.RunFrames(1);
        Drag(ctx, 400, 900, 10);
        Assert.Equal(0, p.View.CurrentPage);
        ctx.RunSeconds(1f);
        Assert.Equal(0f, p.View.content!.anchoredPosition.X, 2);
    }

    /// <summary>
    /// The pointer moves by only 2 between press and release, which must still count as a press and
    /// not as a drag.
    /// </summary>
    [Fact]
    public void A_tap_without_a_drag_still_presses_the_page()
    {
        using var ctx = new EngineContext();
        var p = BuildPager(ctx, 0);
        ctx.RunFrames(1);
        Drag(ctx, 640, 642, 1);
        Assert.Equal(1, p.Clicks);
    }

    [Fact]
    public void The_arrow_buttons_step_one_page_and_stop_at_the_ends()
    {
        using var ctx = new EngineContext();
        var p = BuildPager(ctx, 3);
        ctx.RunFrames(1);
        p.View.nextButton!.Press();
        Assert.Equal(4, p.View.CurrentPage);
        ctx.RunFrames(1);
        Assert.False(p.View.nextButton.gameObject.activeSelf);
        // The button is hidden on the last page, so the method is called directly to show that the
        // step itself also stops at 4.
        p.View.NextScreen();
        Assert.Equal(4, p.View.CurrentPage);
        // Four steps lead from page 4 to page 0; the two extra ones must have no effect.
        for (int i = 0; i < 6; i++) p.View.PreviousScreen();
        Assert.Equal(0, p.View.CurrentPage);
        ctx.RunSeconds(1f);
        Assert.Equal(0f, p.View.content!.anchoredPosition.X, 2);
    }
}
