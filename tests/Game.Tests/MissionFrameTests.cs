/*
 * Runs an episode's manager frame by frame in a MissionFixture and checks its clock, its game-over
 * and completion sequences, pausing, scene changes and allocations. A test sets a flag such as
 * gameOver or missionComplete, or calls a method such as Pause, advances the engine with RunFrames
 * or RunSeconds, and then reads the scene objects, the log of preference writes and the host's
 * call counts. Sixty frames make one second at normal time scale, and building the fixture has
 * already run the first frame. Only the clock-format test works without a fixture.
 */
using NineCalls.Engine;
using NineCalls.Game.Missions;
using NineCalls.Game.Platform;

namespace NineCalls.Game.Tests;

public class MissionFrameTests
{
    /// <summary>
    /// 10,800 frames; the test below splits them up so that it can stop exactly one frame before
    /// the limit.
    /// </summary>
    const int FramesIn180Seconds = 60 * 180;

    [Fact]
    public void The_clock_starts_at_07_27_00_and_the_episode_is_lost_on_the_first_frame_past_07_30_00()
    {
        using var f = new MissionFixture();
        // the first frame has already advanced the clock by one frame
        Assert.Equal("07:27:00", f.manager.clock.text);
        // 1620 seconds is 27 minutes past the hour, and the fixture's own frame has added 1/60.
        Assert.Equal(1620f + 1f / 60f, f.manager.timeC, 3);
        f.ctx.RunFrames(60 * 90);
        Assert.Equal("07:28:30", f.manager.clock.text);
        // One fixture frame, 5400 frames so far and these 5398 make 10,799, so timeC is about
        // 1799.98: the text still shows 29:59 and the next frame reaches 1800.
        f.ctx.RunFrames(FramesIn180Seconds - 60 * 90 - 2);
        Assert.Equal("07:29:59", f.manager.clock.text);
        Assert.False(f.manager.gameOver);
        f.ctx.RunFrames(1);
        Assert.True(f.manager.gameOver);
        Assert.Equal("07:30:00", f.manager.clock.text);
        Assert.Equal("gameover", f.manager.Outcome);
    }

    [Fact]
    public void A_car_that_has_parked_cannot_run_out_of_time()
    {
        using var f = new MissionFixture();
        // 10,741 frames with the fixture's own put timeC near 1799.02, less than a second before
        // the limit. The 30 seconds that follow would lose the episode if reachedtarget did not
        // stop the clock.
        f.ctx.RunFrames(60 * 179);
        f.manager.reachedtarget = true;
        f.ctx.RunFrames(60 * 30);
        Assert.False(f.manager.gameOver);
        Assert.False(f.manager.clockPanel.activeSelf);
        Assert.Equal("07:29:59", f.manager.clock.text);
    }

    [Fact]
    public void The_start_panel_goes_after_three_seconds()
    {
        using var f = new MissionFixture();
        // With the frame the fixture ran, this is about 2.92 seconds, and the 0.2 added below
        // passes 3.
        f.ctx.RunSeconds(2.9f);
        Assert.True(f.manager.startpanel.activeSelf);
        f.ctx.RunSeconds(0.2f);
        Assert.False(f.manager.startpanel.activeSelf);
    }

    [Fact]
    public void Starting_resets_the_episode_ad_flags()
    {
        using var f = new MissionFixture();
        // The array fixes the order of the writes as well as their values, so reordering the reset
        // at the start of an episode fails here.
        var expected = new (string, int)[]
        {
            ("ShowBanner", 1), ("RemoveBanner", 0), ("ShowInterstitial", 0),
            ("adss_gameover", 0), ("adss_pause", 0), ("adss_clear", 0),
        };
        // the bridge's own start writes its four keys first; then the episode's reset in its order
        var episodeWrites = f.prefs.Writes.SkipWhile(w => w.key != "ShowBanner").ToArray();
        Assert.Equal(expected, episodeWrites);
        // ShowBanner is the first key the episode writes, so it divides the log: what comes before
        // it belongs to the bridge.
        Assert.Equal(new (string, int)[] { ("adss_gameover", 0), ("adss_pause", 0), ("adss_clear", 0), ("adss_menu", 0) },
            f.prefs.Writes.TakeWhile(w => w.key != "ShowBanner").ToArray());
    }

