using NineCalls.Engine;
using NineCalls.Game.Shell;

namespace NineCalls.Game.Tests;

public class AdsDesktopHostTests
{
    /// <summary>Stands in for the main menu: receives the host's video callback.</summary>
    public sealed class VideoReceiver : Behaviour
    {
        public readonly List<string> received = new();
        public void Video_CallBack(string text) => received.Add(text);
    }

    /// <summary>
    /// The host is installed first and the menu added after it, then one frame runs before the test
    /// begins. The caller disposes the context.
    /// </summary>
    static (EngineContext ctx, DesktopHost host, VideoReceiver menu) Start(bool noAds)
    {
        var ctx = new EngineContext();
        AdsBootstrap.Install(ctx, new GameLaunchOptions { NoAds = noAds });
        var menu = new GameObject("MainMenu").AddComponent<VideoReceiver>();
        ctx.RunFrames(1);
        return (ctx, ctx.GetService<DesktopHost>()!, menu);
    }

    /// <summary>
    /// Judges by whether the object can be found by name, so a card counts as gone once that lookup
    /// returns null.
    /// </summary>
    static bool Visible(string objectName) => GameObject.Find(objectName) != null;

    [Fact]
    public void A_video_shows_a_sponsor_card_with_a_countdown_then_calls_back_the_menu_with_its_text()
    {
        var (ctx, host, menu) = Start(noAds: false);
        using (ctx)
        {
            // The text is handed back to the menu and does not set the length: the last test
            // passes "1" and its card is still up after four seconds.
            AdsManager.Bridge.ShowVideoAd("5");
            ctx.RunFrames(1);
            Assert.True(Visible("SponsorVideo"));
            Assert.Equal("5 s", GameObject.Find("Countdown")!.GetComponent<Text>()!.text);
            ctx.Time.timeScale = 0.001f; // a paused game does not hold the video up
            // With the frame above, 181 frames or just over 3 s have passed, so about 1.98 s of
            // the 5 remain and the label reads 2. On game time, slowed a thousandfold, it would
            // still read 5.
            ctx.RunFrames(60 * 3);
            Assert.Empty(menu.received);
            Assert.Equal("2 s", GameObject.Find("Countdown")!.GetComponent<Text>()!.text);
            // Brings the total to 303 frames, a little past the 300 that make 5 s, so the result
            // does not hang on float rounding.
            ctx.RunFrames(60 * 2 + 2);
            Assert.Equal(new[] { "5" }, menu.received);
            Assert.False(Visible("SponsorVideo"));
            // Counts are kept under the host's own method name, which is spelled differently from
            // the bridge method.
            Assert.Equal(1, host.CallCounts["ShowVideoAD"]);
        }
    }

    [Fact]
    public void An_advert_is_a_corner_card_that_never_takes_a_pointer_and_goes_by_itself()
    {
        var (ctx, _, _) = Start(noAds: false);
        using (ctx)
        {
            AdsManager.Bridge.ShowBaiAD();
            ctx.RunFrames(1);
            var card = GameObject.Find("CornerCard");
            Assert.NotNull(card);
            // One graphic that accepted the pointer would be enough to block input to the game
            // below the card, so the children are checked too.
            foreach (var g in card!.GetComponentsInChildren<Graphic>()) Assert.False(g.raycastTarget);
            ctx.RunFrames(60 * 3 + 2);
            Assert.False(Visible("CornerCard"));
        }
    }

    [Fact]
    public void Without_ads_nothing_shows_and_a_video_reports_back_at_once()
    {
        var (ctx, host, menu) = Start(noAds: true);
        using (ctx)
        {
            AdsManager.Bridge.ShowBaiAD();
            AdsManager.Bridge.ShowInterstitial();
            AdsManager.Bridge.ShowVideoAd("7");
            ctx.RunFrames(1);
            Assert.False(Visible("CornerCard"));
            Assert.False(Visible("SponsorVideo"));
            // The callback still has to come without ads, or a menu waiting for its video would
            // never go on. The calls are counted as well, so the switch silences the display and
            // not the bookkeeping.
            Assert.Equal(new[] { "7" }, menu.received);
            Assert.Equal(1, host.CallCounts["ShowBaiAD"]);
            Assert.Equal(1, host.CallCounts["ShowInterstitial"]);
        }
    }

    [Theory]
    [InlineData("moregame", "Free ride")]
    [InlineData("yinsizhengce", "collects nothing")]
    public void The_host_pages_open_and_close(string method, string saying)
    {
        var (ctx, _, _) = Start(noAds: true);
        using (ctx)
        {
            HostCall.Call(method);
            ctx.RunFrames(1);
            Assert.True(Visible("HostPage"));
            Assert.Contains(saying, GameObject.Find("Body")!.GetComponent<Text>()!.text);
            // Presses the button from code, so no pointer position or layout is involved.
            GameObject.Find("Close")!.GetComponent<Button>()!.Press();
            ctx.RunFrames(1);
            Assert.False(Visible("HostPage"));
        }
    }

    /// <summary>
    /// A call has to match in name and in number of arguments: the first row gives one too many,
    /// the second leaves out the text, and the third names an unknown method.
    /// </summary>
    [Theory]
    [InlineData("ShowBaiAD", 1)]
    [InlineData("ShowVideoAD", 0)]
    [InlineData("openStore", 0)]
    public void A_call_the_host_does_not_have_fails_to_the_caller(string method, int argumentCount)
    {
        var (ctx, _, _) = Start(noAds: false);
        using (ctx)
        {
            var args = Enumerable.Repeat("x", argumentCount).ToArray();
            Assert.Throws<MissingMethodException>(() => HostCall.Call(method, args));
        }
    }

    [Fact]
    public void The_bridge_is_kept_across_scene_loads()
    {
        var (ctx, _, _) = Start(noAds: false);
        using (ctx)
        {
            var first = AdsManager.instance;
            Assert.NotNull(first);
            ctx.Scenes.Register(5, "Other", () => new GameObject("Thing"));
            ctx.Scenes.LoadScene(5);
            ctx.RunFrames(2);
            Assert.Same(first, AdsManager.instance);
            // Checked besides the reference, because a static field can go on pointing at an
            // object that the scene change has destroyed.
            Assert.False(first!.isDestroyed);
            Assert.True(Visible("HostOverlay"));
        }
    }

    [Fact]
    public void The_main_menu_opens_the_episode_once_its_sponsor_video_has_run()
    {
        using var ctx = new EngineContext();
        GameBootstrap.Install(ctx, new GameLaunchOptions { Headless = true });
        ctx.Scenes.LoadScene(0);
        ctx.RunFrames(2);
        Assert.NotNull(World.FindObjectOfType<MainMenu_Gangster>());
        AdsManager.Bridge.ShowVideoAd("1");
        // Four of the five seconds pass, so the menu must still be the active scene and the card
        // still up.
        ctx.RunFrames(60 * 4);
        Assert.Equal(0, ctx.Scenes.ActiveScene.buildIndex);
        Assert.True(Visible("SponsorVideo"));
        // Covers the last second, then the frames an asynchronous load takes, and four more as
        // slack for the hand-over between callback, load and switch.
        ctx.RunFrames(60 * 1 + SceneDirector.AsyncLoadFrames + 4);
        Assert.Equal("Episode1", ctx.Scenes.ActiveScene.name);
        Assert.False(Visible("SponsorVideo"));
        // The guard catches exceptions from game code without stopping the frames, so a clean run
        // has to be asserted through its count.
        Assert.Equal(0, ctx.Guard.ExceptionCount);
    }
}
