/*
 * Checks how ad requests travel from the AdsManager component to a host activity, and how the ad
 * keys in the preference store are cleared and raised. The bridge tests create the engine context
 * first, because the fake host is registered on it, then add the component and run a frame so that
 * its start-up work takes place. They then make a request and read the outcome from the host's
 * records. The panel test presses buttons by name and reads the stored keys, with RecordingPrefs
 * in between to count writes that the stored value alone can't show.
 */
using NineCalls.Engine;
using NineCalls.Game.Shell;

namespace NineCalls.Game.Tests;

public class AdsManagerTests
{
    /// <summary>
    /// The caller owns the returned context and must dispose it; the host is already registered on
    /// it as its IHostRuntime service.
    /// </summary>
    static (EngineContext ctx, AdsTestHost host) NewEngine()
    {
        var ctx = new EngineContext();
        return (ctx, AdsTestHost.Install(ctx));
    }

    static AdsManager AddBridge(string objectName = "AdsManager")
    {
        var go = new GameObject(objectName);
        return go.AddComponent<AdsManager>();
    }

    [Fact]
    public void Starting_clears_the_ad_keys_and_takes_the_instance()
    {
        var (ctx, _) = NewEngine();
        using (ctx)
        {
            foreach (var k in new[] { "adss_gameover", "adss_pause", "adss_clear", "adss_menu" }) ctx.Prefs.SetInt(k, 7);
            var bridge = AddBridge();
            // Adding the component doesn't set the instance; that happens during the first frame,
            // so a test that needs the bridge must run one.
            Assert.Null(AdsManager.instance);
            ctx.RunFrames(1);
            Assert.Same(bridge, AdsManager.instance);
            foreach (var k in new[] { "adss_gameover", "adss_pause", "adss_clear", "adss_menu" }) Assert.Equal(0, ctx.Prefs.GetInt(k));
            // GetInt falls back to 0 for a missing key, so the zeros above would also pass if the
            // keys had been deleted. HasKey proves that the zero was written.
            Assert.True(ctx.Prefs.HasKey("adss_menu"));
        }
    }

    [Fact]
    public void A_second_scene_with_its_own_bridge_keeps_the_first_instance()
    {
        var (ctx, _) = NewEngine();
        using (ctx)
        {
            // The bridge's object is marked to outlive its scene, so it is still there when the
            // second scene adds a bridge of its own.
            ctx.Scenes.Register(0, "First", () => { var b = AddBridge(); World.DontDestroyOnLoad(b.gameObject); });
            ctx.Scenes.Register(1, "Second", () => AddBridge("AnotherBridge"));
            ctx.Scenes.LoadScene(0);
            ctx.RunFrames(2);
            var first = AdsManager.instance;
            Assert.NotNull(first);
            ctx.Scenes.LoadScene(1);
            ctx.RunFrames(2);
            Assert.Same(first, AdsManager.instance);
            // The static reference could still point at a destroyed component, so being the same
            // object isn't enough.
            Assert.False(first!.isDestroyed);
        }
    }

    /// <summary>
    /// The video row differs in three ways: the host method ends in "AD" where the bridge method
    /// ends in "Ad", one argument is passed on, and the name must not appear in the log.
    /// </summary>
    [Theory]
    [InlineData("ShowBaiAD", "ShowBaiAD", true)]
    [InlineData("ShowInterstitial", "ShowInterstitial", true)]
    [InlineData("ShowVideoAd", "ShowVideoAD", false)]
    public void Each_request_calls_its_host_method_and_releases_both_handles(string operation, string hostMethod, bool logsItsName)
    {
        var (ctx, host) = NewEngine();
        using (ctx)
        {
            var bridge = AddBridge();
            ctx.RunFrames(1);
            switch (operation)
            {
                case "ShowBaiAD": bridge.ShowBaiAD(); break;
                case "ShowInterstitial": bridge.ShowInterstitial(); break;
                default: bridge.ShowVideoAd("5"); break;
            }
            var call = Assert.Single(host.Calls);
            Assert.Equal(hostMethod, call.method);
            if (operation == "ShowVideoAd") Assert.Equal(new[] { "5" }, call.args);
            else Assert.Empty(call.args);
            Assert.Equal(0, host.OpenHandles);
            // The order matters as well as the count: the activity was obtained through the class,
            // so it is released first.
            Assert.Equal(new[] { "activity", "class" }, host.Releases);
            Assert.Equal(logsItsName, ctx.Log.Contains(operation));
        }
    }

