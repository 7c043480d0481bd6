/*
 * Checks the typewriter Dialogue: how fast it shows characters, when it reports its end, and what
 * it does to the next line, the fade animator and the sound object afterwards. Line builds the
 * label and the typewriter on one object, and RunUntilEnded steps the engine until isEndOfDialogue
 * is set and returns the game time of that frame. The tests compare such times with multiples of
 * Pace. Ends are seen only at frame boundaries, so upper limits allow for frames on top of the
 * delays.
 */
using NineCalls.Engine;
using NineCalls.Game.Missions;

namespace NineCalls.Game.Tests;

public class DialogueTests
{
    const float Pace = 0.15f * 0.5f;
    const double Frame = 1.0 / 60.0;

    /// <summary>A line object (inactive until <paramref name="active"/>) with its label and typewriter.</summary>
    static Dialogue Line(string text, bool active = true, GameObject? next = null)
    {
        // The object gets its active state last, after the text and the successor are set, so a
        // chained line can wait inactive with its data complete.
        var go = new GameObject("Line");
        go.AddComponent<Text>();
        var d = go.AddComponent<Dialogue>();
        d.DialogueStrings = new[] { text };
        d.nexttext = next;
        go.SetActive(active);
        return d;
    }

    /// <summary>
    /// The limit counts frames, so 10,000 is about 167 s at 60 a second, and a line that hangs
    /// fails here with a message instead of looping forever.
    /// </summary>
    static double RunUntilEnded(EngineContext ctx, Dialogue d)
    {
        Assert.True(ctx.RunUntil(() => d.isEndOfDialogue, 10_000), "the line never ended");
        return ctx.Time.timeAsDouble;
    }

