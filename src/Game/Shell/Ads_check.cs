/*
 * Turns a button's text into a 1 written to an ad flag in PlayerPrefs, with a one-shot bool
 * guarding each network. On_Button spends that bool, and ResetFlags, run by Start and by the text
 * "Reset", arms all three again and writes the flags back to 0. The first network and Vungle raise
 * the same flag, adss_gameover, while Chartboost raises adss_pause.
 */
using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>The ad test panel: each network button raises its ad flag once until "Reset".</summary>
public sealed class ads_check : Behaviour
{
    /// <summary>The name the first network's button sends.</summary>
    public string firstNetworkName = "Admob";

    /// <summary>
    /// True means armed: the next press writes the flag and sets this to false.
    /// </summary>
    bool firstNetworkOnce, vungleOnce, chartboostOnce;

    protected override void Start()
    {
        ResetFlags();
    }

    public void On_Button(string Button)
    {
        if (string.IsNullOrEmpty(Button)) return;
        // Tested before the fixed names, so a firstNetworkName of "Vungle" would hide the branch
        // below.
        if (Button == firstNetworkName)
        {
            if (firstNetworkOnce) { PlayerPrefs.SetInt("adss_gameover", 1); firstNetworkOnce = false; }
        }
        else if (Button == "Vungle")
        {
            if (vungleOnce) { PlayerPrefs.SetInt("adss_gameover", 1); vungleOnce = false; }
        }
        else if (Button == "Chartboost")
        {
            if (chartboostOnce) { PlayerPrefs.SetInt("adss_pause", 1); chartboostOnce = false; }
        }
        else if (Button == "Reset")
        {
            ResetFlags();
        }
    }

    void ResetFlags()
    {
        firstNetworkOnce = vungleOnce = chartboostOnce = true;
        PlayerPrefs.SetInt("adss_gameover", 0);
        PlayerPrefs.SetInt("adss_clear", 0);
        PlayerPrefs.SetInt("adss_pause", 0);
    }
}
