namespace NineCalls.Engine;

/// <summary>Assets found by path, as scripts load them ("hitOnGrass"). Everything is made by code, so the game
/// registers what it generates under the path a script asks for; the table belongs to the engine and outlives scenes.</summary>
public sealed class ResourceTable
{
    readonly Dictionary<string, object> byPath = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<object>> makers = new(StringComparer.Ordinal);
    readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>Puts <paramref name="asset"/> under <paramref name="path"/>, replacing what was there.</summary>
    public void Register(string path, object asset) => byPath[path] = asset;

    /// <summary>Makes the asset the first time something loads it (sounds and meshes that are costly to build).</summary>
    public void RegisterLazy(string path, Func<object> make) => makers[path] = make;

    public bool Contains(string path) => byPath.ContainsKey(path) || makers.ContainsKey(path);

    /// <summary>The asset under the exact path if it is a <typeparamref name="T"/>; otherwise null, said once in the log.</summary>
    public T? Load<T>(string path, DiagnosticLog log) where T : class
    {
        if (!byPath.TryGetValue(path, out var asset) && makers.Remove(path, out var make))
        {
            asset = make();
            byPath[path] = asset;
        }
        if (asset is T t) return t;
        if (reportedMissing.Add(path))
            log.Write(asset == null ? $"resources: nothing at '{path}'" : $"resources: '{path}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
        return null;
    }
}

/// <summary>The current engine's resources, in the designers' vocabulary.</summary>
public static class Resources
{
    static ResourceTable Table(EngineContext ctx)
    {
        var t = ctx.GetService<ResourceTable>();
        if (t == null) { t = new ResourceTable(); ctx.SetService(t); }
        return t;
    }

    public static T? Load<T>(string path) where T : class
    {
        var ctx = EngineContext.Current;
        return Table(ctx).Load<T>(path, ctx.Log);
    }

    public static void Register(string path, object asset) => Table(EngineContext.Current).Register(path, asset);
    public static void RegisterLazy(string path, Func<object> make) => Table(EngineContext.Current).RegisterLazy(path, make);
}