    [Fact]
    public void The_default_pace_is_0_075_s_a_character()
    {
        using var ctx = new EngineContext();
        var d = Line("x");
        Assert.Equal(Pace, d.SecondsBetweenCharacters * d.CharacterRateMultiplier, 6);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(41)]
    public void A_line_of_n_characters_takes_n_minus_1_delays(int n)
    {
        using var ctx = new EngineContext();
        ctx.RunFrames(1);
        string text = new('a', n);
        Dialogue? d = null;
        // The line is created only after a first frame has run, so the next frame is its first and
        // `began` is the moment the first character appears.
        ctx.Lifecycle.Build(() => d = Line(text));
        ctx.RunFrames(1); // the line starts here and shows its first character
        double began = ctx.Time.timeAsDouble;
        var label = d!.GetComponent<Text>()!;
        Assert.Equal("a", label.text);
        double ended = RunUntilEnded(ctx, d);
        // The first character costs no wait, so 41 characters take 40 delays, 40 * 0.075 = 3.0 s.
        // One extra frame is allowed because the last delay can run out between two frames.
        Assert.InRange(ended - began, (n - 1) * Pace - 1e-6, (n - 1) * Pace + Frame + 1e-6);
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void Characters_come_one_delay_apart()
    {
        using var ctx = new EngineContext();
        var d = Line("abcdef");
        ctx.RunFrames(1);
        var label = d.GetComponent<Text>()!;
        double began = ctx.Time.timeAsDouble;
        while (!d.isEndOfDialogue)
        {
            ctx.RunFrames(1);
            // One character is due at once and one more per full delay: 0.15 s after the start
            // gives 1 + 2 = 3. The 1e-9 stops rounding from pushing an exact multiple down to the
            // count before it.
            int due = 1 + (int)Math.Floor((ctx.Time.timeAsDouble - began + 1e-9) / Pace);
            // Min keeps the slice within the six characters, whatever the elapsed time gives.
            Assert.Equal("abcdef"[..Math.Min(6, due)], label.text);
        }
    }

    /// <summary>
    /// With n - 1 delays a single character needs no wait, and the empty string must behave the
    /// same instead of stalling the chain: one frame sets the end flag and activates the successor.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("!")]
    public void An_empty_or_one_character_line_ends_in_its_first_step(string text)
    {
        using var ctx = new EngineContext();
        var next = new GameObject("Next");
        next.SetActive(false);
        var d = Line(text, next: next);
        Assert.False(d.isEndOfDialogue);
        ctx.RunFrames(1);
        Assert.True(d.isEndOfDialogue);
        Assert.True(next.activeSelf);
        Assert.Equal(text, d.GetComponent<Text>()!.text);
    }

    [Fact]
    public void A_chain_types_its_lines_one_after_the_other()
    {
        using var ctx = new EngineContext();
        // The chain is built from its end backwards, because each line needs the object of its
        // successor.
        var third = Line("ccc", active: false);
        var second = Line("bbbbb", active: false, next: third.gameObject);
        var first = Line("aaaa", next: second.gameObject);
        ctx.RunFrames(1);
        double began = ctx.Time.timeAsDouble;
        Assert.False(second.gameObject.activeSelf);
        double firstEnd = RunUntilEnded(ctx, first);
        Assert.True(second.gameObject.activeSelf);
        Assert.False(third.gameObject.activeSelf);
        Assert.False(third.isEndOfDialogue);
        RunUntilEnded(ctx, second);
        Assert.True(third.gameObject.activeSelf);
        double end = RunUntilEnded(ctx, third);
        // each line starts on the frame after the one before it ends: (3 + 4 + 2) delays plus at most a frame each
        Assert.InRange(end - began, 9 * Pace, 9 * Pace + 6 * Frame);
        // Four characters hold three delays, so the first line may not end before 0.225 s.
        Assert.True(firstEnd - began >= 3 * Pace - 1e-6);
    }

    [Fact]
    public void With_a_fade_animator_the_finished_line_fades_and_hides_3_s_later()
    {
        using var ctx = new EngineContext();
        var d = Line("hi");
        var controller = new AnimatorController();
        var shown = controller.AddState("shown", 1f, loop: true);
        var faded = controller.AddState("faded", 1f);
        // The transition depends on the bool "fadetext", so reaching the state "faded" shows that
        // the line set it on this animator.
        shown.AddTransition(faded).If("fadetext");
        var anim = d.gameObject.AddComponent<Animator>();
        anim.controller = controller;
        d.textanim = anim;
        double end = RunUntilEnded(ctx, d);
        Assert.True(anim.GetBool("fadetext"));
        // The two runs bracket the 3 s hide: at 2.9 s the object must still be active, at about
        // 3.05 s it must be off.
        ctx.RunSeconds(2.9f);
        Assert.True(d.gameObject.activeSelf);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("faded"));
        ctx.RunSeconds(0.15f);
        Assert.False(d.gameObject.activeSelf);
        Assert.InRange(ctx.Time.timeAsDouble - end, 3.0 - 1e-6, 3.0 + 0.15 + Frame);
    }

    [Fact]
    public void Without_a_fade_animator_the_finished_line_stays()
    {
        using var ctx = new EngineContext();
        var d = Line("hello");
        RunUntilEnded(ctx, d);
        // Five seconds is well past the 3 s after which a line with an animator hides.
        ctx.RunSeconds(5f);
        Assert.True(d.gameObject.activeSelf);
        Assert.Equal("hello", d.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_typing_sound_goes_off_when_the_line_is_done()
    {
        using var ctx = new EngineContext();
        var d = Line("typing");
        var sound = new GameObject("TypingSound");
        d.AudioSrc = sound;
        ctx.RunFrames(2);
        Assert.True(sound.activeSelf);
        RunUntilEnded(ctx, d);
        Assert.False(sound.activeSelf);
    }

    [Fact]
    public void Switching_a_finished_line_off_and_on_does_not_type_it_again()
    {
        using var ctx = new EngineContext();
        var d = Line("once");
        RunUntilEnded(ctx, d);
        d.gameObject.SetActive(false);
        ctx.RunFrames(1);
        d.gameObject.SetActive(true);
        // Five frames are about 0.083 s, just over one delay. A line that typed itself again would
        // show two characters at most by then, so the full "once" proves it did not restart.
        ctx.RunFrames(5);
        Assert.Equal("once", d.GetComponent<Text>()!.text);
        Assert.True(d.isEndOfDialogue);
    }
}
