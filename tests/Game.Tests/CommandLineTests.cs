/*
 * Checks how the program reads its command line, picks its first scene and writes its run report.
 * The parsing tests split a line at spaces, pass it to CommandLine.TryParse and examine either the
 * resulting LaunchArguments or the error text. The scene and report tests set up an EngineContext
 * with a few registered scenes or objects and call Program.ChooseFirstScene or RunReport on it.
 */
using NineCalls.Engine;

namespace NineCalls.Game.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Pairs a command line with a check on the parsed result. The empty line fixes the defaults:
    /// Seed is 1 with SeedGiven false, which tells the default apart from an explicit --seed 1.
    /// Scene stays text even for "3"; turning it into an index is left to ChooseFirstScene. The
    /// largest seed, 18446744073709551615, is ulong.MaxValue.
    /// </summary>
    public static TheoryData<string, Func<LaunchArguments, bool>> Accepted => new()
    {
        { "", a => !a.Headless && a.Scene == null && a.Frames == null && a.Seed == 1 && !a.SeedGiven },
        { "--headless --frames 120 --report r.json --data-dir D", a => a.Headless && a.Frames == 120 && a.Report == "r.json" && a.DataDir == "D" },
        { "--scene 3", a => a.Scene == "3" },
        { "--scene Episode1", a => a.Scene == "Episode1" },
        { "--seed 42", a => a.Seed == 42 && a.SeedGiven },
        { "--seed 18446744073709551615", a => a.Seed == ulong.MaxValue },
        { "--autopilot --no-ads", a => a.Autopilot && a.NoAds },
        { "--window 800x600 --fullscreen", a => a.WindowWidth == 800 && a.WindowHeight == 600 && a.Fullscreen },
        { "--screenshot out.png --frames 1", a => a.Screenshot == "out.png" && a.Frames == 1 },
        { "--help", a => a.Help },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Good_command_lines_parse(string line, Func<LaunchArguments, bool> check)
    {
        // The parser's error is passed as the assertion message, so a failing row says why it was
        // refused.
        Assert.True(CommandLine.TryParse(Split(line), out var a, out string error), error);
        Assert.True(check(a));
    }

    /// <summary>
    /// Covers missing, malformed and out-of-range values, unknown words and conflicts. In "--scene
    /// --headless" the second option must not be swallowed as the scene name. --screenshot and
    /// --fullscreen are valid alone but refused together with --headless.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames -3", "--frames")]
    [InlineData("--frames 1.5", "--frames")]
    [InlineData("--seed -1", "--seed")]
    [InlineData("--seed x", "--seed")]
    [InlineData("--scene", "--scene")]
    [InlineData("--scene --headless", "--scene")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--report", "--report")]
    [InlineData("--window 800", "--window")]
    [InlineData("--window x600", "--window")]
    [InlineData("--window 10x10", "--window")]
    [InlineData("--bogus", "'--bogus'")]
    [InlineData("stray", "'stray'")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--headless --fullscreen", "--fullscreen")]
    public void Bad_command_lines_give_one_line_naming_the_problem(string line, string mentions)
    {
        Assert.False(CommandLine.TryParse(Split(line), out _, out string error));
        Assert.Contains(mentions, error);
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Without_a_scene_the_program_starts_at_the_splash_screen_or_else_the_lowest_index()
    {
        using var ctx = new EngineContext();
        // The higher index is registered first, so choosing 12 shows that the lowest index wins
        // and not the earliest registration.
        ctx.Scenes.Register(36, "Demo", () => { });
        ctx.Scenes.Register(12, "Level10", () => { });
        Assert.Equal(12, Program.ChooseFirstScene(ctx, null, out _)!.Index);
        ctx.Scenes.Register(30, "Splash", () => { });
        // Once Splash exists it is preferred, although 12 is still lower than 30.
        Assert.Equal(30, Program.ChooseFirstScene(ctx, null, out _)!.Index);
        Assert.Equal(36, Program.ChooseFirstScene(ctx, "Demo", out _)!.Index);
        // A scene can be asked for by index as well as by name; an unknown one gives null and an
        // error that repeats the name.
        Assert.Equal(36, Program.ChooseFirstScene(ctx, "36", out _)!.Index);
        Assert.Null(Program.ChooseFirstScene(ctx, "Nowhere", out string error));
        Assert.Contains("Nowhere", error);
    }

    /// <summary>
    /// There is no quoting, so a value in the test data cannot contain a space. Dropping empty
    /// entries turns the empty line into an empty array.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}

public class RunReportTests
{
    /// <summary>
    /// A component whose outcome the test sets by hand.
    /// </summary>
    sealed class Ending : Behaviour, IOutcomeSource
    {
        public string outcome = "running";
        public string Outcome => outcome;
    }

    [Fact]
    public void The_outcome_comes_from_the_first_active_component_that_knows_it()
    {
        using var ctx = new EngineContext();
        // With no outcome source in the scene the answer falls back to "running".
        Assert.Equal("running", RunReport.OutcomeOf(ctx));
        // Created before the live one, so it would be found first if inactive objects counted.
        var hidden = new GameObject("old").AddComponent<Ending>();
        hidden.outcome = "gameover";
        hidden.gameObject.SetActive(false);
        var live = new GameObject("car").AddComponent<Ending>();
        live.outcome = "complete";
        Assert.Equal("complete", RunReport.OutcomeOf(ctx));
    }

    [Fact]
    public void The_report_holds_the_scene_counts_preferences_and_log()
    {
        using var ctx = new EngineContext();
        ctx.Scenes.Register(1, "Episode1", () => new GameObject("car"));
        ctx.Scenes.LoadScene(1);
        ctx.Prefs.SetInt("Episode", 2);
        // Both kinds of quote are in the value, so the report has to escape it to remain valid
        // JSON.
        ctx.Prefs.SetString("minimap_FogOfWar_values", "a'b\"c");
        ctx.RunFrames(30);
        // A fresh GUID in the name keeps simultaneous test runs from writing to the same file.
        string path = Path.Combine(Path.GetTempPath(), "ninecalls-report-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            RunReport.Write(path, ctx, 12.5);
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            Assert.Equal(1, r.GetProperty("scene").GetProperty("index").GetInt32());
            Assert.Equal("Episode1", r.GetProperty("scene").GetProperty("name").GetString());
            Assert.Equal(30, r.GetProperty("frames").GetInt32());
            // 30 frames at 60 a second make 0.5 s of game time, compared to three decimals.
            Assert.Equal(0.5, r.GetProperty("gameSeconds").GetDouble(), 3);
            Assert.Equal("running", r.GetProperty("outcome").GetString());
            Assert.Equal(0, r.GetProperty("exceptions").GetInt32());
            Assert.Equal(2, r.GetProperty("prefs").GetProperty("Episode").GetInt32());
            Assert.Equal("a'b\"c", r.GetProperty("prefs").GetProperty("minimap_FogOfWar_values").GetString());
            Assert.Contains(r.GetProperty("log").EnumerateArray(), l => l.GetString()!.Contains("Episode1"));
            Assert.Equal(12.5, r.GetProperty("startupMs").GetDouble());
            // One LoadScene call, so one switch time.
            Assert.Single(r.GetProperty("sceneSwitchMs").EnumerateArray());
        }
        finally { File.Delete(path); }
    }
}
