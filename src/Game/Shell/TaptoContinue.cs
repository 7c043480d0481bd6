using NineCalls.Engine;
using NineCalls.Game.Platform;

namespace NineCalls.Game.Shell;

/// <summary>The tap-to-continue screen: the first tap opens the main menu through the loading screen; later taps do nothing.</summary>
public class TaptoContinue : Behaviour
{
    /// <summary>A shared load slot that a loading label may watch; nothing fills it, so it stays empty.</summary>
    public static AsyncOperation? async1;

    bool once = true;

    public void LoadMenu()
    {
        if (!once) return;
        SceneLoader.GetLoader().LoadScene("Menu");
        once = false;
    }
}
