using System.Collections.Concurrent;
using System.Reflection;

namespace NineCalls.Engine;

/// <summary>A call made when playback passes a point of a state or clip: a code callback, or a method of the
/// object's behaviours named <see cref="methodName"/> (taking nothing or one float, given <see cref="floatParameter"/>).</summary>
public sealed class AnimationEvent
{
    public AnimationEvent(float time, string methodName, float floatParameter = 0f)
    {
        this.time = time;
        this.methodName = methodName;
        this.floatParameter = floatParameter;
    }

    public AnimationEvent(float time, Action<GameObject> callback)
    {
        this.time = time;
        this.callback = callback;
    }

    /// <summary>Normalized time for animator states (0..1 of one play), seconds for legacy clips.</summary>
    public float time { get; }
    public string? methodName { get; }
    public float floatParameter { get; }
    public Action<GameObject>? callback { get; }
}

/// <summary>Finds, once per object and name, the behaviour methods an event names, and calls them.
/// After the first call of a name nothing is allocated.</summary>
internal sealed class AnimationEventTargets
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    readonly Dictionary<string, Action<float>?> bound = new(StringComparer.Ordinal);

    public void Fire(Component owner, AnimationEvent e)
    {
        if (e.callback != null) { e.callback(owner.gameObject); return; }
        if (e.methodName == null) return;
        if (!bound.TryGetValue(e.methodName, out var call))
        {
            call = Bind(owner.gameObject, e.methodName);
            bound[e.methodName] = call;
            if (call == null) owner.gameObject.context.Log.Write($"animation event '{e.methodName}' on '{owner.gameObject.name}': no behaviour has such a method.");
        }
        call?.Invoke(e.floatParameter);
    }

    /// <summary>Drops the bindings (the object's components changed, or it was copied).</summary>
    public void Clear() => bound.Clear();

    static Action<float>? Bind(GameObject go, string name)
    {
        Action<float>? all = null;
        foreach (var c in go.Components)
        {
            if (c is not Behaviour b || c.lifeState == LifeState.Destroyed) continue;
            var m = methods.GetOrAdd((b.GetType(), name), static key => Find(key.Item1, key.Item2));
            if (m == null) continue;
            Action<float> one = m.GetParameters().Length == 0
                ? MakeParameterless((Action)m.CreateDelegate(typeof(Action), b))
                : (Action<float>)m.CreateDelegate(typeof(Action<float>), b);
            all += one;
        }
        return all;
    }

    static Action<float> MakeParameterless(Action a) => _ => a();

    static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, Type.EmptyTypes) ?? t.GetMethod(name, flags, new[] { typeof(float) });
            if (m != null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }
}
