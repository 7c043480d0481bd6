/*
 * Tests events placed on animator states and on clips, which call a method by name or run a
 * delegate. Listener sits on the animated object and records the calls, so each test can compare
 * their number with the playing time.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests;

public class AnimationEventTests
{
    /// <summary>
    /// Events find these methods by their names, so a rename must also be made in the event
    /// strings.
    /// </summary>
    sealed class Listener : Behaviour
    {
        public int hits;
        public List<float> waits = new();
        public void HitGround() => hits++;
        public void GroundHit(float wait) => waits.Add(wait);
    }

    [Fact]
    public void A_state_event_calls_the_named_methods_once_per_loop()
    {
        using var ctx = new EngineContext();
        var c = new AnimatorController();
        c.AddState("run", 1f, loop: true).AddEvent(0.5f, "HitGround").AddEvent(0f, "GroundHit", 0.25f).AddEvent(0.9f, "Missing");
        Listener? l = null;
        ctx.Lifecycle.Build(() =>
        {
            var go = new GameObject("ped");
            go.AddComponent<Animator>().controller = c;
            l = go.AddComponent<Listener>();
        });
        // Long enough for "Missing" to come up at 0.9 and 1.9 s, yet its message is expected in
        // the log only once.
        ctx.RunSeconds(2.6f);
        Assert.Equal(3, l!.hits);                         // at 0.5, 1.5 and 2.5 s
        Assert.Equal(new[] { 0.25f, 0.25f, 0.25f }, l.waits); // at 0, 1 and 2 s
        Assert.Equal(1, ctx.Log.CountOf("animation event 'Missing'"));
        Assert.Equal(0, ctx.Guard.ExceptionCount);
    }

    [Fact]
    public void A_clip_event_fires_once_for_a_clip_played_once_and_again_when_replayed()
    {
        using var ctx = new EngineContext();
        var fired = new List<string>();
        // The second event lies exactly on the clip's end, so it must fire even though playback
        // stops there.
        var clip = new AnimationClip("fall").Position(0f, Vector3.Zero).Position(1f, Vector3.UnitY)
            .AddEvent(0.6f, "HitGround")
            .AddEvent(1f, go => fired.Add(go.name));
        Listener? l = null;
        Animation? a = null;
        ctx.Lifecycle.Build(() =>
        {
            var go = new GameObject("ped");
            a = go.AddComponent<Animation>();
            a.playAutomatically = false;
            a.AddClip(clip, "fall");
            l = go.AddComponent<Listener>();
        });
        a!.Play("fall");
        // Twice the clip's length, so an event that fired again after the end would be counted.
        ctx.RunSeconds(2f);
        Assert.Equal(1, l!.hits);
        Assert.Equal(new[] { "ped" }, fired);
        a.Play("fall");
        ctx.RunSeconds(2f);
        Assert.Equal(2, l.hits);
    }
}
