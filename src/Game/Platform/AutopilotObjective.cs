using System.Numerics;
using NineCalls.Engine;

namespace NineCalls.Game.Platform;

/// <summary>How the autopilot treats its objective.</summary>
public enum AutopilotMode
{
    /// <summary>Drive into the zone around the objective, stop inside it and stay.</summary>
    ReachAndHold,
    /// <summary>Stay behind the objective at about <see cref="AutopilotObjective.followDistance"/>.</summary>
    Follow,
    /// <summary>Drive into the objective at speed.</summary>
    Ram,
    /// <summary>Drive through the objective without stopping (a tour of the city; see <see cref="AutopilotWander"/>).</summary>
    Cruise,
}

/// <summary>The place the autopilot drives to, published by the scene: put it on the zone, the car to tail
/// or the car to ram. While several are active the one with the highest priority (then the earliest) wins.</summary>
public sealed class AutopilotObjective : Behaviour
{
    public AutopilotMode mode = AutopilotMode.ReachAndHold;
    /// <summary>Half the size of the zone on the ground: inside it the car counts as arrived.</summary>
    public Vector2 halfExtents = new(2.5f, 3.5f);
    /// <summary>The distance to keep in <see cref="AutopilotMode.Follow"/>.</summary>
    public float followDistance = 25f;
    public int priority;

    public Vector3 position => transform.position;

    /// <summary>Whether a ground point lies in the zone (in the objective's own frame).</summary>
    public bool Contains(Vector3 p, float margin = 0f)
    {
        var local = transform.InverseTransformPoint(p);
        return MathF.Abs(local.X) <= halfExtents.X - margin && MathF.Abs(local.Z) <= halfExtents.Y - margin;
    }

    protected override void OnEnable() => Registry.For(EngineContext.Current).Add(this);
    protected override void OnDisable() => Registry.For(EngineContext.Current).Remove(this);
    protected override void OnDestroy() => Registry.For(EngineContext.Current).Remove(this);

    /// <summary>The objective of the running scene, or null when there is nothing to drive to.</summary>
    public static AutopilotObjective? Current
    {
        get
        {
            var ctx = EngineContext.CurrentOrNull;
            return ctx == null ? null : Registry.For(ctx).Best();
        }
    }

    sealed class Registry
    {
        readonly List<AutopilotObjective> active = new();

        public static Registry For(EngineContext ctx)
        {
            var r = ctx.GetService<Registry>();
            if (r == null) ctx.SetService(r = new Registry());
            return r;
        }

        public void Add(AutopilotObjective o)
        {
            if (!active.Contains(o)) active.Add(o);
        }

        public void Remove(AutopilotObjective o) => active.Remove(o);

        public AutopilotObjective? Best()
        {
            AutopilotObjective? best = null;
            for (int i = 0; i < active.Count; i++)
            {
                var o = active[i];
                if (o.isDestroyed || !o.isActiveAndEnabled) continue;
                if (best == null || o.priority > best.priority) best = o;
            }
            return best;
        }
    }
}
