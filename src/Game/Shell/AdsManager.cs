using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>The bridge every scene asks for adverts and rewarded videos. Lives on an object kept across
/// scene loads; the first one that starts becomes <see cref="instance"/> and stays it.</summary>
public sealed class AdsManager : Behaviour
{
    /// <summary>Our game's identifier at the ad network; the host reads it from its own configuration.</summary>
    readonly string gameId = "4817263";

    /// <summary>The bridge of this program (of this engine: tests run one engine per thread).</summary>
    public static AdsManager? instance
    {
        get => EngineContext.CurrentOrNull?.GetService<Slot>()?.Bridge;
        set
        {
            var ctx = EngineContext.Current;
            var slot = ctx.GetService<Slot>();
            if (slot == null) ctx.SetService(slot = new Slot());
            slot.Bridge = value;
        }
    }

    /// <summary>The bridge, or a clear failure when the game was started without one.</summary>
    public static AdsManager Bridge => instance ?? throw new InvalidOperationException("No ad bridge: AdsManager.instance is empty.");

    public string GameId => gameId;

    protected override void Start()
    {
        PlayerPrefs.SetInt("adss_gameover", 0);
        PlayerPrefs.SetInt("adss_pause", 0);
        PlayerPrefs.SetInt("adss_clear", 0);
        PlayerPrefs.SetInt("adss_menu", 0);
        if (instance == null) instance = this;
    }

    public void ShowBaiAD()
    {
        Debug.Log("ShowBaiAD");
        HostCall.Call("ShowBaiAD");
    }

    public void ShowInterstitial()
    {
        Debug.Log("ShowInterstitial");
        HostCall.Call("ShowInterstitial");
    }

    public void ShowVideoAd(string aa) => HostCall.Call("ShowVideoAD", new[] { aa });

    sealed class Slot
    {
        public AdsManager? Bridge;
    }
}
