using NineCalls.Engine;

namespace NineCalls.Game.Tests;

public class CommandLineTests
{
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
        Assert.True(CommandLine.TryParse(Split(line), out var a, out string error), error);
        Assert.True(check(a));
    }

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
        ctx.Scenes.Register(36, "Demo", () => { });
        ctx.Scenes.Register(12, "Level10", () => { });
        Assert.Equal(12, Program.ChooseFirstScene(ctx, null, out _)!.Index);
        ctx.Scenes.Register(30, "Splash", () => { });
        Assert.Equal(30, Program.ChooseFirstScene(ctx, null, out _)!.Index);
        Assert.Equal(36, Program.ChooseFirstScene(ctx, "Demo", out _)!.Index);
        Assert.Equal(36, Program.ChooseFirstScene(ctx, "36", out _)!.Index);
        Assert.Null(Program.ChooseFirstScene(ctx, "Nowhere", out string error));
        Assert.Contains("Nowhere", error);
    }

    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
