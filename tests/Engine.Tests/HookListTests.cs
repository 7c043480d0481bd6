/*
 * Checks by random trial that Update calls keep creation order while behaviours are switched on
 * and off, both between frames and in the middle of the walk. Tagged objects write their ids to
 * one shared list, which is compared after each frame with what was live before it. The seed fixes
 * the whole run, so a failing case can be repeated.
 */
namespace NineCalls.Engine.Tests;

public class HookListTests
{
    sealed class Tagged : Behaviour
    {
        public int id;
        public List<int> calls = null!;
        public Action<Tagged>? during;
        /// <summary>
        /// The id is noted before the action runs, so a behaviour that switches itself off still
        /// counts as called.
        /// </summary>
        protected internal override void Update() { calls.Add(id); during?.Invoke(this); }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Random_switching_on_and_off_keeps_exactly_the_live_behaviours_in_creation_order(ulong seed)
    {
        using var ctx = new EngineContext(new EngineOptions { Seed = seed });
        var calls = new List<int>();
        var all = ctx.Build(() => Enumerable.Range(0, 40).Select(i =>
        {
            var t = new GameObject("o" + i).AddComponent<Tagged>();
            t.id = i;
            t.calls = calls;
            return t;
        }).ToArray());
        ctx.RunFrames(1);
        var rng = ctx.Random;
        var toggledInWalk = new HashSet<int>();
        for (int frame = 0; frame < 200; frame++)
        {
            // some toggles between frames, some from inside the walk
            for (int k = 0; k < 5; k++) Toggle(all[rng.Range(0, all.Length)], rng);
            foreach (var t in all) t.during = null;
            for (int k = 0; k < 3; k++)
            {
                var victim = all[rng.Range(0, all.Length)];
                var actor = all[rng.Range(0, all.Length)];
                // The victim is noted only when the actor really runs. Whether it gets called in
                // that frame depends on its place in the walk, so the checks below leave it out.
                actor.during = _ => { Toggle(victim, rng); toggledInWalk.Add(victim.id); };
            }
            if (rng.Range(0, 10) == 0)
            {
                // a newcomer joins at the end of creation order
                var t = ctx.Build(() => new GameObject("late").AddComponent<Tagged>());
                // Ids equal creation order, and the next free one is the current length; the order
                // check relies on this.
                t.id = all.Length; t.calls = calls;
                all = all.Append(t).ToArray();
            }
            toggledInWalk.Clear();
            var liveBefore = all.Where(t => t.isActiveAndEnabled).Select(t => t.id).ToList();
            calls.Clear();
            ctx.RunFrames(1);
            // every call is in creation order, each at most once
            Assert.Equal(calls.OrderBy(x => x).Distinct(), calls);
            // everything live for the whole frame was called
            foreach (var id in liveBefore)
                if (!toggledInWalk.Contains(id)) Assert.Contains(id, calls);
            // nothing that was off for the whole frame was called
            foreach (var id in calls) Assert.True(liveBefore.Contains(id) || toggledInWalk.Contains(id));
        }
    }

    static void Toggle(Tagged t, RandomSource rng)
    {
        // The two switches are independent, so turning one on does not make the behaviour live
        // while the other is off.
        if (rng.Range(0, 2) == 0) t.enabled = !t.enabled;
        else t.gameObject.SetActive(!t.gameObject.activeSelf);
    }
}
