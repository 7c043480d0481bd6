using NineCalls.Engine;
using NineCalls.Game.Scenes;

namespace NineCalls.Game;

/// <summary>Start-up wiring of the game, run once before the first scene is loaded.</summary>
public static class GameBootstrap
{
    static readonly GameLaunchOptions defaults = new();
    // per thread, like the engine itself: tests run one engine per thread, each with its own launch
    [ThreadStatic] static GameLaunchOptions? options;

    /// <summary>The options of this launch (defaults in tests that never install).</summary>
    public static GameLaunchOptions Options => options ?? defaults;

    public static void Install(EngineContext ctx, GameLaunchOptions launch)
    {
        options = launch;
        SceneCatalog.RegisterAll(ctx.Scenes);
        // things that live across every scene (the ad bridge, ...) are created below
        Shell.AdsBootstrap.Install(ctx, launch);
        Platform.AutopilotInstaller.Install(ctx, launch);
    }
}