    [Fact]
    public void Game_over_shows_its_panel_stops_the_car_and_asks_for_one_advert()
    {
        using var f = new MissionFixture();
        // Switched on first, so that the switch-off asserted below is a visible change.
        f.manager.police.SetActive(true);
        f.manager.gameOver = true;
        f.ctx.RunFrames(1);
        var m = f.manager;
        Assert.True(m.gameoverpanel.activeSelf);
        Assert.False(m.maap.activeSelf);
        Assert.False(m.canvass.activeSelf);
        Assert.False(f.car.GetComponent<VehicleController>()!.enabled);
        Assert.True(f.car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(f.car.GetComponent<VehicleController>()!.engineAudio!.mute);
        Assert.True(f.Slot(5));
        Assert.False(f.Slot(4));
        Assert.False(f.Slot(1));
        Assert.False(f.Slot(3));
        Assert.True(m.police.activeSelf);
        // The police object goes off half a second after the end: still on at 0.45 seconds, off at
        // 0.55, give or take the frame already run.
        f.ctx.RunSeconds(0.45f);
        Assert.True(m.police.activeSelf);
        f.ctx.RunSeconds(0.1f);
        Assert.False(m.police.activeSelf);
        // gameOver stays true for these 300 frames, so an advert or key write repeated per frame
        // would push the counts below above 1.
        f.ctx.RunSeconds(5f);
        Assert.Equal(1, f.prefs.GetInt("adss_gameover"));
        Assert.Equal(1, f.prefs.Writes.Count(w => w == ("adss_gameover", 1)));
        Assert.Equal(1, f.host.CountOf("ShowBaiAD"));
        Assert.False(m.gamecompletepanel.activeSelf);
    }

    [Fact]
    public void Completing_unlocks_episode_2_and_shows_the_complete_panel_a_second_later()
    {
        using var f = new MissionFixture(storedEpisode: 1);
        f.manager.missionComplete = true;
        f.ctx.RunFrames(1);
        var m = f.manager;
        Assert.Equal(2, f.prefs.GetInt("Episode"));
        Assert.Equal(1, f.prefs.GetInt("adss_clear"));
        Assert.False(m.canvass.activeSelf);
        Assert.False(m.maap.activeSelf);
        Assert.True(f.car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.True(f.car.GetComponent<VehicleController>()!.engineAudio!.mute);
        Assert.False(m.gamecompletepanel.activeSelf);
        // About 0.97 seconds after the flag was set, counting the frame above; the next 0.1
        // crosses the one-second delay.
        f.ctx.RunSeconds(0.95f);
        Assert.False(m.gamecompletepanel.activeSelf);
        f.ctx.RunSeconds(0.1f);
        Assert.True(m.gamecompletepanel.activeSelf);
        f.ctx.RunSeconds(5f);
        // The start of the episode also writes adss_clear, with 0, so only writes of 1 are
        // counted.
        Assert.Equal(1, f.prefs.Writes.Count(w => w.key == "adss_clear" && w.value == 1));
        Assert.Equal(1, f.prefs.Writes.Count(w => w.key == "Episode"));
        Assert.Equal(1, f.host.CountOf("ShowBaiAD"));
        Assert.Equal("complete", m.Outcome);
        Assert.True(m.gameoverpanel.activeSelf == false);
    }

    /// <summary>
    /// Arguments are the build index, the stored Episode value (-1 for no key) and the value
    /// expected afterwards. When the index is at least the stored value, index + 1 is written: 3
    /// against 2 gives 4, while 1 against 4 leaves 4 alone.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 2)]  // no key yet: 1 >= 0
    [InlineData(1, 1, 2)]
    [InlineData(1, 2, 2)]   // replaying the first episode changes nothing
    [InlineData(1, 4, 4)]   // after episode 3 was cleared through a video
    [InlineData(3, 2, 4)]   // episode 3 reached through a video unlocks up to 4
    [InlineData(4, 4, 5)]
    [InlineData(4, 5, 5)]
    [InlineData(9, 9, 10)]  // the last episode opens everything
    [InlineData(9, 10, 10)]
    public void The_unlock_rule_raises_the_high_water_mark_only(int buildIndex, int stored, int expected)
    {
        using var f = new MissionFixture(buildIndex, stored);
        f.manager.missionComplete = true;
        f.ctx.RunFrames(10);
        Assert.Equal(expected, f.prefs.GetInt("Episode"));
        // A missing key counts as 0 here. When the expected value equals the stored one there must
        // be no write at all, not even of the same number; otherwise exactly one over the ten
        // frames.
        Assert.Equal(expected == Math.Max(stored, 0) ? 0 : 1, f.prefs.WritesOf("Episode"));
    }

    [Fact]
    public void Game_over_and_completion_in_one_run_ask_for_one_advert_but_write_both_keys()
    {
        using var f = new MissionFixture();
        f.manager.gameOver = true;
        f.manager.missionComplete = true;
        f.ctx.RunSeconds(3f);
        // Both end sequences run side by side and share one advert request, while their keys and
        // panels stay independent.
        Assert.Equal(1, f.host.CountOf("ShowBaiAD"));
        Assert.Equal(1, f.prefs.GetInt("adss_gameover"));
        Assert.Equal(1, f.prefs.GetInt("adss_clear"));
        Assert.True(f.manager.gameoverpanel.activeSelf);
        Assert.True(f.manager.gamecompletepanel.activeSelf);
    }

    [Fact]
    public void Pausing_twice_writes_the_ad_key_once_and_asks_for_an_advert_each_time()
    {
        using var f = new MissionFixture();
        // Starting the episode wrote adss_pause and ShowInterstitial with 0; without clearing the
        // log those writes would be counted below.
        f.prefs.Writes.Clear();
        f.manager.Pause(true);
        f.manager.Pause(true);
        Assert.Equal(2, f.host.CountOf("ShowBaiAD"));
        var adWrites = f.prefs.Writes.Where(w => w.key is "adss_pause" or "ShowInterstitial").ToArray();
        // Assert.Single fails on none as well as on two, so it proves that the second Pause(true)
        // wrote no key.
        var only = Assert.Single(adWrites);
        Assert.Equal(1, only.value);
        // Slowed to a thousandth rather than stopped, so scaled time still creeps forward during a
        // pause.
        Assert.Equal(0.001f, f.ctx.Time.timeScale);
        Assert.True(f.manager.pausePanel.activeSelf);
        Assert.False(f.manager.maap.activeSelf);
        Assert.False(f.manager.canvass.activeSelf);

        f.manager.Pause(false);
        Assert.Equal(1f, f.ctx.Time.timeScale);
        Assert.False(f.manager.pausePanel.activeSelf);
        Assert.True(f.manager.maap.activeSelf);
        Assert.True(f.manager.canvass.activeSelf);
        f.manager.Pause(true);
        // Resuming re-arms the key write: the third pause adds a second write, whereas the second
        // pause in a row added none.
        Assert.Equal(2, f.prefs.Writes.Count(w => w.key is "adss_pause" or "ShowInterstitial"));
        Assert.Equal(3, f.host.CountOf("ShowBaiAD"));
    }

    [Fact]
    public void The_pause_advert_key_is_chosen_by_the_seeded_coin_both_ways()
    {
        var seen = new HashSet<string>();
        // Each seed gives one repeatable choice of key. The loop stops as soon as both keys have
        // turned up, and if one is still missing after seed 12 the comparison below fails.
        for (ulong seed = 1; seed <= 12 && seen.Count < 2; seed++)
        {
            using var f = new MissionFixture(seed: seed);
            f.prefs.Writes.Clear();
            f.manager.Pause(true);
            seen.Add(f.prefs.Writes.Single(w => w.key is "adss_pause" or "ShowInterstitial").key);
        }
        Assert.Equal(new HashSet<string> { "adss_pause", "ShowInterstitial" }, seen);
    }

    [Fact]
    public void While_paused_the_clock_barely_moves()
    {
        using var f = new MissionFixture();
        float before = f.manager.timeC;
        f.manager.Pause(true);
        // 600 frames at a scale of 0.001 add about 600 / 60 * 0.001 = 0.01 seconds, inside the
        // 0.02 allowed.
        f.ctx.RunFrames(600);
        Assert.InRange(f.manager.timeC - before, 0f, 0.02f);
    }

    [Fact]
    public void Restart_after_a_pause_reloads_the_episode_at_normal_speed()
    {
        using var f = new MissionFixture();
        f.manager.Pause(true);
        f.manager.Restart();
        // The speed is back to normal before the load has finished; a scale left at 0.001 would
        // otherwise follow the player into the reloaded episode.
        Assert.Equal(1f, f.ctx.Time.timeScale);
        Assert.True(f.manager.blackout.activeSelf);
        Assert.True(f.manager.LoadingPanel.activeSelf);
        Assert.Equal(1, f.host.CountOf("ShowInterstitial"));
        // Kept because f.manager returns the reloaded scene's manager after the load, and the test
        // has to compare the two.
        var old = f.manager;
        f.ctx.RunFrames(SceneManagerFrames);
        Assert.Equal("Episode1", f.ctx.Scenes.ActiveScene.name);
        Assert.NotSame(old, f.manager);
        Assert.True(old.isDestroyed);
        Assert.Equal(1f, f.ctx.Time.timeScale);
    }

    /// <summary>
    /// The length of an asynchronous scene load plus two frames, after which the tests expect the
    /// new scene to be active.
    /// </summary>
    const int SceneManagerFrames = SceneDirector.AsyncLoadFrames + 2;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void Home_stores_the_menu_page_and_loads_the_menu_at_normal_speed(int page)
    {
        using var f = new MissionFixture();
        f.manager.Pause(true);
        // The page number is passed on through the MenuPanel preference, which outlives the scene
        // change.
        f.manager.home(page);
        Assert.Equal(page, f.prefs.GetInt("MenuPanel"));
        Assert.Equal(1f, f.ctx.Time.timeScale);
        Assert.Equal(1, f.host.CountOf("ShowInterstitial"));
        f.ctx.RunFrames(SceneManagerFrames);
        Assert.Equal(0, f.ctx.Scenes.ActiveScene.buildIndex);
        Assert.Equal(1f, f.ctx.Time.timeScale);
    }

    [Fact]
    public void A_failing_host_ends_the_step_and_the_next_frame_tries_again()
    {
        using var f = new MissionFixture();
        // The failing call still counts, so CountOf shows attempts, not successes.
        f.host.FailOnMethod = "ShowBaiAD";
        f.manager.gameOver = true;
        f.ctx.RunFrames(3);
        Assert.Equal(3, f.host.CountOf("ShowBaiAD"));
        // Every failed attempt must release the host handles it opened, or retrying each frame
        // would pile them up.
        Assert.Equal(0, f.host.OpenHandles);
        f.host.FailOnMethod = null;
        f.ctx.RunFrames(3);
        // Only one more attempt in three frames: the first one succeeds and ends the retries.
        Assert.Equal(4, f.host.CountOf("ShowBaiAD"));
        Assert.True(f.manager.gameoverpanel.activeSelf);
    }

    [Fact]
    public void The_delayed_switch_waits_in_scaled_time_and_skips_a_destroyed_object()
    {
        using var f = new MissionFixture();
        var a = new GameObject("A");
        var b = new GameObject("B");
        f.manager.StartCoroutine(f.manager.paneloff(a, 1f, false));
        f.manager.StartCoroutine(f.manager.paneloff(b, 1f, false));
        // Destroyed while its switch is still waiting, so that routine wakes up to a dead object.
        World.Destroy(b);
        f.ctx.Time.timeScale = 0.5f;
        // At half speed 90 frames are 0.75 scaled seconds, short of the 1 second delay; 130 frames
        // are about 1.08. In unscaled time the object would already be off here.
        f.ctx.RunFrames(90);
        Assert.True(a.activeSelf);
        f.ctx.RunFrames(40);
        Assert.False(a.activeSelf);
    }

    [Fact]
    public void A_whole_run_writes_only_its_keys_with_the_values_they_are_given()
    {
        using var f = new MissionFixture(storedEpisode: 1);
        f.manager.Pause(true);
        f.manager.Pause(false);
        f.manager.gameOver = true;
        f.manager.missionComplete = true;
        f.ctx.RunSeconds(2f);
        f.manager.home(2);
        f.ctx.RunFrames(1);

        // The coin picks the key, so the test reads it back from the one write of 1 and builds the
        // expected set around it.
        var pauseKey = f.prefs.Writes.Single(w => w.value == 1 && w.key is "adss_pause" or "ShowInterstitial").key;
        var expected = new HashSet<(string, int)>
        {
            ("adss_gameover", 0), ("adss_pause", 0), ("adss_clear", 0), ("adss_menu", 0),   // the bridge starts
            ("ShowBanner", 1), ("RemoveBanner", 0), ("ShowInterstitial", 0),               // the episode starts
            (pauseKey, 1), ("adss_gameover", 1), ("adss_clear", 1), ("Episode", 2), ("MenuPanel", 2),
        };
        // A set ignores order and repeats, so this catches unexpected keys or values; the two
        // counts below cover repeats of the end keys.
        Assert.Equal(expected, f.prefs.Writes.ToHashSet());
        Assert.Equal(1, f.prefs.Writes.Count(w => w == ("adss_gameover", 1)));
        Assert.Equal(1, f.prefs.Writes.Count(w => w == ("adss_clear", 1)));
    }

    [Fact]
    public void A_running_episode_allocates_nothing_in_steady_frames_but_the_clock_text_once_a_second()
    {
        using var f = new MissionFixture();
        // Gets past the start panel's switch at three seconds and other first-time work, so only
        // steady frames are measured.
        f.ctx.RunSeconds(5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.ctx.RunFrames(600);
        // Integer division: a result under 16 means fewer than 9600 bytes over the 600 frames.
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        // ten new clock texts in ten seconds, nothing else
        Assert.True(perFrame < 16, $"{perFrame} bytes a frame");
    }

    [Fact]
    public void The_end_sequences_do_not_pile_up_a_switch_every_frame()
    {
        using var f = new MissionFixture();
        f.manager.gameOver = true;
        f.manager.missionComplete = true;
        f.ctx.RunSeconds(3f);
        // By now the half-second and one-second delays have run out. A new one-second switch
        // started every frame would keep about 60 routines alive, far above 8.
        Assert.InRange(f.ctx.Routines.RoutineCount, 0, 8);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.ctx.RunFrames(600);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 600;
        Assert.True(perFrame < 64, $"{perFrame} bytes a frame");
    }

    [Fact]
    public void The_clock_text_is_the_hour_prefix_then_minutes_and_seconds()
    {
        // The hour is only the text passed in; the number gives minutes and seconds, with
        // fractions cut off. 1799.99 stays at 29:59, and 725.5 is 12 minutes and 5 seconds.
        Assert.Equal("07:27:00", MissionClock.Format("07:", 1620f));
        Assert.Equal("07:29:59", MissionClock.Format("07:", 1799.99f));
        Assert.Equal("07:30:00", MissionClock.Format("07:", 1800f));
        Assert.Equal("08:12:05", MissionClock.Format("08:", 725.5f));
    }
}
