namespace NineCalls.Game;

/// <summary>What the program was asked to do, as game code may need to know it.</summary>
public sealed class GameLaunchOptions
{
    /// <summary>The player's car drives itself toward the current objective.</summary>
    public bool Autopilot { get; init; }
    /// <summary>The desktop host shows no advert cards (the ad flags are still written).</summary>
    public bool NoAds { get; init; }
    /// <summary>No window and no audio.</summary>
    public bool Headless { get; init; }
    /// <summary>Where the preference store and the log live.</summary>
    public string DataDir { get; init; } = "";
    public ulong Seed { get; init; } = 1;
}
