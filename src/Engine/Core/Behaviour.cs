using System.Collections;

namespace NineCalls.Engine;

/// <summary>A game script: a component with timed routines and calls scheduled by method name.</summary>
public abstract class Behaviour : Component
{
    EngineContext Ctx => gameObject.context;

    /// <summary>Starts a timed routine; it runs to its first wait at once and ends when this object is destroyed or made inactive.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Ctx.Routines.Start(this, routine);

    public void StopCoroutine(Routine routine) => Ctx.Routines.Stop(routine);
    public void StopAllCoroutines() => Ctx.Routines.StopAll(this);

    /// <summary>Calls this component's method <paramref name="methodName"/> once after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => Ctx.Routines.Schedule(this, methodName, delay, 0f);

    /// <summary>Calls the method after <paramref name="delay"/> and then every <paramref name="period"/> seconds, until this object is destroyed.</summary>
    public void InvokeRepeating(string methodName, float delay, float period)
    {
        if (period <= 0f) throw new ArgumentOutOfRangeException(nameof(period), "A repeating call needs a period above 0.");
        Ctx.Routines.Schedule(this, methodName, delay, period);
    }

    public bool IsInvoking(string methodName) => Ctx.Routines.IsScheduled(this, methodName);
}
