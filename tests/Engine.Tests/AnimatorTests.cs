/*
 * Tests the animator's state machine: conditions, triggers, exit times, cross-fades, state
 * behaviours, time scaling, and what happens on deactivation and copying. A test describes its
 * states in an AnimatorController, gets a context and a live animator from Make, sets parameters,
 * and runs frames before reading the current state. Parameter changes take effect when a frame
 * runs, while Play and CrossFade act at once, so the order of these calls matters throughout.
 * Several tests share the small phone call graph from CallController.
 */
namespace NineCalls.Engine.Tests;

public class AnimatorTests
{
    /// <summary>Records enter / exit / update calls into a shared list (the list is shared by every copy).</summary>
    sealed class Recorder : StateMachineBehaviour
    {
        public List<string> log = new();
        public string label = "";
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int layer) => log.Add("enter " + label);
        public override void OnStateExit(Animator a, AnimatorStateInfo s, int layer) => log.Add("exit " + label);
    }

    /// <summary>
    /// The controller is assigned inside Build, so the animator is set up with it by the time it is
    /// returned. The caller owns the context and must dispose it.
    /// </summary>
    static (EngineContext ctx, Animator animator) Make(AnimatorController controller)
    {
        var ctx = new EngineContext();
        Animator? a = null;
        ctx.Lifecycle.Build(() =>
        {
            a = new GameObject("actor").AddComponent<Animator>();
            a.controller = controller;
        });
        return (ctx, a!);
    }

    /// <summary>The phone call's character: idle until "Attend", then "pickup" plays out into "talk"; "callend" hangs up.</summary>
    static AnimatorController CallController(float fade = 0f)
    {
        // The first state added is the one the animator starts in, so idle has to stay first.
        var c = new AnimatorController();
        var idle = c.AddState("idle", 1f, loop: true);
        var pickup = c.AddState("pickup", 0.5f);
        var talk = c.AddState("talk", 2f, loop: true);
        var hang = c.AddState("hangup", 0.5f);
        // Naming the parameter in the condition is enough to make it settable; there is no
        // separate declaration here.
        idle.AddTransition(pickup).If("Attend").WithDuration(fade);
        // Has no condition: it is taken when pickup's 0.5 s have played.
        pickup.AddExitTransition(talk, fade);
        talk.AddTransition(hang).If("callend").WithDuration(fade);
        return c;
    }

    [Fact]
    public void A_bool_moves_through_states_and_the_talk_state_is_reported_by_name()
    {
        var (ctx, a) = Make(CallController());
        using var _ = ctx;
        ctx.RunFrames(10);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        a.SetBool("Attend", true);
        // With a fade of 0 a single frame completes the move, so idle is already left.
        ctx.RunFrames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("pickup"));
        // A state answers to its bare name and to the name prefixed with its layer.
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.pickup"));
        Assert.False(a.GetCurrentAnimatorStateInfo(0).IsName("talk"));
        // Outlasts pickup's 0.5 s by a small margin, which leaves the animator early in talk.
        ctx.RunSeconds(0.55f);
        var info = a.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("talk"));
        Assert.Equal(2f, info.length);
        Assert.True(info.loop);
        Assert.False(a.IsInTransition(0));
    }

    [Fact]
    public void During_a_cross_fade_the_source_stays_current_and_the_animator_is_in_transition()
    {
        var (ctx, a) = Make(CallController(fade: 0.25f));
        using var _ = ctx;
        ctx.RunFrames(2);
        a.SetBool("Attend", true);
        // The frame that accepts the condition only starts the fade. Until it ends, the source is
        // reported as current and the destination as next.
        ctx.RunFrames(1);
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("pickup"));
        // Longer than the 0.25 s fade, so pickup has taken over, but too short for pickup to play
        // out into talk.
        ctx.RunSeconds(0.3f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("pickup"));
    }

    /// <summary>
    /// Each mode is tried once past its threshold and once exactly on it, where neither may pass.
    /// </summary>
    public static TheoryData<AnimatorConditionMode, float, float, bool> NumberCases => new()
    {
        { AnimatorConditionMode.Greater, 0.5f, 0.6f, true },
        { AnimatorConditionMode.Greater, 0.5f, 0.5f, false },
        { AnimatorConditionMode.Less, 0.5f, 0.4f, true },
        { AnimatorConditionMode.Less, 0.5f, 0.5f, false },
    };

    [Theory, MemberData(nameof(NumberCases))]
    public void Float_conditions_compare_strictly(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        var c = new AnimatorController();
        c.AddFloat("IdleStates");
        var a0 = c.AddState("a", 1f, true);
        var b = c.AddState("b", 1f, true);
        a0.AddTransition(b).AddCondition(mode, threshold, "IdleStates");
        var (ctx, a) = Make(c);
        using var _ = ctx;
        // Set before the first frame, so the condition is decided on this value and not on the
        // parameter's default.
        a.SetFloat("IdleStates", value);
        ctx.RunFrames(2);
        Assert.Equal(moves, a.GetCurrentAnimatorStateInfo(0).IsName("b"));
        Assert.Equal(value, a.GetFloat("IdleStates"));
    }

    /// <summary>
    /// 3 and 5 each match one transition. 0 matches neither, so the animator has to stay in stand.
    /// </summary>
    [Theory]
    [InlineData(3, true, false)]
    [InlineData(5, false, true)]
    [InlineData(0, false, false)]
    public void Integer_conditions_pick_the_state_from_any_state(int allStates, bool running, bool dying)
    {
        var c = new AnimatorController();
        c.AddInt("allStates");
        c.AddState("stand", 1f, true);
        var run = c.AddState("run", 1f, true);
        var die = c.AddState("die", 1f);
        c.AddAnyStateTransition(run).IsEqual("allStates", 3);
        c.AddAnyStateTransition(die).IsEqual("allStates", 5);
        var (ctx, a) = Make(c);
        using var _ = ctx;
        a.SetInteger("allStates", allStates);
        ctx.RunFrames(3);
        Assert.Equal(running, a.GetCurrentAnimatorStateInfo(0).IsName("run"));
        Assert.Equal(dying, a.GetCurrentAnimatorStateInfo(0).IsName("die"));
        Assert.Equal(allStates, a.GetInteger("allStates"));
    }

    [Fact]
    public void Any_state_transition_into_the_playing_state_does_not_restart_it_every_frame()
    {
        var c = new AnimatorController();
        c.AddInt("allStates");
        c.AddState("stand", 1f, true);
        var run = c.AddState("run", 10f, true);
        c.AddAnyStateTransition(run).IsEqual("allStates", 3);
        var (ctx, a) = Make(c);
        using var _ = ctx;
        a.SetInteger("allStates", 3);
        ctx.RunSeconds(1f);
        // One second of a 10 s state is 0.1. If the still-matching transition restarted run each
        // frame, the time would stay close to 0.
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.09f, 0.11f);
    }

    [Fact]
    public void A_trigger_fires_one_transition_and_is_consumed()
    {
        var c = new AnimatorController();
        var idle = c.AddState("idle", 1f, true);
        var pop = c.AddState("pop", 0.1f);
        idle.AddTransition(pop).Trigger("cashDeducted");
        pop.AddExitTransition(idle);
        var (ctx, a) = Make(c);
        using var _ = ctx;
        // Lets the animator settle in idle before the trigger is set.
        ctx.RunFrames(1);
        a.SetTrigger("cashDeducted");
        // The trigger stays pending until a frame evaluates the transitions; the transition that
        // uses it then clears it.
        Assert.True(a.GetTrigger("cashDeducted"));
        ctx.RunFrames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("pop"));
        Assert.False(a.GetTrigger("cashDeducted"));
        // Leaves pop's 0.1 s time to end and idle several frames in which a trigger left set would
        // fire again.
        ctx.RunSeconds(0.5f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("idle")); // back, and not popped again

        a.SetTrigger("cashDeducted");
        // No frame runs between the two calls, so the trigger is withdrawn before any transition
        // can see it.
        a.ResetTrigger("cashDeducted");
        ctx.RunFrames(2);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void Play_restarts_the_state_from_the_start_even_when_it_is_already_playing()
    {
        var c = new AnimatorController();
        c.AddState("idle", 1f, true);
        c.AddState("cashDeducted", 2f);
        var (ctx, a) = Make(c);
        using var _ = ctx;
        a.Play("cashDeducted");
        ctx.RunSeconds(1f);
        // 1 s of a 2 s state is half its length.
        Assert.InRange(a.GetCurrentAnimatorStateInfo(0).normalizedTime, 0.49f, 0.51f);
        // The third argument is a fraction of the state's length. No frame runs before the check,
        // so the new time must show immediately and exactly.
        a.Play("cashDeducted", 0, 0f);
        Assert.Equal(0f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        // Layer -1 is accepted here as well as 0, and 0.25 means a quarter of the state, not 0.25
        // s.
        a.Play("cashDeducted", -1, 0.25f);
        Assert.Equal(0.25f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void Unknown_parameters_and_states_log_once_and_change_nothing()
    {
        var (ctx, a) = Make(CallController());
        using var _ = ctx;
        // Repeats both mistakes five times, so the counts of 1 below show that each is logged once
        // and not per call.
        for (int i = 0; i < 5; i++) { a.SetBool("nope", true); a.Play("nowhere"); }
        // Attend is a bool. Had the integer been stored as true, the animator would have left
        // idle, which the checks below rule out.
        a.SetInteger("Attend", 1); // wrong kind
        ctx.RunFrames(2);
        Assert.Equal(1, ctx.Log.CountOf("parameter 'nope' does not exist"));
        Assert.Equal(1, ctx.Log.CountOf("state 'nowhere' could not be found"));
        Assert.False(a.GetBool("Attend"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.Equal(0, ctx.Guard.ExceptionCount);
    }

    [Fact]
    public void Exit_time_waits_for_the_end_of_the_source_state()
    {
        var c = new AnimatorController();
        var intro = c.AddState("intro", 1f);
        var main = c.AddState("main", 1f, true);
        intro.AddExitTransition(main);
        var (ctx, a) = Make(c);
        using var _ = ctx;
        // Stops just short of the 1 s length; the next 0.2 s crosses it.
        ctx.RunSeconds(0.9f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("intro"));
        ctx.RunSeconds(0.2f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("main"));
    }

    [Fact]
    public void State_behaviours_enter_the_destination_before_leaving_the_source_and_each_animator_has_its_own_copy()
    {
        var log = new List<string>();
        var c = new AnimatorController();
        var s1 = c.AddState("one", 1f, true);
        var s2 = c.AddState("two", 1f, true);
        var s3 = c.AddState("three", 1f, true);
        // The three recorders write into one list, which is what makes the order between different
        // states visible.
        s1.AddStateMachineBehaviour(new Recorder { log = log, label = "one" });
        s2.AddStateMachineBehaviour(new Recorder { log = log, label = "two" });
        s3.AddStateMachineBehaviour(new Recorder { log = log, label = "three" });
        // This transition fades over 0.2 s and the next one switches at once, so both orders of
        // calls can be compared.
        s1.AddTransition(s2).Trigger("go").WithDuration(0.2f);
        s2.AddTransition(s3).Trigger("go");
        var (ctx, a) = Make(c);
        using var _ = ctx;
        ctx.RunFrames(1);
        Assert.Equal(new[] { "enter one" }, log);
        a.SetTrigger("go");
        ctx.RunFrames(1);
        Assert.Equal(new[] { "enter one", "enter two" }, log); // cross-fade running: "one" not left yet
        // Longer than the fade, whose end is what makes the source state exit.
        ctx.RunSeconds(0.25f);
        Assert.Equal(new[] { "enter one", "enter two", "exit one" }, log);
        a.SetTrigger("go");
        // Even without a fade, a transition enters the destination before it exits the source.
        ctx.RunFrames(1);
        Assert.Equal(new[] { "enter one", "enter two", "exit one", "enter three", "exit two" }, log);
        log.Clear();
        // Play works the other way round: it leaves the old state first and then enters the new
        // one, both within the call and without a frame.
        a.Play("one");
        Assert.Equal(new[] { "exit three", "enter one" }, log);

        var own = a.GetBehaviour<Recorder>();
        Assert.NotNull(own);
        // The controller keeps the instance it was given and the animator works on a copy, so
        // state held in a behaviour is not shared between animators.
        Assert.NotSame(c.States[0].Behaviours[0], own);
    }

    [Fact]
    public void A_failing_state_behaviour_is_reported_and_the_animator_goes_on()
    {
        var c = new AnimatorController();
        var s = c.AddState("boom", 0.1f);
        var after = c.AddState("after", 1f, true);
        s.AddExitTransition(after);
        s.AddStateMachineBehaviour(new Thrower());
        var (ctx, a) = Make(c);
        using var _ = ctx;
        // Runs past boom's 0.1 s, so the exit transition must still happen although the state's
        // enter call threw.
        ctx.RunSeconds(0.3f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("after"));
        Assert.True(ctx.Guard.ExceptionCount >= 1);
    }

    /// <summary>
    /// Throws as soon as its state is entered, to show that the guard catches and counts the
    /// exception instead of letting it reach the test.
    /// </summary>
    sealed class Thrower : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator a, AnimatorStateInfo s, int l) => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// The expected value is one real second times the scales that apply, divided by the state's 2
    /// s. A time scale of 0.5 in Normal mode gives 0.5 / 2 = 0.25, and a speed of 2 gives 2 / 2 =
    /// 1. UnscaledTime ignores the time scale, so even 0 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, AnimatorUpdateMode.Normal, 0.5f)]
    [InlineData(0.5f, 1f, AnimatorUpdateMode.Normal, 0.25f)]
    [InlineData(1f, 2f, AnimatorUpdateMode.Normal, 1f)]
    [InlineData(0.5f, 1f, AnimatorUpdateMode.UnscaledTime, 0.5f)]
    [InlineData(0f, 1f, AnimatorUpdateMode.UnscaledTime, 0.5f)]
    [InlineData(0f, 1f, AnimatorUpdateMode.Normal, 0f)]
    public void Time_runs_scaled_by_the_time_scale_and_the_animator_speed(float timeScale, float speed, AnimatorUpdateMode mode, float expected)
    {
        var c = new AnimatorController();
        c.AddState("spin", 2f, loop: true);
        var (ctx, a) = Make(c);
        using var _ = ctx;
        a.speed = speed;
        a.updateMode = mode;
        ctx.Time.timeScale = timeScale;
        ctx.RunFrames(60); // one real second
        Assert.Equal(expected, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 2);
    }

    [Fact]
    public void The_state_effect_poses_an_object_from_its_normalized_time()
    {
        var c = new AnimatorController();
        var slide = c.AddState("slideIn", 1f);
        var (ctx, a) = Make(c);
        using var _ = ctx;
        var panel = new GameObject("panel");
        // Maps the normalized time to X: 0 puts the panel at 100, 0.5 at 50 and 1 at 0.
        slide.effect = (anim, t) => panel.transform.localPosition = new System.Numerics.Vector3(100f * (1f - t), 0f, 0f);
        ctx.RunSeconds(0.5f);
        Assert.InRange(panel.transform.localPosition.X, 45f, 55f);
        // 1.5 s in total for a 1 s state that does not loop, so the effect must be given 1 and not
        // 1.5, which would put X at -50.
        ctx.RunSeconds(1f);
        Assert.Equal(0f, panel.transform.localPosition.X, 3); // held at the end
    }

    [Fact]
    public void Switching_the_object_off_and_on_rewinds_to_the_default_state()
    {
        var (ctx, a) = Make(CallController());
        using var _ = ctx;
        a.SetBool("Attend", true);
        // Plays through pickup's 0.5 s and on into talk.
        ctx.RunSeconds(1f);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("talk"));
        a.gameObject.SetActive(false);
        ctx.RunFrames(5);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("talk")); // frozen while off
        a.gameObject.SetActive(true);
        // Read before any frame runs: activation itself resets the parameters. If Attend stayed
        // true, the animator would leave idle again at once.
        Assert.False(a.GetBool("Attend"));
        ctx.RunFrames(1);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("idle"));
    }

    [Fact]
    public void A_copied_animator_starts_fresh_and_runs_on_its_own()
    {
        var (ctx, a) = Make(CallController());
        using var _ = ctx;
        a.SetBool("Attend", true);
        ctx.RunSeconds(1f);
        // Copied while the original is in talk with Attend set. Neither the state nor the
        // parameter may carry over, or the copy would not be in idle a frame later.
        var copy = World.Instantiate(a.gameObject).GetComponent<Animator>()!;
        ctx.RunFrames(1);
        Assert.True(copy.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("talk"));
        // The copy is counted by the context's animation system next to the original.
        Assert.Equal(2, ctx.Animation.AnimatorCount);
    }
}

