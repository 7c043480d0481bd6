using System.Buffers;
using System.Text.Json;

namespace NineCalls.Engine;

/// <summary>Raised when another running game holds the data folder: two processes writing one store would
/// silently overwrite each other's progress.</summary>
public sealed class PreferenceStoreInUseException : IOException
{
    public PreferenceStoreInUseException(string folder, Exception inner)
        : base($"another NineCalls is already running with the data folder '{folder}'; close it first or start with another --data-dir", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}

/// <summary>The preference store kept in one file of the data folder. Writes are visible at once; <see cref="Flush"/>
/// (called by the loop at the end of every frame) writes the whole table when it changed, to a temporary file that
/// is flushed to disk and then renamed over the old one, so a crash leaves either the old file or the new one.
/// A lock file held open for the store's life keeps a second process out.</summary>
public sealed class FilePreferenceStore : PreferenceTable, IPreferenceStore, IDisposable
{
    public const string FileName = "prefs.json";
    public const string LockName = "prefs.lock";
    const string TempSuffix = ".tmp";
    const int FormatVersion = 1;

    readonly DiagnosticLog log;
    readonly FileStream lockHandle;
    readonly ArrayBufferWriter<byte> buffer = new(4096);
    long writtenVersion;
    bool writeFailing;
    bool disposed;

    FilePreferenceStore(string folder, DiagnosticLog log, FileStream lockHandle)
    {
        Folder = folder;
        FilePath = Path.Combine(folder, FileName);
        this.log = log;
        this.lockHandle = lockHandle;
    }

    public string Folder { get; }
    public string FilePath { get; }
    /// <summary>Where an unreadable file was moved at open, or null.</summary>
    public string? SetAsidePath { get; private set; }
    /// <summary>Completed writes to disk since the store was opened.</summary>
    public int WriteCount { get; private set; }
    public bool IsDirty => Version != writtenVersion;

    /// <summary>Opens (and locks) the store in <paramref name="folder"/>; throws <see cref="PreferenceStoreInUseException"/>
    /// when another process holds it.</summary>
    public static FilePreferenceStore Open(string folder, DiagnosticLog log)
    {
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        FileStream lockHandle;
        try
        {
            lockHandle = new FileStream(Path.Combine(folder, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new PreferenceStoreInUseException(folder, e);
        }
        try
        {
            WriteOwner(lockHandle);
            var store = new FilePreferenceStore(folder, log, lockHandle);
            store.Load();
            return store;
        }
        catch
        {
            lockHandle.Dispose();
            throw;
        }
    }

    /// <summary>The lock is taken: EWOULDBLOCK from flock on Unix, a sharing or lock violation on Windows.
    /// Any other failure (a read-only disk, no space) is an ordinary I/O error and says so.</summary>
    static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    static void WriteOwner(FileStream lockHandle)
    {
        // who holds the folder, for a person looking at it; nothing reads it back
        var text = System.Text.Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n");
        lockHandle.SetLength(0);
        lockHandle.Write(text);
        lockHandle.Flush();
    }

    void Load()
    {
        File.Delete(FilePath + TempSuffix); // half a write from a crash; the real file is whole
        if (!File.Exists(FilePath)) return;
        byte[] bytes = File.ReadAllBytes(FilePath);
        if (TryParse(bytes, values, out string problem))
        {
            log.Write($"preferences: {values.Count} keys read from {FilePath}");
            return;
        }
        values.Clear();
        SetAsidePath = SetAside(problem);
    }

    string SetAside(string problem)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = Path.Combine(Folder, $"prefs.corrupt-{stamp}");
        for (int n = 1; File.Exists(target); n++) target = Path.Combine(Folder, $"prefs.corrupt-{stamp}-{n}");
        File.Move(FilePath, target);
        log.Write($"preferences: {FilePath} could not be read ({problem}); it was moved to {target} and the game starts with empty preferences");
        return target;
    }

    /// <summary>Reads the file format into <paramref name="into"/>; false with a reason when it is not a whole store.</summary>
    internal static bool TryParse(ReadOnlySpan<byte> bytes, Dictionary<string, PreferenceValue> into, out string problem)
    {
        problem = "";
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            using var doc = JsonDocument.ParseValue(ref reader);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "not a JSON object"; return false; }
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number || version.GetInt32() != FormatVersion)
            {
                problem = "unknown format version"; return false;
            }
            if (root.TryGetProperty("ints", out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object) { problem = "'ints' is not an object"; return false; }
                foreach (var p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v)) { problem = $"'{p.Name}' is not a 32-bit integer"; return false; }
                    into[p.Name] = new PreferenceValue(v, null);
                }
            }
            if (root.TryGetProperty("texts", out var texts))
            {
                if (texts.ValueKind != JsonValueKind.Object) { problem = "'texts' is not an object"; return false; }
                foreach (var p in texts.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String) { problem = $"'{p.Name}' is not a text"; return false; }
                    into[p.Name] = new PreferenceValue(0, p.Value.GetString());
                }
            }
            return true;
        }
        catch (JsonException e) { problem = "not valid JSON: " + e.Message; }
        catch (FormatException e) { problem = e.Message; }
        catch (InvalidOperationException e) { problem = e.Message; }
        return false;
    }

    /// <summary>Writes the table to disk when it changed since the last write.</summary>
    public void Flush()
    {
        if (disposed || !IsDirty) return;
        long version = Version;
        try
        {
            WriteFile();
            writtenVersion = version;
            WriteCount++;
            if (writeFailing) log.Write("preferences: writing works again");
            writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // kept dirty, so the next frame tries again; said once until it works
            if (!writeFailing) log.Write($"preferences: could not write {FilePath}: {e.Message}");
            writeFailing = true;
        }
    }

    void WriteFile()
    {
        buffer.ResetWrittenCount();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            var keys = new List<string>(values.Keys);
            keys.Sort(StringComparer.Ordinal);
            json.WriteStartObject("ints");
            foreach (var k in keys) if (!values[k].IsText) json.WriteNumber(k, values[k].Int);
            json.WriteEndObject();
            json.WriteStartObject("texts");
            foreach (var k in keys) if (values[k].IsText) json.WriteString(k, values[k].Text);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        string temp = FilePath + TempSuffix;
        using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.None))
        {
            fs.Write(buffer.WrittenSpan);
            fs.Flush(flushToDisk: true);
        }
        File.Move(temp, FilePath, overwrite: true); // rename(2): readers see the old file or the new one, never half
    }

    public void Dispose()
    {
        if (disposed) return;
        Flush();
        disposed = true;
        lockHandle.Dispose();
    }
}
