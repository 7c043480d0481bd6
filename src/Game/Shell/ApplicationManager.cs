using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>The quit button's handler.</summary>
public class ApplicationManager : Behaviour
{
    public void Quit() => GameApplication.Quit();
}
