/*
 * Checks that an exception thrown by game code ends just the hook, routine or scene builder that
 * threw it, while the frame carries on. Faulty throws on demand, and its neighbours show that they
 * were still called. Two records are compared throughout: Guard.ExceptionCount grows with every
 * failure, while the log gets one line per failing site until a scene load makes sites report
 * again.
 */
using System.Collections;

namespace NineCalls.Engine.Tests;

sealed class Faulty : Behaviour
{
    public bool failStart, failUpdate, failLate;
    /// <summary>
    /// Raised after the possible throw, so it counts only the updates that ran to their end.
    /// </summary>
    public int updatesReached;
    protected internal override void Start() { if (failStart) throw new InvalidOperationException("start failed"); }
    protected internal override void Update()
    {
        if (failUpdate) throw new NullReferenceException("missing scene reference");
        updatesReached++;
    }
    protected internal override void LateUpdate() { if (failLate) throw new InvalidOperationException("late failed"); }
}

public class ExceptionIsolationTests
{
    [Fact]
    public void A_failing_hook_ends_only_that_call_is_counted_every_time_and_logged_once_per_site()
    {
        using var ctx = new EngineContext();
        var (before, bad, after) = ctx.Build(() => (
            new GameObject("before").AddComponent<Counter>(),
            new GameObject("Car").AddComponent<Faulty>(),
            new GameObject("after").AddComponent<Counter>()));
        bad.failUpdate = true;
        bad.failLate = true;
        ctx.RunFrames(10);
        Assert.Equal(10, before.updates);
        Assert.Equal(10, after.updates);
        Assert.Equal(10, after.lateUpdates);
        // Ten frames with two failing hooks each give 20 exceptions, but the log holds one line
        // for each of the two sites.
        Assert.Equal(20, ctx.Guard.ExceptionCount);
        Assert.Equal(1, ctx.Log.CountOf("exception in Car.Faulty.Update: NullReferenceException: missing scene reference"));
        Assert.Equal(1, ctx.Log.CountOf("exception in Car.Faulty.LateUpdate"));
        // the next frame starts again from the top
        bad.failUpdate = false;
        // LateUpdate still fails in this frame; Update must run regardless of earlier failures.
        ctx.RunFrames(1);
        Assert.Equal(1, bad.updatesReached);
    }

    [Fact]
    public void Several_failing_behaviours_in_one_walk_each_fail_alone()
    {
        using var ctx = new EngineContext();
        var all = ctx.Build(() => Enumerable.Range(0, 6).Select(i =>
        {
            var f = new GameObject("f" + i).AddComponent<Faulty>();
            // Objects 0, 2 and 4 fail, so failing and working behaviours alternate in the walk.
            // Three objects over three frames make 9 exceptions, and their different names make
            // three log sites.
            f.failUpdate = i % 2 == 0;
            return f;
        }).ToArray());
        ctx.RunFrames(3);
        Assert.All(all.Where((_, i) => i % 2 == 1), f => Assert.Equal(3, f.updatesReached));
        Assert.Equal(9, ctx.Guard.ExceptionCount);
        Assert.Equal(3, ctx.Log.CountOf("missing scene reference"));
    }

    [Fact]
    public void A_failing_start_still_counts_as_started_and_the_frames_go_on()
    {
        using var ctx = new EngineContext();
        // The flag is set inside the builder, before Start has run. Start then throws once and is
        // not tried again, and Update still runs in all three frames.
        var f = ctx.Build(() => { var x = new GameObject("a").AddComponent<Faulty>(); x.failStart = true; return x; });
        ctx.RunFrames(3);
        Assert.Equal(1, ctx.Guard.ExceptionCount);
        Assert.Equal(3, f.updatesReached);
    }

    [Fact]
    public void A_failing_routine_ends_and_is_reported()
    {
        using var ctx = new EngineContext();
        var r = new GameObject("a").AddComponent<Runner>();
        // The yield comes first, so the throw happens when the routine is resumed and not on its
        // first step.
        IEnumerator Body() { yield return null; throw new InvalidOperationException("routine failed"); }
        var routine = r.Run(Body());
        ctx.RunFrames(3);
        Assert.True(routine.isDone);
        Assert.Equal(1, ctx.Guard.ExceptionCount);
        Assert.True(ctx.Log.Contains("routine failed"));
    }

    [Fact]
    public void Sites_are_reported_again_after_a_scene_load()
    {
        using var ctx = new EngineContext();
        // The builder runs again on each load and makes a new object with the same name. The
        // second load's failures therefore come from the same site and would stay unlogged if
        // loading did not reset the record.
        ctx.Scenes.Register(1, "A", () => new GameObject("Car").AddComponent<Faulty>().failUpdate = true);
        ctx.Scenes.LoadScene(1);
        ctx.RunFrames(3);
        ctx.Scenes.LoadScene(1);
        ctx.RunFrames(3);
        Assert.Equal(2, ctx.Log.CountOf("missing scene reference"));
        Assert.Equal(6, ctx.Guard.ExceptionCount);
    }

    [Fact]
    public void A_failing_scene_builder_is_reported_and_what_it_built_so_far_stays()
    {
        using var ctx = new EngineContext();
        ctx.Scenes.Register(1, "Broken", () => { new GameObject("first"); throw new InvalidOperationException("builder failed"); });
        ctx.Scenes.LoadScene(1);
        ctx.RunFrames(1);
        // The scene becomes the active one even though its builder threw halfway.
        Assert.Equal("Broken", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("first"));
        Assert.Equal(1, ctx.Guard.ExceptionCount);
    }
}