    [Fact]
    public void A_failing_host_method_reaches_the_caller_after_the_handles_are_released()
    {
        var (ctx, host) = NewEngine();
        using (ctx)
        {
            var bridge = AddBridge();
            ctx.RunFrames(1);
            host.FailOnMethod = "ShowBaiAD";
            Assert.Throws<InvalidOperationException>(() => bridge.ShowBaiAD());
            Assert.Equal(0, host.OpenHandles);
            // Cleared so that the next failure can come only from the activity lookup, one step
            // earlier than the method call.
            host.FailOnMethod = null;
            host.FailToFindActivity = true;
            Assert.Throws<InvalidOperationException>(() => bridge.ShowInterstitial());
            Assert.Equal(0, host.OpenHandles);
            // One class handle was opened for each of the two requests, so the second did get as
            // far as the host before it failed.
            Assert.Equal(2, host.ClassesOpened);
        }
    }

    [Fact]
    public void Without_a_host_a_request_fails()
    {
        // No host service is installed here, and the request must throw rather than be silently
        // ignored.
        using var ctx = new EngineContext();
        var bridge = AddBridge();
        ctx.RunFrames(1);
        Assert.Throws<InvalidOperationException>(() => bridge.ShowBaiAD());
    }

    [Fact]
    public void The_test_panel_raises_each_network_flag_once_until_reset()
    {
        using var ctx = new EngineContext();
        foreach (var k in new[] { "adss_gameover", "adss_clear", "adss_pause" }) ctx.Prefs.SetInt(k, 5);
        var panel = new GameObject("AdsCheck").AddComponent<ads_check>();
        ctx.RunFrames(1);
        foreach (var k in new[] { "adss_gameover", "adss_clear", "adss_pause" }) Assert.Equal(0, ctx.Prefs.GetInt(k));

        // the first network and "Vungle" share "adss_gameover"; each writes it once
        var recording = new RecordingPrefs(ctx.Prefs);
        // Swapped in after the panel's first frame, so the zeros written at start-up aren't
        // counted.
        ctx.Prefs = recording;
        panel.On_Button(panel.firstNetworkName);
        panel.On_Button(panel.firstNetworkName);
        Assert.Equal(1, recording.WritesOf("adss_gameover"));
        panel.On_Button("Vungle");
        panel.On_Button("Vungle");
        // The count is cumulative: one write from the first network plus one from "Vungle" makes
        // 2, and the repeated presses add nothing.
        Assert.Equal(2, recording.WritesOf("adss_gameover"));
        Assert.Equal(1, ctx.Prefs.GetInt("adss_gameover"));

        panel.On_Button("Chartboost");
        Assert.Equal(1, ctx.Prefs.GetInt("adss_pause"));
        // The key is put back to 0 behind the panel's back. The next press leaves it at 0, which
        // shows that the panel remembers the press itself and doesn't decide by reading the key.
        ctx.Prefs.SetInt("adss_pause", 0);
        panel.On_Button("Chartboost");
        Assert.Equal(0, ctx.Prefs.GetInt("adss_pause"));

        foreach (var other in new[] { "", "chartboost", "Unity" }) panel.On_Button(other);
        Assert.Equal(0, ctx.Prefs.GetInt("adss_pause"));

        // Gives Reset a raised "adss_clear" to lower, since no button pressed above has set that
        // key.
        ctx.Prefs.SetInt("adss_clear", 1);
        panel.On_Button("Reset");
        foreach (var k in new[] { "adss_gameover", "adss_clear", "adss_pause" }) Assert.Equal(0, ctx.Prefs.GetInt(k));
        // Reset must also forget the earlier presses; otherwise this one would be ignored and the
        // key would stay 0.
        panel.On_Button("Chartboost");
        Assert.Equal(1, ctx.Prefs.GetInt("adss_pause"));
        panel.On_Button("Vungle");
        Assert.Equal(1, ctx.Prefs.GetInt("adss_gameover"));
    }

    [Fact]
    public void The_placeholder_controller_has_an_empty_instance()
    {
        Assert.Null(Admob_Controler.instance);
    }
}

/// <summary>Passes everything to a store and keeps every integer write in order.</summary>
public sealed class RecordingPrefs : IPreferenceStore
{
    readonly IPreferenceStore inner;
    public readonly List<(string key, int value)> Writes = new();
    /// <summary>
    /// Without a store to wrap, a fresh in-memory one is used, so the recorder also works alone.
    /// </summary>
    public RecordingPrefs(IPreferenceStore? inner = null) { this.inner = inner ?? new MemoryPreferenceStore(); }
    public int WritesOf(string key) => Writes.Count(w => w.key == key);
    public int GetInt(string key, int fallback = 0) => inner.GetInt(key, fallback);
    /// <summary>
    /// The write is noted before it is forwarded, so it counts even if the inner store throws.
    /// </summary>
    public void SetInt(string key, int value) { Writes.Add((key, value)); inner.SetInt(key, value); }
    public string GetString(string key, string fallback = "") => inner.GetString(key, fallback);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public bool HasKey(string key) => inner.HasKey(key);
    public IReadOnlyDictionary<string, object> Snapshot() => inner.Snapshot();
    public void Flush() => inner.Flush();
}
