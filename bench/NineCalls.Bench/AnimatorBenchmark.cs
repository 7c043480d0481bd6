using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Bench;

/// <summary>Animators cycling through cross-fading states driven by parameters, with a state behaviour and an effect.
/// The ratio is the cost per animator per frame with 4x the animators over that with 1x (1 = linear), each less the cost of a frame without animators.</summary>
public sealed class AnimatorBenchmark : IBenchmark
{
    public string Name => "anim";

    sealed class Counter : StateMachineBehaviour
    {
        public int entered;
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => entered++;
    }

    sealed class Driver : Behaviour
    {
        public Animator animator = null!;
        int frame;
        protected internal override void Update()
        {
            frame++;
            animator.SetInteger("allStates", (frame / 20) % 4);
            if (frame % 33 == 0) animator.SetTrigger("hit");
        }
    }

    public int Run(string[] args)
    {
        int count = Measure.IntOption(args, "--animators", 250);
        int frames = Measure.IntOption(args, "--frames", 300);
        Frames(count * 4, frames); // a throwaway pass, so the measured ones run fully compiled code
        var empty = Frames(0, frames);
        var small = Frames(count, frames);
        var large = Frames(count * 4, frames);
        // the frame's own cost is measured without animators and taken off
        double perSmall = Math.Max(1, small.MedianNanoseconds - empty.MedianNanoseconds) / count;
        double perLarge = Math.Max(1, large.MedianNanoseconds - empty.MedianNanoseconds) / (count * 4);
        Console.WriteLine($"animators=0 frame_us={Measure.F(empty.MedianNanoseconds / 1e3)}");
        Console.WriteLine($"animators={count} frame_us={Measure.F(small.MedianNanoseconds / 1e3)} per_animator_ns={Measure.F(perSmall, 0)} alloc_bytes={small.AllocatedBytes}");
        Console.WriteLine($"animators={count * 4} frame_us={Measure.F(large.MedianNanoseconds / 1e3)} per_animator_ns={Measure.F(perLarge, 0)} alloc_bytes={large.AllocatedBytes}");
        Console.WriteLine($"anim ratio={Measure.F(perLarge / perSmall)} per_animator_ns={Measure.F(perSmall, 0)}");
        return 0;
    }

    static Sample Frames(int count, int frames)
    {
        using var ctx = new EngineContext();
        var c = new AnimatorController();
        c.AddInt("allStates");
        var states = new AnimatorState[4];
        for (int i = 0; i < 4; i++)
        {
            states[i] = c.AddState("s" + i, 0.7f + 0.1f * i, loop: true);
            c.AddAnyStateTransition(states[i]).IsEqual("allStates", i).WithDuration(0.15f);
            states[i].AddStateMachineBehaviour<Counter>();
        }
        var hit = c.AddState("hit", 0.3f);
        states[0].AddTransition(hit).Trigger("hit");
        hit.AddExitTransition(states[0], 0.1f);
        states[1].effect = static (a, t) => a.transform.localPosition = new Vector3(0f, t, 0f);
        ctx.Lifecycle.Build(() =>
        {
            for (int i = 0; i < count; i++)
            {
                var go = new GameObject("a" + i);
                var an = go.AddComponent<Animator>();
                an.controller = c;
                go.AddComponent<Driver>().animator = an;
            }
        });
        ctx.RunFrames(30);
        return Measure.Run(() => ctx.RunFrames(1), repeats: frames, warmup: 60);
    }
}
