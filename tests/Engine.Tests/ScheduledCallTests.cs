/*
 * Checks calls scheduled by method name: their delay, period, lifetime, error handling and
 * allocations. Runner supplies the target methods and counts their runs, while tests advance
 * scaled time in frames of 1/60 second. Unlike coroutines, these calls carry on while their object
 * is inactive and end when it is destroyed.
 */
namespace NineCalls.Engine.Tests;

public class ScheduledCallTests
{
    [Fact]
    public void A_call_by_name_runs_once_after_its_delay()
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        // The name is matched against Runner's methods at run time, private ones included, so
        // renaming Tick would break this without a compile error.
        r.Invoke("Tick", 3f);
        Assert.True(r.IsInvoking("Tick"));
        ctx.RunSeconds(2.9f);
        Assert.Equal(0, r.ticks);
        ctx.RunSeconds(0.2f);
        Assert.Equal(1, r.ticks);
        ctx.RunSeconds(5f);
        Assert.Equal(1, r.ticks);
        Assert.False(r.IsInvoking("Tick"));
    }

    [Fact]
    public void A_repeating_call_keeps_its_period_without_drift_and_several_calls_may_be_pending()
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        r.InvokeRepeating("Tick", 1f, 0.7f);
        r.Invoke("Fire", 0.5f);
        r.Invoke("Fire", 0.5f);
        ctx.RunSeconds(10f);
        Assert.Equal(2, r.fired);
        // The thirteenth call is due at 1 + 12 * 0.7 = 9.4; the next, at 10.1, falls outside the
        // run.
        Assert.Equal(13, r.ticks); // 1.0, 1.7, ... 9.4
        // Each call is held to its place on the original timetable, at most one frame late.
        // Counting each period from the frame that ran the last call would let the lateness add up
        // and fail here.
        for (int i = 0; i < r.firedAt.Count; i++)
            Assert.InRange(r.firedAt[i], 1.0 + 0.7 * i, 1.0 + 0.7 * i + 1 / 60.0 + 1e-9);
    }

    [Fact]
    public void Scheduled_calls_keep_running_while_the_object_is_inactive_and_end_with_its_destruction()
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        r.InvokeRepeating("Tick", 0.5f, 0.5f);
        r.gameObject.SetActive(false);
        ctx.RunSeconds(2.01f);
        // Due at 0.5, 1.0, 1.5 and 2.0, all while the object was inactive.
        Assert.Equal(4, r.ticks);
        Component.Destroy(r.gameObject);
        ctx.RunSeconds(2f);
        Assert.Equal(4, r.ticks);
        Assert.Equal(0, ctx.Routines.ScheduledCallCount);
    }

    [Fact]
    public void Scheduled_calls_stretch_with_the_time_scale()
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        ctx.Time.timeScale = 0.5f;
        r.Invoke("Tick", 1f);
        // At half speed, 119 frames give 119 / 120 of a scaled second, just short of the delay;
        // 121 pass it.
        ctx.RunFrames(119);
        Assert.Equal(0, r.ticks);
        ctx.RunFrames(2);
        Assert.Equal(1, r.ticks);
    }

    [Fact]
    public void An_unknown_method_name_is_logged_once_and_nothing_is_thrown()
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        r.Invoke("possition", 1f);
        r.Invoke("possition", 1f);
        r.InvokeRepeating("possition", 1f, 1f);
        r.Invoke("tick", 0f); // names are exact
        ctx.RunSeconds(3f);
        // Three requests with the same unknown name, single and repeating, share one log entry.
        Assert.Equal(1, ctx.Log.CountOf("'possition'"));
        Assert.Equal(0, r.ticks);
        Assert.Equal(0, ctx.Guard.ExceptionCount);
    }

    [Fact]
    public void A_failing_scheduled_call_is_isolated_and_a_repeating_one_keeps_going()
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        r.InvokeRepeating("Boom", 0.1f, 0.1f);
        // Runs on the same timetable as Boom, so ten ticks show that a failure does not stop other
        // calls due in the same frame.
        r.InvokeRepeating("Tick", 0.1f, 0.1f);
        ctx.RunSeconds(1.01f);
        Assert.Equal(10, r.ticks);
        // All ten failures are counted, though the message is logged only once.
        Assert.Equal(10, ctx.Guard.ExceptionCount);
        Assert.Equal(1, ctx.Log.CountOf("boom"));
    }

    sealed class EveryFrameScheduler : Behaviour
    {
        public int fired;
        /// <summary>
        /// Adds a call every frame without cancelling earlier ones, so about 0.5 * 60 = 30 are
        /// pending once the first begin to fire.
        /// </summary>
        protected internal override void Update() => Invoke("Later", 0.5f);
        void Later() => fired++;
    }

    [Fact]
    public void Scheduling_the_same_method_every_frame_piles_up_calls_and_allocates_nothing_in_steady_state()
    {
        using var ctx = new EngineContext();
        var s = new GameObject("seq").AddComponent<EveryFrameScheduler>();
        // Far more than the 30 or so frames needed for the number of pending calls to level off
        // before allocations are measured.
        ctx.RunFrames(600);
        Assert.InRange(ctx.Routines.ScheduledCallCount, 29, 31); // half a second of frames pending at once
        Assert.Equal(0, Allocations.SteadyStateBytes(() => ctx.RunFrames(300)));
        Assert.InRange(s.fired, ctx.Time.frameCount - 31, ctx.Time.frameCount - 29); // each fires half a second after it was made
    }
}
