using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>Application-wide requests of the menus.</summary>
public static class GameApplication
{
    /// <summary>Ends the program's loop at the end of this frame.</summary>
    public static void Quit()
    {
        Debug.Log("quit requested");
        EngineContext.Current.QuitRequested = true;
    }
}
