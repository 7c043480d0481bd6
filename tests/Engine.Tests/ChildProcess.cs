using System.Diagnostics;

namespace NineCalls.Engine.Tests;

/// <summary>Starts the store's helper program (built next to the tests) in a child process.</summary>
static class ChildProcess
{
    public static Process StartPrefsWriter(string mode, string folder)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "NineCalls.PrefsWriter.dll");
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var info = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        info.ArgumentList.Add(mode);
        info.ArgumentList.Add(folder);
        return Process.Start(info) ?? throw new InvalidOperationException("the helper did not start");
    }

    /// <summary>Reads lines until one equals <paramref name="line"/>; false when the output ends first.</summary>
    public static bool WaitForLine(Process p, string line)
    {
        string? l;
        while ((l = p.StandardOutput.ReadLine()) != null) if (l == line) return true;
        return false;
    }
}
