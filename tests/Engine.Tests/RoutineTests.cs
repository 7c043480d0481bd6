/*
 * Checks when coroutines resume, what ends them, and that running them allocates nothing per
 * frame. Tests start bodies through Runner, then advance the clock with the context's run methods;
 * an unscaled frame lasts 1/60 second. A body runs up to its first yield inside the Run call
 * itself, so step counts start at one before any frame has passed.
 */
using System.Collections;

namespace NineCalls.Engine.Tests;

public class RoutineTests
{
    static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    [Theory]
    [InlineData(1f, 3f)]
    [InlineData(0.8f, 3f)]
    [InlineData(0.001f, 0.05f)]
    public void A_wait_lasts_its_seconds_of_scaled_time(float scale, float seconds)
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        ctx.RunFrames(1);
        ctx.Time.timeScale = scale;
        double startScaled = ctx.Time.timeAsDouble;
        int startFrame = ctx.Time.frameCount;
        bool done = false;
        r.Run(WaitThen(seconds, () => done = true));
        Assert.True(ctx.RunUntil(() => done, 5_000_000));
        int frames = ctx.Time.frameCount - startFrame;
        double perFrame = scale / 60.0;
        // Frames needed, rounded up: 3 seconds at scale 0.8 is 3 / (0.8 / 60) = 225. Subtracting
        // 1e-6 stops floating-point noise from turning an exact 225 into 226.
        int expected = (int)Math.Ceiling(seconds / perFrame - 1e-6);
        Assert.InRange(frames, expected, expected + 1);
        // A wait may never end early, and may overshoot by at most one scaled frame, with 1% added
        // for rounding.
        Assert.InRange(ctx.Time.timeAsDouble - startScaled, seconds, seconds + perFrame * 1.01);
    }

    [Fact]
    public void Waiting_for_frames_for_physics_steps_and_for_nested_routines()
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        var trace = new List<string>();
        IEnumerator Inner()
        {
            trace.Add("inner " + ctx.Time.frameCount);
            yield return null;
            trace.Add("inner " + ctx.Time.frameCount);
        }
        IEnumerator Outer()
        {
            trace.Add("outer " + ctx.Time.frameCount);
            yield return null;
            trace.Add("outer " + ctx.Time.frameCount);
            // Yielding an enumerator runs it as a nested routine, and Outer stays suspended until
            // it finishes.
            yield return Inner();
            trace.Add("after inner " + ctx.Time.frameCount);
            yield return WaitForFixedUpdate.Instance;
            trace.Add("fixed " + ctx.Time.inFixedTimeStep);
        }
        r.Run(Outer());
        ctx.RunFrames(10);
        // Inner starts in the same frame that yields it (1), and Outer resumes in the same frame
        // that Inner ends (2), so nesting adds no extra frame. The last entry proves that the
        // routine resumed inside a physics step.
        Assert.Equal(new[] { "outer 0", "outer 1", "inner 1", "inner 2", "after inner 2", "fixed True" }, trace);
    }

    [Fact]
    public void Routines_end_when_their_object_goes_inactive_and_do_not_come_back()
    {
        using var ctx = new EngineContext();
        var prop = new GameObject("switch");
        var r = prop.AddComponent<Runner>();
        var target = new GameObject("panel");
        IEnumerator Switch()
        {
            yield return new WaitForSeconds(1f);
            target.SetActive(false);
        }
        var routine = r.Run(Switch());
        // Stops halfway through the one-second wait, so the routine is still pending when its
        // object is switched off.
        ctx.RunSeconds(0.5f);
        prop.SetActive(false);
        // No frame runs in between, so deactivation must end the routine at once.
        Assert.True(routine.isDone);
        prop.SetActive(true);
        // Long enough for the remaining half second to elapse, had reactivation revived the
        // routine.
        ctx.RunSeconds(2f);
        Assert.True(target.activeSelf);
        Assert.Equal(0, ctx.Routines.RoutineCount);
    }

    [Fact]
    public void Routines_end_when_their_object_is_destroyed()
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        int steps = 0;
        IEnumerator Forever() { while (true) { steps++; yield return null; } }
        var routine = r.Run(Forever());
        ctx.RunFrames(3);
        Component.Destroy(r.gameObject);
        ctx.RunFrames(3);
        Assert.True(routine.isDone);
        Assert.Equal(5, steps); // the first step at once, one per frame, and the frame at whose end the object goes
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        r.gameObject.SetActive(false);
        // The exception comes out of StartCoroutine to the caller. WaitThen is an iterator, so
        // creating it runs none of its body.
        Assert.Throws<InvalidOperationException>(() => r.Run(WaitThen(1f, () => { })));
    }

    [Fact]
    public void StopCoroutine_and_StopAllCoroutines_end_routines()
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        int a = 0, b = 0;
        IEnumerator Count(Action step) { while (true) { step(); yield return null; } }
        var ra = r.Run(Count(() => a++));
        r.Run(Count(() => b++));
        ctx.RunFrames(2);
        r.StopCoroutine(ra);
        ctx.RunFrames(2);
        // One step on starting plus one for each of two frames; b, which was not stopped, has two
        // more.
        Assert.Equal(3, a);
        Assert.Equal(5, b);
        r.StopAllCoroutines();
        ctx.RunFrames(2);
        Assert.Equal(5, b);
    }

    [Fact]
    public void A_real_time_wait_ignores_the_time_scale()
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        // Scaled time stands still at 0, so only a wait measured in real time can finish.
        ctx.Time.timeScale = 0f;
        bool done = false;
        IEnumerator Body() { yield return new WaitForSecondsRealtime(1f); done = true; }
        r.Run(Body());
        // 59 frames are about 0.983 seconds, just short of the wait; two more make about 1.017.
        ctx.RunFrames(59);
        Assert.False(done);
        ctx.RunFrames(2);
        Assert.True(done);
    }

    [Fact]
    public void Running_routines_allocate_nothing_per_frame()
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        // A single wait object serves all twenty routines on every pass, so the loop creates none
        // of its own and the object cannot hold one routine's progress.
        var wait = new WaitForSeconds(0.05f);
        IEnumerator Loop() { while (true) { yield return null; yield return wait; yield return WaitForFixedUpdate.Instance; } }
        for (int i = 0; i < 20; i++) r.Run(Loop());
        // Pulse only bumps a counter. Tick would also append to a list, whose growth would show up
        // as an allocation.
        r.InvokeRepeating("Pulse", 0.1f, 0.1f);
        r.InvokeRepeating("Pulse", 0.1f, 0.1f);
        r.InvokeRepeating("Pulse", 0.05f, 0.1f);
        // Goes through the waits and repeating calls many times before measuring, so that
        // first-use allocations are not counted.
        ctx.RunFrames(120);
        Assert.Equal(0, Allocations.SteadyStateBytes(() => ctx.RunFrames(300)));
    }
}
