/*
 * Tests clip playback through the Animation component: keyed position, rotation, active flag and
 * colour, plus speed, looping, lookup by name and automatic start. Most tests build the Door clip,
 * hand it to Make for a small object tree in a fresh context, start it with Play and compare the
 * pose after a given time. The colour test builds its own object to use the default clip instead.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests;

public class AnimationClipTests
{
    /// <summary>
    /// Slides the animated object 4 units along X in 2 s, turns its child "hinge" by 90 degrees and
    /// switches its child "light" on at 1 s. Keys without a path act on the object that holds the
    /// Animation.
    /// </summary>
    static AnimationClip Door() => new AnimationClip("open")
        .Position(0f, Vector3.Zero)
        .Position(2f, new Vector3(4f, 0f, 0f))
        .Rotation(0f, Vector3.Zero, "hinge")
        .Rotation(2f, new Vector3(0f, 90f, 0f), "hinge")
        .Active(0f, false, "light")
        .Active(1f, true, "light");

    /// <summary>
    /// The caller owns the returned context and must dispose it. The clip is only registered under
    /// its name, so a test has to call Play.
    /// </summary>
    static (EngineContext ctx, Animation anim, GameObject hinge, GameObject light) Make(AnimationClip clip, bool auto = false)
    {
        var ctx = new EngineContext();
        Animation? a = null;
        GameObject? hinge = null, light = null;
        ctx.Lifecycle.Build(() =>
        {
            var root = new GameObject("door");
            hinge = new GameObject("hinge");
            hinge.transform.SetParent(root.transform, false);
            light = new GameObject("light");
            light.transform.SetParent(root.transform, false);
            a = root.AddComponent<Animation>();
            a.playAutomatically = auto;
            a.AddClip(clip, clip.name);
        });
        return (ctx, a!, hinge!, light!);
    }

    [Fact]
    public void A_clip_keys_position_rotation_of_a_child_and_the_active_flag_then_stops_at_its_end()
    {
        var (ctx, a, hinge, light) = Make(Door());
        using var _ = ctx;
        Assert.False(a.isPlaying);
        Assert.True(a.Play("open"));
        Assert.True(a.isPlaying);
        // The light was created active and no frame has run yet, so Play itself applies the keys
        // at time 0.
        Assert.False(light.activeSelf);
        ctx.RunSeconds(1f);
        Assert.Equal(2f, a.transform.localPosition.X, 1);
        Assert.Equal(45f, hinge.transform.localEulerAngles.Y, 0);
        // Carries the clip clearly past the key at 1 s, so rounding in the summed frame times
        // cannot decide the result.
        ctx.RunFrames(2);
        Assert.True(light.activeSelf);
        ctx.RunSeconds(1.1f);
        Assert.False(a.isPlaying);
        Assert.Equal(4f, a.transform.localPosition.X, 3); // the last key stays
        Assert.Equal(90f, hinge.transform.localEulerAngles.Y, 1);
    }

    /// <summary>
    /// Speed times seconds is 1 in each row, so the clip always stands at 1 s, halfway along its 4
    /// units.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 2f)]
    [InlineData(0.5f, 2f, 2f)]
    [InlineData(1f, 1f, 2f)]
    public void Clip_speed_scales_playback(float speed, float seconds, float expectedX)
    {
        var (ctx, a, _, _) = Make(Door());
        using var __ = ctx;
        a["open"]!.speed = speed;
        a.Play("open");
        ctx.RunSeconds(seconds);
        Assert.Equal(expectedX, a.transform.localPosition.X, 1);
    }

    [Fact]
    public void A_looping_clip_wraps_and_keeps_playing_and_an_unknown_name_is_refused()
    {
        var clip = Door();
        clip.wrapMode = WrapMode.Loop;
        var (ctx, a, _, _) = Make(clip);
        using var _ = ctx;
        a.Play("open");
        // 2.5 s into a 2 s loop is 0.5 s into the second pass, and at 2 units per second X is 1.
        ctx.RunSeconds(2.5f);
        Assert.True(a.isPlaying);
        Assert.Equal(1f, a.transform.localPosition.X, 1);
        // A refused name must leave the clip that is already playing untouched.
        Assert.False(a.Play("close"));
        Assert.True(a.IsPlaying("open"));
        Assert.Null(a["close"]);
    }

    [Fact]
    public void The_default_clip_plays_on_activation_and_colour_keys_reach_the_colour_target()
    {
        var seen = new List<Vector4>();
        var clip = new AnimationClip("fade")
            .Color(0f, new Vector4(1, 1, 1, 1))
            .Color(1f, new Vector4(1, 1, 1, 0));
        // Colour keys go to this callback, and the list keeps each value in order so the latest
        // can be checked.
        clip.colorTarget = (go, c) => seen.Add(c);
        using var ctx = new EngineContext();
        Animation? a = null;
        ctx.Lifecycle.Build(() =>
        {
            var go = new GameObject("label");
            a = go.AddComponent<Animation>();
            a.clip = clip;
        });
        Assert.True(a!.isPlaying);
        ctx.RunSeconds(0.5f);
        Assert.Equal(0.5f, seen[^1].W, 1);
        // Runs past the 1 s end, so the last colour delivered must be the final key itself.
        ctx.RunSeconds(1f);
        Assert.Equal(0f, seen[^1].W, 3);
        Assert.False(a.isPlaying);
    }
}
