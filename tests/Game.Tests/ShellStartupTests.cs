/*
 * Checks the way from launch to the menu, along with the percentage labels and the small helper
 * components used on it. The splash waits and loads the next build index, the tap screen hands
 * over to the loading screen, and that brings up the menu. The labels read load operations from
 * static slots, so a test that fills a slot empties it in a finally block, and the collection
 * keeps these tests from running beside others that use the same state.
 */
using NineCalls.Engine;
using NineCalls.Game.Platform;
using NineCalls.Game.Shell;
using static NineCalls.Game.Tests.ShellTestWorld;

namespace NineCalls.Game.Tests;

[Collection(ShellStatics.Name)]
public class ShellStartupTests
{
    /// <summary>
    /// The splash is registered at build index 30, so the next one is 31. The upper limit allows
    /// the load operation eight frames at 60 a second after the three-second wait, about 3.13 s.
    /// </summary>
    [Fact]
    public void The_splash_moves_on_to_the_next_build_index_after_3_s()
    {
        using var w = new ShellTestWorld();
        w.Load("Splash");
        w.Ctx.RunSeconds(2.95f);
        Assert.Equal("Splash", w.Active.name);
        // the wait, then the load operation's own few frames
        Assert.True(w.Ctx.RunUntil(() => w.Active.buildIndex == 31, 10));
        Assert.InRange(w.Ctx.Time.timeAsDouble, 3.0, 3.0 + 8 / 60.0);
    }

    /// <summary>
    /// The splash component stands in a scene without the rest of the splash screen, so the two
    /// calls account for both routines counted. The second load must do no harm: After, at the next
    /// index, still ends up active.
    /// </summary>
    [Fact]
    public void Calling_the_splash_twice_starts_two_loads_of_the_same_scene()
    {
        using var w = new ShellTestWorld();
        w.Ctx.Scenes.Register(50, "Lone", () => new GameObject("SplashHolder").AddComponent<SplashScene>());
        w.Ctx.Scenes.Register(51, "After", () => { });
        w.Load("Lone");
        w.Ctx.RunFrames(1);
        var splash = Get<SplashScene>("SplashHolder");
        splash.LoadScene();
        splash.LoadScene();
        Assert.Equal(2, w.Ctx.Routines.RoutineCount);
        Assert.True(w.Ctx.RunUntil(() => w.Active.name == "After", 300));
    }

    [Fact]
    public void The_first_tap_opens_the_menu_through_the_loading_screen_and_later_taps_are_ignored()
    {
        using var w = new ShellTestWorld();
        w.Load("TapToContinue");
        w.Ctx.RunFrames(2);
        // Taken before the first tap, so that the final count shows exactly one scene switch for
        // the two presses and the direct call together.
        int switches = w.Ctx.Scenes.SwitchMilliseconds.Count;
        var area = Get<Button>("TapArea");
        area.Press();
        var loader = w.Ctx.GetService<SceneLoader>()!;
        Assert.True(loader.IsLoading);
        Assert.Equal("Menu", loader.RequestedScene);
        area.Press();
        w.Ctx.RunFrames(1);
        // the loading card now lies over the tap area and takes the pointer
        Assert.True(CanvasSystem.Of(w.Ctx).HitTest(new System.Numerics.Vector2(640, 360), out var handler));
        // Something is hit but no handler comes with it: the card swallows the pointer, so a real
        // tap can no longer reach the button below.
        Assert.Null(handler);
        Get<TaptoContinue>("TapToContinue").LoadMenu();
        Assert.True(w.Ctx.RunUntil(() => w.Active.name == "Menu", 20));
        Assert.Equal(switches + 1, w.Ctx.Scenes.SwitchMilliseconds.Count);
        // The loader logs "busy" when it refuses a request. No such line means that the tap screen
        // itself dropped the later taps before they got that far.
        Assert.DoesNotContain(w.Ctx.Log.Tail(50), l => l.Contains("busy"));
        w.Ctx.RunSeconds(1f);
        Assert.False(loader.IsLoading);
        Assert.Equal("Menu", w.Active.name);
    }

    [Fact]
    public void A_key_counts_as_the_tap()
    {
        using var w = new ShellTestWorld();
        w.Load("TapToContinue");
        w.Ctx.RunFrames(2);
        w.Ctx.Input.TapKey(KeyCode.Return);
        Assert.True(w.Ctx.RunUntil(() => w.Active.name == "Menu", 20));
    }

    /// <summary>
    /// Runs the real screens in sequence. The exception count at the end covers the whole walk, not
    /// just the last screen.
    /// </summary>
    [Fact]
    public void From_launch_the_splash_and_a_tap_reach_the_menu()
    {
        using var w = new ShellTestWorld();
        w.Load("Splash");
        Assert.True(w.Ctx.RunUntil(() => w.Active.name == "TapToContinue", 400));
        w.Ctx.RunFrames(5);
        Get<Button>("TapArea").Press();
        Assert.True(w.Ctx.RunUntil(() => w.Active.name == "Menu", 30));
        w.Ctx.RunFrames(2);
        Assert.True(Get<MainMenu_Gangster>("MainMenu").mainMenu!.activeSelf);
        Assert.Equal(0, w.Ctx.Guard.ExceptionCount);
    }

