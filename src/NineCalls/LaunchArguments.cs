/*
 * Carries the parsed options from CommandLine, which starts from the defaults below and copies the
 * record for each option, to Program, which reads them.
 */
namespace NineCalls;

/// <summary>The program's command line, parsed.</summary>
public sealed record LaunchArguments
{
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null sets no frame limit; a parsed value is at least 1.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Autopilot { get; init; }
    public string? Report { get; init; }
    public ulong Seed { get; init; } = 1;
    public bool SeedGiven { get; init; }
    public bool NoAds { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Help { get; init; }
}
