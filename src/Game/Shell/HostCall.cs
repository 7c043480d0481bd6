using NineCalls.Engine;

namespace NineCalls.Game.Shell;

/// <summary>The one way the game calls the host activity: by method name with a list of text arguments.
/// Both handles are released (activity first, then its class) whether or not the call succeeds, and a
/// failure is not caught here: it ends the caller's step.</summary>
public static class HostCall
{
    /// <summary>The host class whose static field holds the running activity.</summary>
    public const string PlayerClassName = "com.ninecalls.player.GamePlayerActivity";
    public const string ActivityField = "currentActivity";

    static readonly string[] NoArguments = Array.Empty<string>();

    public static void Call(string methodName) => Call(methodName, NoArguments);

    public static void Call(string methodName, string[] args)
    {
        var runtime = EngineContext.Current.GetService<IHostRuntime>()
            ?? throw new InvalidOperationException($"No host activity to call '{methodName}' on.");
        using IHostClass playerClass = runtime.FindClass(PlayerClassName);
        using IHostObject activity = playerClass.GetStaticObjectField(ActivityField);
        activity.Call(methodName, args);
    }
}
