using System.Diagnostics;

namespace NineCalls.Engine;

/// <summary>A scene's place in the build list.</summary>
public readonly record struct Scene(int buildIndex, string name)
{
    public bool IsValid => buildIndex >= 0;
}

/// <summary>One entry of the build list: an index, a name and the code that builds the scene's objects.</summary>
public sealed record SceneDefinition(int Index, string Name, Action Build);

/// <summary>A scene load in progress; progress runs from 0 to 1 and the swap happens on a later frame.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(SceneDefinition target) { Target = target; }
    internal SceneDefinition Target { get; }
    internal int framesWaited;
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    /// <summary>When false the load stops at 0.9 until it is set true.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;
    internal void RaiseCompleted() => completed?.Invoke(this);
}

/// <summary>The build list, the active scene and scene loads.</summary>
public sealed class SceneDirector
{
    readonly EngineContext ctx;
    readonly SortedDictionary<int, SceneDefinition> byIndex = new();
    readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);
    SceneDefinition? pendingSync;
    AsyncOperation? pendingAsync;

    /// <summary>Frames an asynchronous load spends before its swap (its progress climbs over them).</summary>
    public const int AsyncLoadFrames = 3;

    internal SceneDirector(EngineContext ctx) { this.ctx = ctx; }

    public Scene ActiveScene { get; private set; } = new(-1, "");
    public int sceneCountInBuildSettings => byIndex.Count == 0 ? 0 : byIndex.Keys.Max() + 1;
    public IEnumerable<SceneDefinition> BuildList => byIndex.Values;
    public List<double> SwitchMilliseconds { get; } = new();
    public event Action<Scene>? SceneLoaded;

    public void Register(int index, string name, Action build)
    {
        if (index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        var def = new SceneDefinition(index, name, build);
        if (byIndex.ContainsKey(index)) throw new InvalidOperationException($"Build index {index} is taken by '{byIndex[index].Name}'.");
        if (byName.ContainsKey(name)) throw new InvalidOperationException($"A scene named '{name}' is already in the build list.");
        byIndex[index] = def;
        byName[name] = def;
    }

    public SceneDefinition? Find(int index) => byIndex.GetValueOrDefault(index);
    public SceneDefinition? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>Resolves "12" as an index and anything else as a name.</summary>
    public SceneDefinition? Resolve(string indexOrName) =>
        int.TryParse(indexOrName, out int i) ? Find(i) : Find(indexOrName);

    public void LoadScene(int index) => QueueSync(Find(index), $"build index {index}");
    public void LoadScene(string name) => QueueSync(Find(name), $"'{name}'");

    public AsyncOperation? LoadSceneAsync(int index) => QueueAsync(Find(index), $"build index {index}");
    public AsyncOperation? LoadSceneAsync(string name) => QueueAsync(Find(name), $"'{name}'");

    void QueueSync(SceneDefinition? def, string what)
    {
        if (def == null) { ctx.Log.Write($"scene load refused: no scene {what} in the build list; staying in '{ActiveScene.name}'"); return; }
        pendingAsync = null;
        if (!ctx.InFrame && !swapping)
        {
            // outside the loop (start-up, tests) a load is immediate
            pendingSync = null;
            Swap(def);
            return;
        }
        pendingSync = def;
    }

    AsyncOperation? QueueAsync(SceneDefinition? def, string what)
    {
        if (def == null) { ctx.Log.Write($"scene load refused: no scene {what} in the build list; staying in '{ActiveScene.name}'"); return null; }
        var op = new AsyncOperation(def);
        if (pendingSync == null) pendingAsync = op;
        return op;
    }

    /// <summary>Frame step 2: a finished load swaps scenes.</summary>
    internal void ProcessPending()
    {
        if (pendingSync != null)
        {
            var def = pendingSync;
            pendingSync = null;
            Swap(def);
            return;
        }
        if (pendingAsync != null)
        {
            var op = pendingAsync;
            op.framesWaited++;
            float target = Math.Min(0.9f, op.framesWaited / (float)AsyncLoadFrames * 0.9f);
            op.progress = target;
            if (op.framesWaited > AsyncLoadFrames && op.allowSceneActivation)
            {
                pendingAsync = null;
                Swap(op.Target);
                op.progress = 1f;
                op.isDone = true;
                op.RaiseCompleted();
            }
        }
    }

    /// <summary>Replaces the active scene now: everything not kept across loads is destroyed, then the builder runs.</summary>
    public void Swap(SceneDefinition def)
    {
        if (swapping) { pendingSync = def; return; } // a builder or an Awake asked for another scene: next frame
        swapping = true;
        try { SwapNow(def); }
        finally { swapping = false; }
    }

    bool swapping;

    void SwapNow(SceneDefinition def)
    {
        var sw = Stopwatch.StartNew();
        ctx.Lifecycle.UnloadScene();
        ctx.Routines.Clear();
        ctx.Guard.ResetSites();
        ctx.Physics.OnSceneUnloaded();
        ctx.GetService<RenderWorld>()?.OnSceneUnloaded(); // ambient and fog belong to a scene
        ActiveScene = new Scene(def.Index, def.Name);
        ctx.Log.Write($"scene loaded: {def.Index} '{def.Name}'");
        ctx.Lifecycle.Build(() =>
        {
            try { def.Build(); }
            catch (Exception e) { ctx.Guard.Report($"scene builder '{def.Name}'", e); }
        });
        sw.Stop();
        SwitchMilliseconds.Add(sw.Elapsed.TotalMilliseconds);
        SceneLoaded?.Invoke(ActiveScene);
    }
}

/// <summary>The current engine's scenes, in the designers' vocabulary.</summary>
public static class SceneManager
{
    static SceneDirector S => EngineContext.Current.Scenes;
    public static Scene GetActiveScene() => S.ActiveScene;
    public static void LoadScene(int index) => S.LoadScene(index);
    public static void LoadScene(string name) => S.LoadScene(name);
    public static AsyncOperation? LoadSceneAsync(int index) => S.LoadSceneAsync(index);
    public static AsyncOperation? LoadSceneAsync(string name) => S.LoadSceneAsync(name);
    public static int sceneCountInBuildSettings => S.sceneCountInBuildSettings;
}
