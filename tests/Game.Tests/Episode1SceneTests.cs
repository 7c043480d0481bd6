/*
 * Runs Episode 1 at full size, where the other mission tests use a small fixture. The first class
 * installs the game into an engine context, loads scene 1 and inspects or steps the live objects,
 * reaching the controller through Manager. The second calls the program's Main with command-line
 * arguments and judges the run only by its exit code and JSON report. Between them they cover
 * winning with the autopilot, losing by the clock or at a checkpoint, and leaving through the
 * pause menu.
 */
using NineCalls.Engine;
using NineCalls.Game.Missions;
using NineCalls.Game.Platform;
using NineCalls.Game.Scenes;
using NineCalls.Game.Shell;
using Xunit.Abstractions;

namespace NineCalls.Game.Tests;

/// <summary>The real Episode 1 scene, run headless through the game's own start-up.</summary>
public class Episode1SceneTests
{
    readonly ITestOutputHelper output;
    public Episode1SceneTests(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// Install must come before LoadScene, so that the scene is registered and its services exist.
    /// The same seed goes to the engine and the game to make a run repeatable. The caller owns the
    /// returned context and must run a frame before it looks for scene objects.
    /// </summary>
    static EngineContext Launch(bool autopilot, ulong seed = 1)
    {
        var ctx = new EngineContext(new EngineOptions { Seed = seed });
        GameBootstrap.Install(ctx, new GameLaunchOptions { Autopilot = autopilot, Headless = true, NoAds = true, Seed = seed });
        ctx.Scenes.LoadScene(1);
        return ctx;
    }

    /// <summary>
    /// The `!` only silences the compiler: without a built scene this returns null.
    /// </summary>
    static Scene1Manager Manager() => World.FindObjectOfType<Scene1Manager>()!;

    [Fact]
    public void The_scene_is_built_with_every_reference_of_its_controller_set()
    {
        using var ctx = Launch(autopilot: false);
        ctx.RunFrames(2);
        Assert.Equal("Episode1", ctx.Scenes.ActiveScene.name);
        var m = Manager();
        Assert.NotNull(m);
        Assert.Equal("Player", m.gameObject.tag);
        Assert.NotNull(m.GetComponent<VehicleController>());
        Assert.NotNull(m.GetComponent<Rigidbody>());
        // Reflection walks the public fields, so a GameObject, Text or Image reference added to
        // the controller later is checked without touching this test. The sounds array is of
        // another type and gets its own check below.
        foreach (var field in typeof(Scene1Manager).GetFields())
            if (field.FieldType == typeof(GameObject) || field.FieldType == typeof(Text) || field.FieldType == typeof(Image))
                Assert.True(field.GetValue(m) != null, $"Scene1Manager.{field.Name} is not set");
        foreach (int slot in new[] { 1, 3, 4, 5 }) Assert.NotNull(m.sounds[slot]!.GetComponent<AudioSource>()!.clip);
        Assert.True(m.sounds[1]!.activeSelf && m.sounds[4]!.activeSelf);
        Assert.False(m.sounds[3]!.activeSelf || m.sounds[5]!.activeSelf);
        Assert.Equal("07:27:00", m.clock.text);
        Assert.True(m.startpanel.activeSelf);
        Assert.False(m.police.activeSelf);
        Assert.False(m.scam.activeSelf);
        Assert.Single(GameObject.FindGameObjectsWithTag("target"));
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag("fail"));
        Assert.NotNull(m.GetComponent<NineCalls.Game.Props.triggers>());
        Assert.NotNull(AdsManager.instance);
        Assert.Equal(0, ctx.Guard.ExceptionCount);
    }

    [Theory]
    [InlineData(2ul)]
    [InlineData(5ul)]
    [InlineData(7ul)]
    public void The_autopilot_parks_the_car_the_police_rams_it_and_the_episode_is_complete(ulong seed)
    {
        // Each seed is a run of its own, so the outcome must not hang on one lucky sequence.
        using var ctx = Launch(autopilot: true, seed);
        ctx.RunFrames(1);
        var m = Manager();
        // The limit is in frames: 60 * 120 is two minutes at 60 a second. The message gives the
        // car's position to show where it got stuck.
        Assert.True(ctx.RunUntil(() => m.reachedtarget, 60 * 120), $"not parked after 120 s (car at {m.transform.position})");
        output.WriteLine($"parked at game time {ctx.Time.time:F1} s, clock {m.clock.text}");
        Assert.Equal(0.8f, ctx.Time.timeScale);
        Assert.True(ctx.RunUntil(() => m.missionComplete, 60 * 20), $"the police did not strike (police at {m.police.transform.position}, car at {m.transform.position})");
        output.WriteLine($"complete at game time {ctx.Time.time:F1} s");
        // The complete panel opens some time after missionComplete is set, so the test waits
        // before checking it.
        ctx.RunSeconds(2f);
        Assert.True(m.gamecompletepanel.activeSelf);
        Assert.False(m.gameOver);
        Assert.Equal(2, ctx.Prefs.GetInt("Episode"));
        Assert.Equal(1, ctx.Prefs.GetInt("adss_clear"));
        Assert.Equal("complete", m.Outcome);
        Assert.Equal(0, ctx.Guard.ExceptionCount);
    }

