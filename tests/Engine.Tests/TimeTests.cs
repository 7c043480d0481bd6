/*
 * Checks how the engine clock turns real frame time into scaled frame deltas and fixed physics
 * steps. A probe behaviour records the delta it sees in its Update and FixedUpdate hooks, and the
 * tests drive frames by hand and then read those lists. Each test opens its own context first,
 * then adds the probe and runs a frame before changing the clock.
 */
namespace NineCalls.Engine.Tests;

public class TimeTests
{
    sealed class StepProbe : Behaviour
    {
        public List<float> stepLengths = new();
        public List<float> frameDeltas = new();
        /// <summary>
        /// Reads the same deltaTime property as Update does, so the list shows whether the clock
        /// reports the step length while physics hooks run.
        /// </summary>
        protected internal override void FixedUpdate() => stepLengths.Add(Time.deltaTime);
        protected internal override void Update() => frameDeltas.Add(Time.deltaTime);
    }

    [Theory]
    [InlineData(1f / 60, 1f, 1f / 60)]
    [InlineData(1f / 60, 0.5f, 1f / 120)]
    [InlineData(2f, 1f, 1f / 3)]        // a stall counts as a third of a second
    [InlineData(2f, 0.5f, 1f / 6)]      // capped before it is scaled
    [InlineData(1f / 60, 0f, 0f)]
    public void The_frame_delta_is_capped_then_scaled_and_the_unscaled_delta_is_the_real_one(float real, float scale, float expected)
    {
        using var ctx = new EngineContext();
        var p = new GameObject("p").AddComponent<StepProbe>();
        ctx.RunFrames(1);
        // The scale changes between frames, and [^1] below then picks the one frame that ran under
        // it. For 2 s at scale 0.5 the cap gives 1/3 and the scale 1/6; scaling first would give 1
        // s, capped to 1/3.
        ctx.Time.timeScale = scale;
        ctx.RunFrame(real);
        Assert.Equal(expected, p.frameDeltas[^1], 5);
        Assert.Equal(real, ctx.Time.unscaledDeltaTime, 5);
    }

    [Theory]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(0.001f, 0.02f, 0)]        // pause nearly stops the physics
    [InlineData(0.001f, 0.00002f, 50)]    // and a step scaled with it keeps the real-time rate
    [InlineData(1f, 0.01f, 100)]
    public void Physics_steps_run_on_scaled_time(float scale, float step, int stepsPerRealSecond)
    {
        using var ctx = new EngineContext();
        var p = new GameObject("p").AddComponent<StepProbe>();
        ctx.RunFrames(1);
        ctx.Time.timeScale = scale;
        ctx.Time.fixedDeltaTime = step;
        ctx.RunFrames(1); // a backlog in the old step goes first
        p.stepLengths.Clear();
        // At 1/60 s a frame this is 10 real seconds. Scale 0.5 with a 0.02 step gives 5 scaled
        // seconds, so 250 steps, with one step of slack for the remainder.
        ctx.RunFrames(600);
        Assert.InRange(p.stepLengths.Count, stepsPerRealSecond * 10 - 1, stepsPerRealSecond * 10 + 1);
        Assert.All(p.stepLengths, d => Assert.Equal(step, d, 6)); // the step length inside physics hooks
    }

    /// <summary>
    /// The limit follows from (1/3) * scale / step: 0.333 / 0.02 is 16.7, hence 17. In the second
    /// row a leftover of 0.02 s would be 1000 of the tiny steps, so the cap must cover old backlog
    /// too.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 2f, 17)]
    [InlineData(0.001f, 0.00002f, 1f / 60, 17)]   // the step made tiny with a pause mid-run
    [InlineData(0.001f, 0.02f, 2f, 1)]
    public void One_frame_catches_up_at_most_a_third_of_a_second_of_physics(float scale, float step, float stall, int maxSteps)
    {
        using var ctx = new EngineContext();
        var p = new GameObject("p").AddComponent<StepProbe>();
        ctx.RunFrames(1);
        ctx.Time.timeScale = scale;
        ctx.Time.fixedDeltaTime = step;
        p.stepLengths.Clear();
        ctx.RunFrame(stall);
        Assert.InRange(p.stepLengths.Count, 0, maxSteps);
        int afterStall = p.stepLengths.Count;
        ctx.RunFrames(60);
        // and the clock does not try to win the dropped backlog back later
        Assert.InRange(p.stepLengths.Count - afterStall, 60 * scale / 60 / step - 1, 60 * scale / 60 / step + 1);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_time_scale_is_refused(float scale)
    {
        using var ctx = new EngineContext();
        Assert.Throws<ArgumentOutOfRangeException>(() => ctx.Time.timeScale = scale);
    }

    [Fact]
    public void RunSeconds_and_RunUntil_drive_the_headless_loop()
    {
        using var ctx = new EngineContext();
        ctx.RunSeconds(2f);
        Assert.Equal(120, ctx.Time.frameCount);
        Assert.Equal(2.0, ctx.Time.timeAsDouble, 4);
        // The count stands at 120, so the condition comes true 10 frames later, inside the limit
        // of 20. The next call can only end by its limit, which is reported as false.
        Assert.True(ctx.RunUntil(() => ctx.Time.frameCount >= 130, 20));
        Assert.False(ctx.RunUntil(() => false, 5));
    }
}
