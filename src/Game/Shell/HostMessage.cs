using System.Collections.Concurrent;
using System.Reflection;
using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>How the host talks back to the game: a public method taking one text, called by name on the
/// scene component that has it (the main menu's <c>Video_CallBack</c>).</summary>
public static class HostMessage
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    /// <summary>Calls <paramref name="methodName"/>(<paramref name="text"/>) on the first active behaviour that has it; false when none has.</summary>
    public static bool Send(string methodName, string text)
    {
        foreach (var behaviour in World.FindObjectsOfType<Behaviour>())
        {
            var method = methods.GetOrAdd((behaviour.GetType(), methodName), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public, new[] { typeof(string) }));
            if (method == null) continue;
            method.Invoke(behaviour, new object[] { text });
            return true;
        }
        EngineContext.Current.Log.Write($"host: nobody to receive {methodName}({text})");
        return false;
    }
}
