namespace NineCalls.Engine;

/// <summary>Persistent integers and texts by exact, case-sensitive key. An absent integer reads 0.
/// A key holds one value: writing an integer under a key that held a text replaces the text.</summary>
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

/// <summary>One stored value: an integer or a text.</summary>
public readonly record struct PreferenceValue(int Int, string? Text)
{
    public bool IsText => Text != null;
}

/// <summary>The in-memory table both stores keep; values are kept exactly as written.</summary>
public class PreferenceTable
{
    internal readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    /// <summary>Bumped on every write that changes something.</summary>
    public long Version { get; private set; }

    public int Count => values.Count;

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) && !v.IsText ? v.Int : fallback;

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.IsText ? v.Text! : fallback;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && !old.IsText && old.Int == value) return;
        values[key] = new PreferenceValue(value, null);
        Version++;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (values.TryGetValue(key, out var old) && old.IsText && string.Equals(old.Text, value, StringComparison.Ordinal)) return;
        values[key] = new PreferenceValue(0, value);
        Version++;
    }

    public IReadOnlyDictionary<string, object> Snapshot()
    {
        var d = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var kv in values) d[kv.Key] = kv.Value.IsText ? kv.Value.Text! : kv.Value.Int;
        return d;
    }
}

/// <summary>A store that lives in memory only (tests, and a fallback when no data folder can be used).</summary>
public sealed class MemoryPreferenceStore : PreferenceTable, IPreferenceStore
{
    public void Flush() { }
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
