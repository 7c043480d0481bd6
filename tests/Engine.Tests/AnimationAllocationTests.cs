/*
 * Checks that a warmed-up scene runs its frames without allocating on the test thread. Twenty
 * objects each carry an animator, a looping clip, a navigation agent and a Driver that changes
 * parameters and destinations. The test runs enough frames to fill the engine's tables, then
 * compares the thread's allocation counter before and after a second stretch.
 */
using System.Numerics;

namespace NineCalls.Engine.Tests;

public class AnimationAllocationTests
{
    /// <summary>Keeps poking its animator and agent the way game scripts do every frame.</summary>
    sealed class Driver : Behaviour
    {
        public Animator animator = null!;
        public NavMeshAgent agent = null!;
        public Vector3 a, b;
        int frame;
        protected internal override void Update()
        {
            frame++;
            // Changes every 30 frames: frame 29 gives 0, frame 30 gives 1 and frame 120 is back at
            // 0. The value 3 matches none of the any-state transitions.
            animator.SetInteger("allStates", (frame / 30) % 4);
            animator.SetFloat("IdleStates", frame % 3);
            if (frame % 45 == 0) animator.SetTrigger("wave");
            _ = animator.GetCurrentAnimatorStateInfo(0).IsName("run") && !animator.IsInTransition(0);
            // back and forth between two points, re-asking for the same one in between
            var goal = (frame / 240) % 2 == 0 ? b : a;
            // The goal swaps every 240 frames, so nearly all of these calls repeat the previous
            // destination.
            agent.SetDestination(goal);
        }
    }

    [Fact]
    public void Steady_frames_with_animators_clips_and_agents_allocate_nothing()
    {
        using var ctx = new EngineContext();
        var controller = new AnimatorController();
        controller.AddInt("allStates");
        controller.AddFloat("IdleStates");
        var stand = controller.AddState("stand", 1f, true);
        var walk = controller.AddState("walk", 0.8f, true);
        var run = controller.AddState("run", 0.6f, true);
        var wave = controller.AddState("wave", 0.5f);
        // Ties 0 to stand, 1 to walk and 2 to run.
        for (int i = 0; i < 3; i++)
            controller.AddAnyStateTransition(new[] { stand, walk, run }[i]).IsEqual("allStates", i).WithDuration(0.1f);
        stand.AddTransition(wave).Trigger("wave");
        wave.AddExitTransition(stand, 0.1f);
        // A static lambda captures nothing, so calling it creates no closure.
        run.effect = static (anim, t) => anim.transform.localScale = new Vector3(1f, 1f + 0.1f * t, 1f);
        var clip = new AnimationClip("bob") { wrapMode = WrapMode.Loop }
            .Position(0f, Vector3.Zero, "body").Position(0.5f, Vector3.UnitY, "body").Position(1f, Vector3.Zero, "body");

        ctx.Lifecycle.Build(() =>
        {
            var area = new GameObject("walk").AddComponent<NavMeshArea>();
            area.Configure(0, 0, 60, 60, 1f).AddWalkableRect(0, 0, 60, 60).AddObstacleRect(25, 0, 35, 50);
            for (int i = 0; i < 20; i++)
            {
                var go = new GameObject("ped" + i);
                go.transform.position = new Vector3(5f, 0f, 2f + i * 2.5f);
                // The name must match the "body" path in the clip's keys.
                new GameObject("body").transform.SetParent(go.transform, false);
                var an = go.AddComponent<Animator>();
                an.controller = controller;
                var legacy = go.AddComponent<Animation>();
                legacy.clip = clip;
                var agent = go.AddComponent<NavMeshAgent>();
                var d = go.AddComponent<Driver>();
                d.animator = an; d.agent = agent;
                d.a = new Vector3(5f, 0f, 2f + i * 2.5f);
                d.b = new Vector3(55f, 0f, 5f + i * 2f);
            }
        });
        ctx.RunFrames(600); // every path has been planned and every table grown
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The driver's swaps at frames 720 and 960 fall in this stretch, so replanning is measured
        // too.
        ctx.RunFrames(480);
        long after = GC.GetAllocatedBytesForCurrentThread();
        // Checked first, because a frame cut short by a caught exception would make the allocation
        // figure meaningless.
        Assert.Equal(0, ctx.Guard.ExceptionCount);
        Assert.Equal(0L, after - before);
    }
}