    /// <summary>
    /// Rounding down keeps 0.999 at 99%, so 100% appears only for a complete load. The 0.45 row
    /// guards the arithmetic: as a float it lies slightly below 0.45, yet it must not drop to 44%.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.3f, "30%")]
    [InlineData(0.45f, "45%")]
    [InlineData(0.999f, "99%")]
    [InlineData(1f, "100%")]
    public void Progress_shows_as_a_whole_percentage_rounded_down(float progress, string shown) =>
        Assert.Equal(shown, LoadingPercentageLabel.PercentText(progress));

    /// <summary>
    /// The text starts as "?" so that a test can tell whether the label has written to it. The
    /// label gets its text after it is added, so no frame may run before this method returns.
    /// </summary>
    static (GameObject holder, T label, Text text) AddLabel<T>(float imageFill) where T : LoadingPercentageLabel, new()
    {
        var go = new GameObject("Percent");
        go.AddComponent<RectTransform>();
        go.AddComponent<Image>().fillAmount = imageFill;
        var text = go.AddComponent<Text>();
        text.text = "?";
        var label = go.AddComponent<T>();
        label._MyText = text;
        return (go, label, text);
    }

    /// <summary>
    /// An empty slot counts as no progress. The image's fill of 0.4 must not leak into the text,
    /// which would then read 40%.
    /// </summary>
    [Fact]
    public void A_label_whose_slot_stays_empty_shows_0_percent()
    {
        using var w = new ShellTestWorld();
        TaptoContinue.async1 = null;
        var (_, label, text) = AddLabel<LoadingPercentage1>(0.4f);
        w.Ctx.RunFrames(120);
        Assert.Equal("0%", text.text);
        // the image's fill is read, never written
        Assert.Equal(0.4f, label.FillAmount);
    }

    [Fact]
    public void A_label_follows_the_load_in_its_slot()
    {
        using var w = new ShellTestWorld();
        try
        {
            var (_, label, text) = AddLabel<LoadingPercentage1>(0f);
            // The label watches a load that replaces its own scene, so it must be kept or it would
            // vanish before reaching 100%.
            World.DontDestroyOnLoad(label.gameObject);
            w.Ctx.RunFrames(1);
            var op = SceneManager.LoadSceneAsync(3)!;
            TaptoContinue.async1 = op;
            var seen = new List<string>();
            while (!op.isDone)
            {
                w.Ctx.RunFrames(1);
                seen.Add(text.text);
                // Compared after every frame, so the label may not lag behind the operation by
                // even one.
                Assert.Equal(LoadingPercentageLabel.PercentText(op.progress), text.text);
            }
            w.Ctx.RunFrames(1);
            Assert.Equal("100%", text.text);
            Assert.Contains("30%", seen);
        }
        finally { TaptoContinue.async1 = null; }
    }

    /// <summary>
    /// Both slots hold the same load, so both labels have progress to show. Two frames must add
    /// exactly two lines; if the second label logged as well, there would be four.
    /// </summary>
    [Fact]
    public void The_free_ride_label_logs_its_progress_every_frame_and_the_others_do_not()
    {
        using var w = new ShellTestWorld();
        try
        {
            AddLabel<LoadingPercentage>(0f);
            AddLabel<LoadingPercentage2>(0f);
            w.Ctx.RunFrames(1);
            var op = SceneManager.LoadSceneAsync(2)!;
            LoadSlots.FreeRideMenu = op;
            LoadSlots.FreeRideLevelMenu = op;
            int before = w.Ctx.Log.CountOf("Fill: ");
            w.Ctx.RunFrames(2);
            Assert.Equal(before + 2, w.Ctx.Log.CountOf("Fill: "));
        }
        finally { LoadSlots.FreeRideMenu = null; LoadSlots.FreeRideLevelMenu = null; }
    }

    [Fact]
    public void DontDestroy_keeps_its_object_across_a_load()
    {
        using var w = new ShellTestWorld();
        w.Ctx.Scenes.Register(50, "Keeper", () => new GameObject("Kept").AddComponent<DontDestroy>());
        w.Load("Keeper");
        // The component needs this frame to start and mark its object as kept before the next load
        // clears the scene.
        w.Ctx.RunFrames(1);
        w.Ctx.Scenes.LoadScene(1);
        w.Ctx.RunFrames(2);
        Assert.Equal("Episode1", w.Active.name);
        Assert.NotNull(World.Find("Kept"));
    }

    [Fact]
    public void The_quit_button_handler_quits()
    {
        using var w = new ShellTestWorld();
        var app = new GameObject("App").AddComponent<ApplicationManager>();
        app.Quit();
        Assert.True(w.Ctx.QuitRequested);
    }
}