    [Fact]
    public void Standing_still_the_clock_runs_out_and_the_episode_is_lost()
    {
        using var ctx = Launch(autopilot: false);
        // The clock starts at 07:27:00 and gains one second per second of game time, so 200 s
        // would take it to 07:30:20, past the end of the episode's time.
        ctx.RunSeconds(200f);
        var m = Manager();
        Assert.True(m.gameOver);
        Assert.Equal("gameover", m.Outcome);
        Assert.Equal(1, ctx.Prefs.GetInt("adss_gameover"));
        Assert.True(m.gameoverpanel.activeSelf);
        Assert.False(m.GetComponent<VehicleController>()!.enabled);
        Assert.Equal(0, ctx.Guard.ExceptionCount);
    }

    [Fact]
    public void Driving_into_a_police_checkpoint_loses_the_episode()
    {
        using var ctx = Launch(autopilot: false);
        ctx.RunFrames(2);
        var m = Manager();
        var checkpoint = GameObject.FindGameObjectsWithTag("fail")[0];
        // The car is set 8 m behind the checkpoint along the checkpoint's own forward axis and
        // sent at it with 8 m/s, so contact comes after roughly a second. The limit is five.
        m.transform.SetPositionAndRotation(checkpoint.transform.position - checkpoint.transform.forward * 8f, checkpoint.transform.rotation);
        m.GetComponent<Rigidbody>()!.velocity = checkpoint.transform.forward * 8f;
        Assert.True(ctx.RunUntil(() => m.gameOver, 60 * 5));
        ctx.RunFrames(2);
        Assert.True(m.gameoverpanel.activeSelf);
    }

    [Fact]
    public void The_pause_button_pauses_and_the_home_button_goes_to_the_episode_page()
    {
        using var ctx = Launch(autopilot: false);
        ctx.RunFrames(2);
        var m = Manager();
        GameObject.Find("PauseButton")!.GetComponent<Button>()!.Press();
        // Pausing slows time to a thousandth instead of stopping it. HOME must set the scale back
        // to 1, or the menu would inherit the slow time.
        Assert.Equal(0.001f, ctx.Time.timeScale);
        Assert.True(m.pausePanel.activeSelf);
        // Single throws unless exactly one button is called "HOME", so a missing or doubled button
        // fails here.
        var home = m.pausePanel.GetComponentsInChildren<Button>().Single(b => b.name == "HOME");
        home.Press();
        Assert.Equal(1f, ctx.Time.timeScale);
        Assert.Equal(1, ctx.Prefs.GetInt("MenuPanel"));
        // The menu loads over AsyncLoadFrames frames; two more let the change of scene take
        // effect.
        ctx.RunFrames(SceneDirector.AsyncLoadFrames + 2);
        Assert.Equal(0, ctx.Scenes.ActiveScene.buildIndex);
        Assert.NotNull(AdsManager.instance);
    }
}

/// <summary>The program itself, as a player would start it, headless, with a report.</summary>
public class Episode1ProgramTests
{
    /// <summary>
    /// Runs the program in-process in a fresh directory with a random name, so preferences saved by
    /// one run cannot leak into another. The report is read before the `finally` block deletes the
    /// directory, which also happens when an assertion fails. Clone gives an element that does not
    /// depend on its JsonDocument.
    /// </summary>
    static System.Text.Json.JsonElement RunProgram(params string[] args)
    {
        string dir = Path.Combine(Path.GetTempPath(), "ninecalls-ep1-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string report = Path.Combine(dir, "r.json");
            int code = NineCalls.Program.Main(args.Concat(new[] { "--headless", "--data-dir", dir, "--report", report }).ToArray());
            Assert.Equal(0, code);
            return System.Text.Json.JsonDocument.Parse(File.ReadAllText(report)).RootElement.Clone();
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void With_the_autopilot_the_episode_ends_complete_and_opens_episode_2()
    {
        // 18,000 frames are 300 s at 60 a second, enough for the drive, the strike and the closing
        // panel.
        var r = RunProgram("--scene", "1", "--autopilot", "--frames", "18000");
        Assert.Equal("complete", r.GetProperty("outcome").GetString());
        Assert.Equal(2, r.GetProperty("prefs").GetProperty("Episode").GetInt32());
        Assert.Equal(1, r.GetProperty("prefs").GetProperty("adss_clear").GetInt32());
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
    }

    [Fact]
    public void Without_it_the_clock_runs_out_within_200_seconds()
    {
        // 12,000 frames / 60 = 200 s, the figure that the report's gameSeconds must match to one
        // decimal.
        var r = RunProgram("--scene", "1", "--frames", "12000");
        Assert.Equal(200.0, r.GetProperty("gameSeconds").GetDouble(), 1);
        Assert.Equal("gameover", r.GetProperty("outcome").GetString());
        Assert.Equal(1, r.GetProperty("prefs").GetProperty("adss_gameover").GetInt32());
    }

    [Fact]
    public void The_free_drive_city_runs_with_the_autopilot_without_an_exception()
    {
        // One minute of driving in a scene chosen by name instead of by index; only the absence of
        // exceptions is judged.
        var r = RunProgram("--scene", "City", "--autopilot", "--frames", "3600");
        Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
    }
}
