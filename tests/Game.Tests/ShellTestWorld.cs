using NineCalls.Engine;
using NineCalls.Game.Scenes;
using NineCalls.Game.Shell;

namespace NineCalls.Game.Tests;

/// <summary>Tests that share the shell's class-wide state (the menu's waiting episode, the load slots) run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ShellStatics
{
    public const string Name = "shell statics";
}

/// <summary>An engine with the shell's scenes, stand-in episodes 1 to 9, a recording host and the ad bridge kept across loads.</summary>
public sealed class ShellTestWorld : IDisposable
{
    public readonly EngineContext Ctx;
    public readonly ShellTestHost Host = new();

    public ShellTestWorld(Action<IPreferenceStore>? prefs = null, bool withMenu = true, int episodesBuilt = 9)
    {
        Ctx = new EngineContext();
        prefs?.Invoke(Ctx.Prefs);
        Ctx.SetService<IHostRuntime>(Host);
        MainMenu_Gangster.Scene = "";
        if (withMenu) Ctx.Scenes.Register(0, "Menu", MenuScene.Build);
        for (int e = 1; e <= episodesBuilt; e++)
        {
            int n = e;
            Ctx.Scenes.Register(e, $"Episode{e}", () => new GameObject($"Episode{n}Marker"));
        }
        Ctx.Ctx_RegisterShell();
        var bridge = new GameObject("AdsManager");
        bridge.AddComponent<AdsManager>();
        World.DontDestroyOnLoad(bridge);
    }

    public Scene Active => Ctx.Scenes.ActiveScene;

    public void Load(string scene) => Ctx.Scenes.LoadScene(scene);

    /// <summary>The component of the first object with this name, active or not.</summary>
    public static T Get<T>(string objectName) where T : class => FindIncludingInactive(objectName).GetComponent<T>()!;

    /// <summary>The first object with this name, active or not.</summary>
    public static GameObject FindIncludingInactive(string objectName)
    {
        foreach (var o in EngineContext.Current.Lifecycle.Objects)
            if (o.name == objectName && !o.destroyed) return o;
        throw new InvalidOperationException($"No object '{objectName}'.");
    }

    public void Dispose() => Ctx.Dispose();
}

internal static class ShellTestScenes
{
    /// <summary>The start-up screens and the call scene, at their build indexes.</summary>
    public static void Ctx_RegisterShell(this EngineContext ctx)
    {
        ctx.Scenes.Register(30, "Splash", SplashScreenScene.Build);
        ctx.Scenes.Register(31, "TapToContinue", TapToContinueScene.Build);
        ctx.Scenes.Register(32, "Call", CallScene.Build);
    }
}

/// <summary>A host activity that records the calls it gets.</summary>
public sealed class ShellTestHost : IHostRuntime
{
    public readonly List<(string method, string[] args)> Calls = new();

    public int CountOf(string method) => Calls.Count(c => c.method == method);

    public IHostClass FindClass(string className) => new Handle(this);

    sealed class Handle : IHostClass, IHostObject
    {
        readonly ShellTestHost host;
        public Handle(ShellTestHost host) { this.host = host; }
        public IHostObject GetStaticObjectField(string fieldName) => this;
        public void Call(string methodName, string[] args) => host.Calls.Add((methodName, args));
        public void Dispose() { }
    }
}
