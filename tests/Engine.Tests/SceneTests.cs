/*
 * Checks scene loading by index and name, both immediate and asynchronous, and what survives a
 * switch. Most tests share a context with two registered scenes whose builders record their names,
 * so the list shows which scenes were built and in what order. A load requested between frames
 * takes effect at once, while one requested from a hook or a scene builder waits for the next
 * frame. The tests rely on that difference when they place their RunFrames calls.
 */
namespace NineCalls.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Registers the scenes without loading either, so each test picks its own starting point. Only
    /// Menu has menuRoot and only Episode1 has an object tagged Player, which lets lookups tell
    /// them apart. The caller owns the context and disposes it.
    /// </summary>
    static EngineContext WithTwoScenes(out List<string> built)
    {
        var ctx = new EngineContext();
        // A lambda cannot capture an out parameter, so the builders write to this local, which is
        // the same list the caller receives.
        var log = new List<string>();
        built = log;
        ctx.Scenes.Register(0, "Menu", () => { log.Add("Menu"); new GameObject("menuRoot").AddComponent<Runner>(); });
        ctx.Scenes.Register(1, "Episode1", () => { log.Add("Episode1"); new GameObject("car") { tag = "Player" }; });
        return ctx;
    }

    [Fact]
    public void Loading_by_index_or_name_replaces_the_scene_and_reports_it()
    {
        using var ctx = WithTwoScenes(out var built);
        ctx.Scenes.LoadScene(0);
        Assert.Equal(new Scene(0, "Menu"), SceneManager.GetActiveScene());
        // Held across the switch, because Find can no longer reach the object afterwards and
        // isDestroyed must be read from the old reference.
        var menuRunner = GameObject.Find("menuRoot")!.GetComponent<Runner>()!;
        ctx.RunFrames(1);
        var runner = new GameObject("loader").AddComponent<Counter>();
        // Clears itself after the first call, so that the load is requested once and not on every
        // update.
        runner.onUpdate = c => { SceneManager.LoadScene("Episode1"); c.onUpdate = null; };
        ctx.RunFrames(1);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name); // a load from a hook swaps at the next frame
        ctx.RunFrames(1);
        Assert.Equal(new Scene(1, "Episode1"), SceneManager.GetActiveScene());
        Assert.Null(GameObject.Find("menuRoot"));
        Assert.NotNull(GameObject.FindWithTag("Player"));
        Assert.True(menuRunner.isDestroyed);
        Assert.Equal(new[] { "Menu", "Episode1" }, built);
        // One entry for each of the two switches.
        Assert.Equal(2, ctx.Scenes.SwitchMilliseconds.Count);
    }

    [Fact]
    public void An_asynchronous_load_climbs_from_0_to_1_and_completes_on_a_later_frame()
    {
        using var ctx = WithTwoScenes(out _);
        ctx.Scenes.LoadScene(0);
        ctx.RunFrames(1);
        var op = SceneManager.LoadSceneAsync(1)!;
        Assert.Equal(0f, op.progress);
        Assert.False(op.isDone);
        var seen = new List<float>();
        bool completedEvent = false;
        op.completed += _ => completedEvent = true;
        // Menu must still be active before each frame, so the swap can only happen in the frame
        // that completes the operation. The limit of 20 keeps a stuck load from looping forever.
        for (int i = 0; i < 20 && !op.isDone; i++)
        {
            Assert.Equal("Menu", SceneManager.GetActiveScene().name);
            ctx.RunFrames(1);
            seen.Add(op.progress);
        }
        Assert.True(op.isDone);
        Assert.True(completedEvent);
        Assert.Equal("Episode1", SceneManager.GetActiveScene().name);
        Assert.True(seen.Count >= 2);
        // Equal to its own sorted copy, so progress never falls from one frame to the next.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen[0] < 1f);
    }

    [Fact]
    public void An_asynchronous_load_held_back_stops_at_0_9()
    {
        using var ctx = WithTwoScenes(out _);
        ctx.Scenes.LoadScene(0);
        var op = SceneManager.LoadSceneAsync(1)!;
        op.allowSceneActivation = false;
        // As many frames as the ungated load is allowed for finishing, so only the flag can be
        // holding this one back.
        ctx.RunFrames(20);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        op.allowSceneActivation = true;
        ctx.RunFrames(2);
        Assert.True(op.isDone);
        Assert.Equal("Episode1", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void Kept_objects_survive_loads_with_their_routines_and_the_rest_go_with_theirs()
    {
        using var ctx = WithTwoScenes(out _);
        ctx.Scenes.LoadScene(0);
        var bridge = new GameObject("AdBridge");
        var child = new GameObject("part");
        // Only the parent is marked to be kept; the child shows that this covers its children too.
        child.transform.SetParent(bridge.transform);
        var kept = bridge.AddComponent<Runner>();
        Component.DontDestroyOnLoad(bridge);
        var doomed = GameObject.Find("menuRoot")!.GetComponent<Runner>()!;
        int keptSteps = 0, doomedSteps = 0;
        // The iterator is declared as an enumerable, so each caller takes an enumerator from it to
        // pass to Run.
        IEnumerable<object?> Count(Action a) { while (true) { a(); yield return null; } }
        kept.Run(Count(() => keptSteps++).GetEnumerator());
        doomed.Run(Count(() => doomedSteps++).GetEnumerator());
        kept.InvokeRepeating("Tick", 0.1f, 0.1f);
        doomed.InvokeRepeating("Tick", 0.1f, 0.1f);
        ctx.RunSeconds(0.5f);
        SceneManager.LoadScene(1);
        // Read straight after the switch, so any later growth in the doomed counts would mean that
        // work outlived its object.
        int doomedAtLoad = doomedSteps, doomedTicks = doomed.ticks, keptTicks = kept.ticks;
        ctx.RunSeconds(0.5f);
        Assert.False(bridge.destroyed);
        Assert.False(child.destroyed);
        // A kept object no longer belongs to a registered scene and reports index -1.
        Assert.Equal(-1, bridge.scene.buildIndex);
        Assert.Equal(doomedAtLoad, doomedSteps);
        Assert.Equal(doomedTicks, doomed.ticks);
        // Half a second at a period of 0.1 allows five ticks; asking for four tolerates one
        // falling on the boundary.
        Assert.True(kept.ticks >= keptTicks + 4);
        Assert.True(keptSteps > doomedSteps);
        Assert.Same(bridge, GameObject.Find("AdBridge"));
    }

    [Theory]
    [InlineData("7", "build index 7")]
    [InlineData("Level99", "'Level99'")]
    [InlineData("menu", "'menu'")]
    public void Loading_a_scene_that_is_not_in_the_build_list_logs_and_keeps_the_current_one(string target, string logged)
    {
        using var ctx = WithTwoScenes(out var built);
        ctx.Scenes.LoadScene(0);
        ctx.RunFrames(1);
        // Numeric test data goes to the overloads that take an index, the rest to those that take
        // a name. The lower-case "menu" shows that names are case-sensitive.
        if (int.TryParse(target, out int index))
        {
            SceneManager.LoadScene(index);
            // An unknown scene gives null instead of an operation, so callers must check before
            // using the result.
            Assert.Null(SceneManager.LoadSceneAsync(index));
        }
        else
        {
            SceneManager.LoadScene(target);
            Assert.Null(SceneManager.LoadSceneAsync(target));
        }
        ctx.RunFrames(5);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("menuRoot"));
        Assert.Single(built);
        Assert.True(ctx.Log.Contains(logged));
        // The refusal is only logged; it does not reach the guard as an exception.
        Assert.Equal(0, ctx.Guard.ExceptionCount);
    }

    [Fact]
    public void The_time_scale_outlives_a_scene()
    {
        using var ctx = WithTwoScenes(out _);
        ctx.Scenes.LoadScene(1);
        ctx.Time.timeScale = 0.001f;
        ctx.Scenes.LoadScene(0);
        Assert.Equal(0.001f, ctx.Time.timeScale);
    }

    [Fact]
    public void The_build_list_refuses_a_second_scene_with_the_same_index_or_name()
    {
        using var ctx = WithTwoScenes(out _);
        // Each call clashes in one respect only: index 0 is taken but "Other" is free, then 5 is
        // free but "Menu" is taken.
        Assert.Throws<InvalidOperationException>(() => ctx.Scenes.Register(0, "Other", () => { }));
        Assert.Throws<InvalidOperationException>(() => ctx.Scenes.Register(5, "Menu", () => { }));
    }

    [Fact]
    public void A_scene_that_loads_another_while_it_is_being_built_switches_on_the_next_frame()
    {
        using var ctx = new EngineContext();
        // The nested request must not tear down Splash while its builder is still running, so it
        // is held until the next frame.
        ctx.Scenes.Register(30, "Splash", () => { new GameObject("logo"); SceneManager.LoadScene(31); });
        ctx.Scenes.Register(31, "TapToContinue", () => new GameObject("tap"));
        ctx.Scenes.LoadScene(30);
        Assert.Equal("Splash", SceneManager.GetActiveScene().name);
        Assert.NotNull(GameObject.Find("logo"));
        ctx.RunFrames(1);
        Assert.Equal("TapToContinue", SceneManager.GetActiveScene().name);
        Assert.Null(GameObject.Find("logo"));
        Assert.NotNull(GameObject.Find("tap"));
    }
}
