namespace NineCalls.Engine;

/// <summary>Persistent integers and texts by exact, case-sensitive key. An absent integer reads 0.</summary>
public interface IPreferenceStore
{
    int GetInt(string key, int fallback = 0);
    void SetInt(string key, int value);
    string GetString(string key, string fallback = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    /// <summary>Everything stored, for reports.</summary>
    IReadOnlyDictionary<string, object> Snapshot();
    /// <summary>Writes pending changes to disk (the loop calls it at the end of every frame).</summary>
    void Flush();
}

/// <summary>A store that lives in memory only (tests, and a fallback when no data folder can be used).</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);

    public int GetInt(string key, int fallback = 0) => ints.TryGetValue(key, out var v) ? v : fallback;
    public void SetInt(string key, int value) => ints[key] = value;
    public string GetString(string key, string fallback = "") => texts.TryGetValue(key, out var v) ? v : fallback;
    public void SetString(string key, string value) => texts[key] = value;
    public bool HasKey(string key) => ints.ContainsKey(key) || texts.ContainsKey(key);
    public void Flush() { }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        var d = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var kv in ints) d[kv.Key] = kv.Value;
        foreach (var kv in texts) d[kv.Key] = kv.Value;
        return d;
    }
}

/// <summary>The current engine's preference store, in the designers' vocabulary.</summary>
public static class PlayerPrefs
{
    static IPreferenceStore S => EngineContext.Current.Prefs;
    public static int GetInt(string key, int fallback = 0) => S.GetInt(key, fallback);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static string GetString(string key, string fallback = "") => S.GetString(key, fallback);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
}
