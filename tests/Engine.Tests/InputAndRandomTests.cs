/*
 * Checks input pushed straight into the engine by code, and the seeded random source. Input tests
 * set keys, touches or analog values on ctx.Input, run frames, and read the result through the
 * static Input class. The random tests check range bounds and that a seed fixes the sequence, both
 * directly and through the static Random class.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests;

public class InputAndRandomTests
{
    sealed class KeyWatcher : Behaviour
    {
        public List<string> seen = new();
        protected internal override void Update()
        {
            if (Input.GetKeyDown(KeyCode.W)) seen.Add($"down {Time.frameCount}");
            if (Input.GetKey(KeyCode.W)) seen.Add($"held {Time.frameCount}");
            if (Input.GetKeyUp(KeyCode.W)) seen.Add($"up {Time.frameCount}");
        }
    }

    [Fact]
    public void A_key_is_down_on_its_first_frame_held_while_pressed_and_up_on_the_frame_after_release()
    {
        using var ctx = new EngineContext();
        var w = new GameObject("w").AddComponent<KeyWatcher>();
        // One idle frame comes first, so the press is seen in frame 2.
        ctx.RunFrames(1);
        ctx.Input.SetKey(KeyCode.W, true);
        ctx.RunFrames(2);
        ctx.Input.SetKey(KeyCode.W, false);
        ctx.RunFrames(2);
        // The key is held for frames 2 and 3 and its release shows in frame 4. Frame 5 adds
        // nothing, so the tap below lands in frame 6 and lets itself go in frame 7.
        Assert.Equal(new[] { "down 2", "held 2", "held 3", "up 4" }, w.seen);
        w.seen.Clear();
        ctx.Input.TapKey(KeyCode.W);
        ctx.RunFrames(3);
        Assert.Equal(new[] { "down 6", "held 6", "up 7" }, w.seen);
    }

    [Theory]
    [InlineData(KeyCode.W, KeyCode.None, "Vertical", 1f)]
    [InlineData(KeyCode.DownArrow, KeyCode.None, "Vertical", -1f)]
    [InlineData(KeyCode.A, KeyCode.None, "Horizontal", -1f)]
    [InlineData(KeyCode.RightArrow, KeyCode.None, "Horizontal", 1f)]
    [InlineData(KeyCode.A, KeyCode.D, "Horizontal", 0f)]
    public void Named_axes_follow_the_arrow_and_WASD_keys(KeyCode a, KeyCode b, string axis, float expected)
    {
        using var ctx = new EngineContext();
        ctx.Input.SetKey(a, true);
        // None marks the rows that press a single key. With A and D together, -1 and 1 cancel to
        // 0.
        if (b != KeyCode.None) ctx.Input.SetKey(b, true);
        ctx.RunFrames(1);
        Assert.Equal(expected, Input.GetAxis(axis));
    }

    [Fact]
    public void Touches_the_scroll_wheel_and_analog_axes_are_pushed_by_tests()
    {
        using var ctx = new EngineContext();
        ctx.Input.SetTouches(new[] { new Touch { fingerId = 3, position = new Vector2(10, 20), phase = TouchPhase.Began } });
        ctx.Input.scrollDelta = 2f;
        ctx.Input.SetAnalog("Horizontal", 0.25f);
        ctx.RunFrames(1);
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(3, Input.GetTouch(0).fingerId);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.Equal(0.25f, Input.GetAxis("Horizontal"));
        // Set again and read without running a frame, so the check does not depend on what the
        // last frame did with the earlier value.
        ctx.Input.scrollDelta = 2f;
        Assert.True(Input.GetAxis("Mouse ScrollWheel") > 0f);
    }

    [Fact]
    public void An_integer_range_excludes_its_upper_bound_and_reaches_every_value()
    {
        var rng = new RandomSource(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = rng.Range(4, 30);
            Assert.InRange(v, 4, 29);
            seen.Add(v);
        }
        // The values 4 to 29 are 30 - 4 = 26 in number, and 10,000 draws are plenty to meet each
        // one.
        Assert.Equal(26, seen.Count);
        Assert.Equal(7, rng.Range(7, 7)); // an empty range gives its lower bound
        Assert.Equal(7, rng.Range(7, 3));
    }

    [Fact]
    public void One_seed_gives_one_sequence_through_the_engine()
    {
        int[] Draw(ulong seed)
        {
            using var ctx = new EngineContext(new EngineOptions { Seed = seed });
            // ToArray makes the draws happen now; a lazy sequence would draw only after the
            // context had been disposed.
            return Enumerable.Range(0, 20).Select(_ => Random.Range(0, 1000)).ToArray();
        }
        Assert.Equal(Draw(9), Draw(9));
        Assert.NotEqual(Draw(9), Draw(10));
        var r = new RandomSource(1);
        for (int i = 0; i < 1000; i++) Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
    }
}
