/*
 * Keeps recent diagnostic lines in memory and can mirror them to standard error and a size-limited
 * file. Write stores a line in the ring under a lock, then echoes it and passes it to
 * WriteToFileOnly. Tail rebuilds the order from the ring, and the searches run on Tail, so they
 * see only lines not yet overwritten. Debug forwards to the log of the current thread's engine and
 * throws when there is none.
 */
namespace NineCalls.Engine;

/// <summary>Plain diagnostic lines: kept in a ring buffer for tests and the report, and appended to a file when one is set.</summary>
public sealed class DiagnosticLog : IDisposable
{
    public const long RotateAtBytes = 4 * 1024 * 1024;
    readonly string[] ring;
    /// <summary>
    /// next is the slot to write; count grows until the ring is full and then stays there.
    /// </summary>
    int next, count;
    StreamWriter? file;
    string? filePath;
    long fileBytes;

    public DiagnosticLog(int capacity = 2000) { ring = new string[capacity]; }

    /// <summary>Echo every line to standard error as well.</summary>
    public bool EchoToConsole { get; set; }
    public long TotalLines { get; private set; }

    /// <summary>Appends to <paramref name="path"/>; a file over the size limit is moved to "log.1.txt" first.</summary>
    public void OpenFile(string path)
    {
        file?.Dispose();
        filePath = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (File.Exists(path) && new FileInfo(path).Length > RotateAtBytes) Rotate();
        file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        // Append mode keeps earlier content, so its length already counts towards the limit.
        fileBytes = file.BaseStream.Length;
    }

    void Rotate()
    {
        if (filePath == null) return;
        // "log.txt" becomes "log.1.txt", replacing the previous one. The writer is closed before
        // the move because Windows refuses to move a file held open without delete sharing.
        string old = Path.ChangeExtension(filePath, null) + ".1" + Path.GetExtension(filePath);
        file?.Dispose();
        file = null;
        File.Move(filePath, old, overwrite: true);
    }

    public void Write(string line)
    {
        lock (ring)
        {
            // With capacity 3, the fourth line overwrites slot 0, leaving next at 1, count at 3
            // and TotalLines at 4.
            ring[next] = line;
            next = (next + 1) % ring.Length;
            if (count < ring.Length) count++;
            TotalLines++;
        }
        if (EchoToConsole) Console.Error.WriteLine(line);
        WriteToFileOnly(line);
    }

    /// <summary>
    /// Bypasses the ring; HookGuard sends full exception text here so that only its one-line
    /// summary takes a slot. Does nothing until a file is open.
    /// </summary>
    public void WriteToFileOnly(string line)
    {
        if (file == null) return;
        try
        {
            // Checked before writing, so the line that crosses the limit stays in the old file and
            // the next one starts a new file.
            if (fileBytes > RotateAtBytes && filePath != null)
            {
                Rotate();
                file = new StreamWriter(new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                fileBytes = 0;
            }
            string stamped = $"{DateTime.UtcNow:HH:mm:ss.fff} {line}";
            file.WriteLine(stamped);
            fileBytes += stamped.Length + 1;
        }
        catch (IOException) { /* a full disk must not take the game down */ }
    }

    /// <summary>The last <paramref name="max"/> lines, oldest first.</summary>
    public string[] Tail(int max = int.MaxValue)
    {
        lock (ring)
        {
            int n = Math.Min(max, count);
            var result = new string[n];
            // Adding the length keeps the left side from going negative: with length 5, next 1 and
            // n 2, start is 4, and slots 4 and 0 are read.
            int start = (next - n + ring.Length) % ring.Length;
            for (int i = 0; i < n; i++) result[i] = ring[(start + i) % ring.Length];
            return result;
        }
    }

    public bool Contains(string fragment)
    {
        foreach (var l in Tail()) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int CountOf(string fragment)
    {
        int n = 0;
        foreach (var l in Tail()) if (l.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Clearing the field lets later writes still reach the ring while skipping the file.
    /// </summary>
    public void Dispose() { file?.Dispose(); file = null; }
}

/// <summary>The current engine's diagnostic log.</summary>
public static class Debug
{
    public static void Log(object? message) => EngineContext.Current.Log.Write(message?.ToString() ?? "null");
    public static void LogWarning(object? message) => EngineContext.Current.Log.Write("warning: " + message);
    public static void LogError(object? message) => EngineContext.Current.Log.Write("error: " + message);
}
