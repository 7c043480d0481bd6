/*
 * Runs a counting behaviour inside a live engine context for three frames, showing that an object
 * made after the context receives one Update per frame.
 */
using NineCalls.Engine;

namespace NineCalls.Engine.Tests;

public class SmokeTests
{
    sealed class Counter : Behaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    [Fact]
    public void A_behaviour_gets_one_update_per_frame()
    {
        using var ctx = new EngineContext();
        var c = new GameObject("a").AddComponent<Counter>();
        ctx.RunFrames(3);
        Assert.Equal(3, c.updates);
    }
}
