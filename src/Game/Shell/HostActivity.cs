namespace NineCalls.Game.Shell;

/// <summary>The runtime that hosts the game (on a phone: the Android activity's Java side). The game reaches
/// it only through <see cref="HostCall"/>: open the player class, read its running activity, call a method by
/// name, release both handles.</summary>
public interface IHostRuntime
{
    /// <summary>A handle to a class of the host by its full name; the caller releases it.</summary>
    IHostClass FindClass(string className);
}

/// <summary>A handle to one of the host's classes.</summary>
public interface IHostClass : IDisposable
{
    /// <summary>A handle to the object held in a static field of the class; the caller releases it.</summary>
    IHostObject GetStaticObjectField(string fieldName);
}

/// <summary>A handle to one of the host's objects (the running activity).</summary>
public interface IHostObject : IDisposable
{
    /// <summary>Calls the object's method <paramref name="methodName"/> synchronously with these text arguments.</summary>
    void Call(string methodName, string[] args);
}
