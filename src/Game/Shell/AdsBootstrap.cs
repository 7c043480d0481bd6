using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>Start-up wiring of the ad bridge: the desktop host, its overlay, and the bridge object that
/// every scene finds through <see cref="AdsManager.instance"/>, all kept across scene loads.</summary>
public static class AdsBootstrap
{
    public static void Install(EngineContext ctx, GameLaunchOptions options)
    {
        var host = new DesktopHost(ctx, showCards: !options.NoAds);
        ctx.SetService<IHostRuntime>(host);
        ctx.SetService(host);
        HostDesktopOverlay.Create(host);
        var bridge = new GameObject(ctx, "AdsManager");
        bridge.AddComponent<AdsManager>();
        World.DontDestroyOnLoad(bridge);
    }
}