/// <summary>
/// Covers parameters addressed by hash instead of by name, and cross-fades started from code
/// instead of by a transition.
/// </summary>
public class AnimatorHashAndCrossFadeTests
{
    [Fact]
    public void Parameters_can_be_set_by_hash_and_cross_fades_blend_for_their_length()
    {
        using var ctx = new EngineContext();
        var c = new AnimatorController();
        var idle = c.AddState("idle", 2f, true);
        var run = c.AddState("run", 1f, true);
        idle.AddTransition(run).If("moving");
        Animator? a = null;
        ctx.Lifecycle.Build(() => (a = new GameObject("x").AddComponent<Animator>()).controller = c);
        int moving = Animator.StringToHash("moving");
        a!.SetBool(moving, true);
        Assert.True(a.GetBool("moving"));
        ctx.RunFrames(2);
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("run"));

        // Has to be cleared before the fade, since idle moves back to run while this is true.
        a.SetBool(moving, false);
        // The length is a fraction of the state being left, which makes it 0.5 s here; measured
        // against idle's 2 s it would be 1 s and still be running at the last check.
        a.CrossFade("idle", 0.5f); // half of run's 1 s
        // The fade begins with the call, before a frame has run.
        Assert.True(a.IsInTransition(0));
        ctx.RunSeconds(0.4f);
        Assert.True(a.IsInTransition(0));
        ctx.RunSeconds(0.2f);
        Assert.False(a.IsInTransition(0));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        // An unknown hash is logged like an unknown name, and does not throw.
        a.SetBool(Animator.StringToHash("nothing"), true);
        Assert.Equal(1, ctx.Log.CountOf("does not exist"));
    }
}
