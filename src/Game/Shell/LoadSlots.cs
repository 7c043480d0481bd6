using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>Load slots of the free-ride menus that the loading labels watch. A menu that wants its
/// loading screen to show real progress stores its load operation here.</summary>
public static class LoadSlots
{
    /// <summary>The free-ride mission menu's load (watched by <see cref="LoadingPercentage"/>).</summary>
    public static AsyncOperation? FreeRideMenu;

    /// <summary>The free-ride level's in-game menu load (watched by <see cref="LoadingPercentage2"/>).</summary>
    public static AsyncOperation? FreeRideLevelMenu;
}
