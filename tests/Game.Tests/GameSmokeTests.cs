/*
 * Pins the title that GameInfo exposes to its exact, case-sensitive spelling.
 */
namespace NineCalls.Game.Tests;

public class GameSmokeTests
{
    [Fact]
    public void The_game_has_its_title() => Assert.Equal("NineCalls", NineCalls.Game.GameInfo.Title);
}
