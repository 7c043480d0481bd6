/*
 * Turns a method name into a delegate bound to one component: reflection runs on the first request
 * for a type and name, a miss is remembered as null, and each later request only creates a
 * delegate.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace NineCalls.Engine;

/// <summary>Finds a component's parameterless method by its exact name once per type and keeps it.</summary>
internal static class MethodCache
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    public static Action? Resolve(Component owner, string name)
    {
        var m = methods.GetOrAdd((owner.GetType(), name), static key => Find(key.Item1, key.Item2));
        return m == null ? null : (Action)m.CreateDelegate(typeof(Action), owner);
    }

    static MethodInfo? Find(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            // Base private methods are invisible from a derived type, hence the level-by-level
            // walk.
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void)) return m;
        }
        return null;
    }
}
