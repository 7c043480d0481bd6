namespace NineCalls.Game.Tests;

/// <summary>The indicator lock-out: half a second lit, half a second dark and locked, then free again.</summary>
public class TrafficBlinkerTests
{
    [Fact]
    public void One_call_lights_one_lamp_then_both_go_dark_and_the_lock_holds_another_half_second()
    {
        using var f = new TrafficFixture();
        f.StepAt(0f);
        f.Car.LeftBlinker();
        Assert.True(f.Car.BlinkerLeft.activeSelf);
        Assert.True(f.Car.BlinkerLocked);
        f.Car.RightBlinker(); // locked: nothing
        Assert.False(f.Car.BlinkerRight.activeSelf);
        f.HoldFor(0.46f);
        Assert.True(f.Car.BlinkerLeft.activeSelf);
        f.HoldFor(0.08f);
        Assert.False(f.Car.BlinkerLeft.activeSelf);
        Assert.True(f.Car.BlinkerLocked);
        f.Car.LeftBlinker(); // still locked in the dark half
        Assert.False(f.Car.BlinkerLeft.activeSelf);
        f.HoldFor(0.4f);
        Assert.True(f.Car.BlinkerLocked);
        f.HoldFor(0.1f);
        Assert.False(f.Car.BlinkerLocked);
        f.Car.RightBlinker();
        Assert.True(f.Car.BlinkerRight.activeSelf);
    }

    [Fact]
    public void Calling_every_step_flashes_with_a_one_second_cycle()
    {
        using var f = new TrafficFixture();
        f.StepAt(0f);
        var lit = new List<bool>();
        for (int i = 0; i < 200; i++)
        {
            f.Car.LeftBlinker();
            f.StepAt(0f);
            lit.Add(f.Car.BlinkerLeft.activeSelf);
        }
        int onSteps = lit.Count(x => x);
        Assert.InRange(onSteps, 95, 105); // about half of 4 s
        int switchesOn = 0;
        for (int i = 1; i < lit.Count; i++) if (lit[i] && !lit[i - 1]) switchesOn++;
        Assert.InRange(switchesOn, 3, 4); // a new flash every second
    }
}
