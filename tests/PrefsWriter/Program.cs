using NineCalls.Engine;

namespace NineCalls.PrefsWriter;

/// <summary>
/// write DIR  — writes a counter and a long text in a loop, printing each counter after its write completed;
/// hold DIR   — opens the store, prints "ready" and keeps it until its input closes;
/// open DIR   — tries to open the store: exit 0 when it could, 3 with the message when another process holds it.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 2) { Console.Error.WriteLine("usage: write|hold|open DIR"); return 2; }
        var log = new DiagnosticLog();
        try
        {
            switch (args[0])
            {
                case "write": return Write(args[1], log);
                case "hold": return Hold(args[1], log);
                case "open":
                    using (FilePreferenceStore.Open(args[1], log)) { Console.WriteLine("opened"); }
                    return 0;
                default: Console.Error.WriteLine("unknown mode " + args[0]); return 2;
            }
        }
        catch (PreferenceStoreInUseException e)
        {
            Console.WriteLine(e.Message);
            return 3;
        }
    }

    static int Write(string dir, DiagnosticLog log)
    {
        using var store = FilePreferenceStore.Open(dir, log);
        var filler = new string('x', 4 * 1024 * 1024); // long writes leave a wide window for the kill to land in
        Console.WriteLine("ready");
        for (int i = 1; ; i++)
        {
            store.SetInt("counter", i);
            store.SetString("payload", i + filler);
            store.Flush();
            Console.WriteLine(i);
        }
    }

    static int Hold(string dir, DiagnosticLog log)
    {
        using var store = FilePreferenceStore.Open(dir, log);
        store.SetInt("holder", Environment.ProcessId);
        store.Flush();
        Console.WriteLine("ready");
        Console.In.ReadToEnd();
        return 0;
    }
}
