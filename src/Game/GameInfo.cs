namespace NineCalls.Game;

/// <summary>The game's title as the window and the menus show it.</summary>
public static class GameInfo
{
    public const string Title = "NineCalls";
}
